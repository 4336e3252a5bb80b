/*
 * Checks which events the game's tracking sends, under which names and with which parameters, to
 * the analytics, attribution and social channels. Each test builds an EngagementGame, often
 * presets counters in trackingData, calls a Track method and compares the full list of names
 * recorded per channel, so an extra, missing or reordered event fails. Some tests also check the
 * counters afterwards, because once-only events and milestones depend on them.
 */
using Game;
using QuarnTests.Engagement.Support;

namespace QuarnTests.Engagement;

/// <summary>
/// Shares a collection with the other engagement tests so that they do not run at the same time and
/// disturb each other's static state.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class GameTrackingEventTests
{
    /// <summary>
    /// ToArray copies the names at once, so a result taken before Sdks.Clear stays intact.
    /// </summary>
    private static string[] Names(EngagementGame game, string channel) => game.Sdks.On(channel).Select(e => e.Name).ToArray();

    [Fact]
    public void FirstSessionEnd_SendsFirstSession_LaterOnesDoNot()
    {
        using var game = new EngagementGame();
        // 90 seconds is 1.5 minutes, which appears below as the number 1.5 in the data and as the
        // text "1.500" in the user property.
        game.Tracking.trackingData.playTimeActiveInSeconds = 90;

        game.Tracking.TrackSessionEnd();
        game.Tracking.TrackSessionEnd();

        // The first call sends four events and the second three: only firstSession is missing from
        // the second round, held back by sentFirstSession.
        Assert.Equal(["firstSession", "playTimeActive", "sessionEnd", "userProperties", "playTimeActive", "sessionEnd", "userProperties"],
            Names(game, "analytics"));
        Assert.Equal(1.5, game.Tracking.trackingData.playTimeFirstSessionInMinutes);
        Assert.True(game.Tracking.trackingData.sentFirstSession);
        Assert.Equal(["playTimeActive", "sessionEnd", "playTimeActive", "sessionEnd"], Names(game, "attribution"));
        // userProperties is not counted: firstSession and two rounds of playTimeActive and sessionEnd are
        Assert.Equal(5, game.Tracking.trackingData.sendTrackEventOrder);
        Assert.Equal("1.500", game.Sdks.UserProperties["user_playtimeFirstSession"]);
    }

    [Fact]
    public void TenthVideo_SendsTheMilestone_EleventhDoesNot()
    {
        using var game = new EngagementGame();
        // With nine already counted, the next call is the tenth video and the one after it the
        // eleventh.
        game.Tracking.trackingData.watchVideoCount = 9;

        game.Tracking.TrackWatchAds(TrackingType.WatchVideo, 3);
        var tenth = (Names(game, "attribution"), Names(game, "social"));
        // Drops the tenth video's events so that the lists below hold the eleventh's alone.
        game.Sdks.Clear();
        game.Tracking.TrackWatchAds(TrackingType.WatchVideo, 3);

        // Attribution receives the plain event twice for each video, on top of the milestone,
        // while social receives it once.
        Assert.Equal(["watchVideo", "watchVideo", "watchVideo_10times"], tenth.Item1);
        Assert.Equal(["watchVideo", "watchVideo_10times", "watchVideoRewarded"], tenth.Item2);
        Assert.Equal(["watchVideo", "watchVideo"], Names(game, "attribution"));
        Assert.Equal(["watchVideo", "watchVideoRewarded"], Names(game, "social"));
        // Single also proves that analytics got no milestone event.
        var sent = game.Sdks.On("analytics").Single();
        Assert.Equal(["playTimeActive", "playTimeTotal", "fb_level", "orderVideo", "level"], sent.Keys);
        // The count is raised before sending: 9 becomes 10, then 11.
        Assert.Equal("11", sent["orderVideo"]);
    }

    [Fact]
    public void Interstitial_HasNoBasicPayload_AndCountsItsOwnMilestones()
    {
        using var game = new EngagementGame();

        game.Tracking.TrackWatchAds(TrackingType.WatchInterstitial, 2);

        var sent = game.Sdks.On("analytics").Single();
        Assert.Equal("interstitialVideo", sent.Name);
        // Unlike the video event, this one lacks playTimeActive and playTimeTotal. The comparison
        // covers key order as well.
        Assert.Equal(["fb_level", "orderInterstitial", "level"], sent.Keys);
        // The very first interstitial is itself a milestone, and it is reached from a counter
        // separate from watchVideoCount.
        Assert.Equal(["interstitialVideo", "interstitialVideo", "interstitialVideo_1times"], Names(game, "attribution"));
        Assert.Equal(["interstitialVideo", "interstitialVideo_1times", "watchInterstitial"], Names(game, "social"));
    }

    /// <summary>
    /// Days are whole multiples of 86400 seconds, rounded down: 604800 is day 7, and 86399 seconds
    /// more is still day 7. Day 2 and day 0 are not listed, and a negative value means an install
    /// time in the future; none of these may send anything.
    /// </summary>
    [Theory]
    [InlineData(604800, "retained_7day")]
    [InlineData(604800 + 86399, "retained_7day")]
    [InlineData(86400 * 2, null)]
    [InlineData(0, null)]
    [InlineData(-5000, null)]
    public void SessionStart_SendsRetention_OnTheListedDays(long sinceInstall, string? expected)
    {
        using var game = new EngagementGame();
        var data = game.Tracking.trackingData;
        // Worked back from the data's own clock, so the age is right whatever time that clock
        // shows.
        data.installTime = data.GetCurrentTime() - sinceInstall;

        game.Tracking.TrackSessionStart();
        game.Tracking.TrackSessionStart();

        var retained = Names(game, "attribution").Where(n => n.StartsWith("retained", StringComparison.Ordinal)).ToArray();
        // Two starts on the same day send the event twice; nothing remembers that it was already
        // sent.
        Assert.Equal(expected == null ? [] : [expected, expected], retained);
        Assert.Equal(retained, Names(game, "social").Where(n => n.StartsWith("retained", StringComparison.Ordinal)));
        Assert.DoesNotContain(Names(game, "analytics"), n => n.StartsWith("retained", StringComparison.Ordinal));
    }

    [Fact]
    public void TrackEvent_WithEmptyValue_SendsOnlyVal_ToAllThree()
    {
        using var game = new EngagementGame();

        game.Tracking.TrackEvent(TrackingType.RewardedVideoShown, "");

        foreach (var channel in new[] { "analytics", "attribution", "social" })
        {
            var sent = game.Sdks.On(channel).Single();
            Assert.Equal("rewardedVideo_shown", sent.Name);
            // An empty value is still sent as an empty "val" and not left out, and the next
            // assertion shows that nothing is added to it.
            Assert.Equal("", Assert.Single(sent.Parameters, p => p.Key == "val").Value);
            Assert.Single(sent.Parameters);
        }
    }

    [Fact]
    public void StoreFlowPurchases_ReachTheGameTracking_WithTheStoresCurrency()
    {
        using var game = new EngagementGame();
        // Only the default id has a currency here, so "IDR" in the result proves the adapter
        // looked up defaultId and not discountId.
        var adapter = new GameMonetizationTracking(game.Tracking, id => id == "tolvikcon" ? "IDR" : "");
        var item = new IAPDataItem
        {
            config = new IAPConfig { iapType = "IAPType1", defaultId = "tolvikcon", discountId = "tolvikcon_sale" },
            normalPrice = "Rp 15.000",
        };

        adapter.TrackIAP(item);
        // An unknown event name must be logged, without throwing or sending anything.
        adapter.TrackEvent("NoSuchEvent", "x");

        Assert.Equal(["firstBuyIAP", "buyIAP", "IAP_tolvikcon"], Names(game, "analytics"));
        var buy = game.Sdks.On("analytics").ElementAt(1);
        Assert.Equal(("Rp 15.000", "IDR"), (buy["price"], buy["currency"]));
        Assert.Contains(game.Logs, l => l.Text.Contains("No tracking event named NoSuchEvent", StringComparison.Ordinal));
    }

    [Fact]
    public void Purchases_SendFirstBuyOnce_ThenTheirNamedEvents()
    {
        using var game = new EngagementGame();
        var item = new IAPTrackingInfo("tolvikcon_sale", "Rp 15.000", "IDR");
        // Set by hand to show that a purchase event carries the stored order as it stands: 2 is
        // sent as "2", not "3".
        game.Tracking.trackingData.iapOrder = 2;

        game.Tracking.TrackInitiatePurchase(item);
        game.Tracking.TrackIAP(item);
        game.Tracking.TrackIAP(item);
        game.Tracking.TrackIAPCancelled(item);

        // Two purchases give two buyIAP events but one firstBuyIAP, which precedes the first of
        // them. The product's id becomes part of the event name on analytics only; social gets
        // fixed names.
        Assert.Equal(["initiatePurchase", "firstBuyIAP", "buyIAP", "IAP_tolvikcon_sale", "buyIAP", "IAP_tolvikcon_sale", "IAP_tolvikcon_sale_Cancelled"],
            Names(game, "analytics"));
        Assert.Equal(["fb_mobile_initiated_checkout", "firstBuyIAP", "fb_mobile_purchase", "fb_mobile_purchase", "fb_mobile_purchase_cancelled"],
            Names(game, "social"));
        // Index 2 is the first buyIAP, after initiatePurchase and firstBuyIAP.
        var buy = game.Sdks.On("analytics").ElementAt(2);
        Assert.Equal(["playTimeActive", "playTimeTotal", "IAPID", "price", "currency", "IAPOrder"], buy.Keys);
        Assert.Equal(("Rp 15.000", "IDR", "2"), (buy["price"], buy["currency"], buy["IAPOrder"]));
        Assert.True(game.Tracking.trackingData.boughtFirstIAP);
    }

    [Fact]
    public void LevelTutorialAndSpending_UseTheirChannelNames()
    {
        using var game = new EngagementGame();

        game.Tracking.TrackUnlockLevel(4, 1200);
        game.Tracking.TrackTutorial(2, "tap");
        game.Tracking.TrackVirtualItem(TrackingType.VirtualCoin2, 50, 1, 4, "shop");
        // BuyIAP is not a virtual currency, so this call must send nothing and leave the spend
        // count at 1.
        game.Tracking.TrackVirtualItem(TrackingType.BuyIAP, 50, 1, 4, "shop");

        // The same three actions have different names on each channel, and social gets an extra
        // event for the level.
        Assert.Equal(["unlockLevel_4", "Tutorial", "player_spendVCurrency_virtualCoin2"], Names(game, "analytics"));
        Assert.Equal(["unlockLevel_4", "af_tutorial_completion", "player_spendVCurrency_virtualCoin2"], Names(game, "attribution"));
        Assert.Equal(["unlockLevel_4", "fb_mobile_level_achieved", "fb_mobile_tutorial_completion", "fb_mobile_spent_credits"], Names(game, "social"));
        var spend = game.Sdks.On("analytics").Last();
        Assert.Equal(("4", "1", "virtualCoin2"), (spend["fb_level"], spend["orderSpend"], spend["itemSpend"]));
        Assert.Equal(1, game.Tracking.trackingData.virtualItemSpendCount);
    }

    [Fact]
    public void UserProperties_WriteWordsForFlags_AndGoToRemoteConfiguration()
    {
        using var game = new EngagementGame(consent: new QuarnFramework.Engagement.GDPRData { affectedArea = true, facebookEnabled = false });
        var initial = game.Tracking.userProperties.data;
        // The initial values are lower-case words, while the values sent after an update are
        // "True" and "False", as .NET writes a bool. Anything that compares these strings must
        // allow for both forms.
        Assert.Equal("false", initial["user_isConnectFB"]);
        Assert.Equal("null", initial["user_appsflyerID"]);

        // The id turns up after the properties were first built, so the update has to read it
        // again.
        game.Sdks.AppsFlyerId = "af-1";
        game.Tracking.UpdateUserProperties();

        var sent = game.Sdks.On("analytics").Single(e => e.Name == "userProperties");
        Assert.Equal("True", sent["user_gdprArea"]);
        Assert.Equal("False", sent["user_facebookEnabled"]);
        Assert.Equal("False", sent["user_isConnectFB"]);
        Assert.Equal("af-1", sent["user_appsflyerID"]);
        Assert.Equal(QuarnEngine.Device.UniqueId, sent["user_userID"]);
        Assert.Equal("True", game.Sdks.UserProperties["user_gdprArea"]);
        // Sending user properties does not advance the event order.
        Assert.Equal(0, game.Tracking.trackingData.sendTrackEventOrder);
    }

    [Fact]
    public void TimeAway_IsNotCountedAsActivePlay()
    {
        using var game = new EngagementGame();
        var data = game.Tracking.trackingData;
        game.Frames(51);
        // Taken as a baseline, so the test depends only on what is added after the pause.
        int active = data.playTimeActiveInSeconds;

        game.Game.Host.Pause();
        // The clock moves while the host is paused; two hours are 7200 seconds, which the total
        // must include and the active time must not.
        game.Game.Clock.Advance(TimeSpan.FromHours(2));
        game.Game.Host.Resume();
        game.Frames(51);

        // The second run of 51 frames adds five active seconds and nothing from the time away.
        Assert.Equal(active + 5, data.playTimeActiveInSeconds);
        Assert.True(data.playTimeTotalInSeconds >= 7200, "the time away still counts in the total");
    }

    [Fact]
    public void AppsflyerId_IsNullWordWhenEmpty()
    {
        using var game = new EngagementGame();

        // The result is the four-letter word, not a null reference, so it can be sent as a
        // property value.
        Assert.Equal("null", game.Tracking.GetAppsflyerID());
    }
}
