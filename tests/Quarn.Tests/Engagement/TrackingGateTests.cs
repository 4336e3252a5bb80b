/*
 * Checks which SDK channels receive tracking calls under the tracking switch and the player's
 * consents, and what still works with the switch off. Each test builds an EngagementGame, drives
 * its tracking or the log, and reads what the recording SDKs received. The game is disposed at the
 * end of each test, and the class joins the ClassWideState collection because it also goes through
 * static members such as Quarn.Tracking and Log.
 */
using QuarnEngine;
using QuarnTests.Engagement.Support;
using QuarnFramework;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class TrackingGateTests
{
    [Theory]
    // tracking switch, analytics consent, social consent → analytics, attribution, social channel
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, true, false, false, true)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(true, false, false, false, false, false)]
    [InlineData(false, true, true, false, false, false)]
    [InlineData(false, false, false, false, false, false)]
    public void EachChannel_FollowsTheSwitchAndItsConsent(bool tracking, bool analytics, bool social,
        bool toAnalytics, bool toAttribution, bool toSocial)
    {
        using var game = new EngagementGame(tracking, new GDPRData { analyticsEnabled = analytics, facebookEnabled = social });

        game.Tracking.TrackSessionStart();
        game.Tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        game.Tracking.TrackWatchAds(Game.TrackingType.WatchVideo, 1);

        Assert.Equal(toAnalytics, game.Sdks.On("analytics").Any());
        Assert.Equal(toAttribution, game.Sdks.On("attribution").Any());
        Assert.Equal(toSocial, game.Sdks.On("social").Any());
        // Collection follows the analytics consent alone: in the row (false, true, true) it stays
        // on although the switch lets no event through.
        Assert.Equal(analytics, game.Sdks.AnalyticsCollection);
        Assert.Equal(analytics, game.Sdks.CrashCollection);
        Assert.Equal(!analytics, game.Sdks.DeviceTrackingDisabled);
        // Starting the game has already recorded calls, so the list is emptied to compare the
        // exact calls, in order, that the customer id causes.
        game.Sdks.Calls.Clear();
        Quarn.Tracking.SetCustomerID("player-7");
        Assert.Equal(analytics ? ["attribution.user player-7", "crash.user player-7", "analytics.user player-7"] : [], game.Sdks.Calls);
    }

    [Fact]
    public void WithdrawnConsent_HoldsFromTheNextEvent()
    {
        var consent = new GDPRData();
        using var game = new EngagementGame(consent: consent);
        game.Tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        game.Sdks.Clear();

        // The flags change on the very object the game was given, with no call to announce it, so
        // the test passes only if consent is read again for each event.
        consent.facebookEnabled = false;
        consent.analyticsEnabled = false;
        game.Tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");

        Assert.Empty(game.Sdks.Events);
    }

    [Theory]
    [InlineData(Game.TrackingType.TrackingTypeVirtualCoin)]
    [InlineData(Game.TrackingType.TrackingTypeCount)]
    [InlineData((Game.TrackingType)99)]
    public void TypesWithoutAnEvent_AreIgnoredWithALine(Game.TrackingType type)
    {
        // The three types are two named members without an event and 99, a number cast to the
        // enum; each must end in a log line, not in an exception or an event.
        using var game = new EngagementGame();

        game.Tracking.TrackEvent(type, "x");

        Assert.Empty(game.Sdks.Events);
        Assert.Contains(game.Logs, l => l.Text.EndsWith(" has no event", StringComparison.Ordinal));
    }

    [Fact]
    public void SwitchedOff_TheFramePathAndTheEventsAllocateNothing()
    {
        using var game = new EngagementGame(tracking: false);
        var tracking = game.Tracking;
        // A warm-up: one-time allocations of the first calls happen here, before the measurement
        // starts.
        for (int i = 0; i < 100; i++)
        {
            tracking.Update(0.016f);
            tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        }

        // The counter covers the current thread alone, so allocations on other threads can't
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            tracking.Update(0.016f);
            tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(game.Sdks.Events);
    }

    [Fact]
    public void SwitchOff_StillReportsCrashes_AndOpensTheSupportDesk()
    {
        using var game = new EngagementGame(tracking: false);

        // The switch gates events only: a logged error must still become one crash report with the
        // same message, and the support screen must still open.
        Log.Error("the save could not be written");
        game.Tracking.ShowFAQs();

        var crash = Assert.Single(game.Sdks.Crashes);
        Assert.Equal("the save could not be written", crash.Message);
        Assert.Equal("faqs", Assert.Single(game.Sdks.Screens).Screen);
        Assert.Empty(game.Sdks.Events);
    }

    [Fact]
    public void SupportDesk_StartsWithTheDeviceId_AndAsksForConversionDataByObjectName()
    {
        using var game = new EngagementGame();

        Assert.Contains("support.login " + QuarnEngine.Device.UniqueId, game.Sdks.Calls);
        Assert.Contains("attribution.conversion AppsFlyerTrackerCallbacks", game.Sdks.Calls);
        Assert.Equal("after_viewing_faqs", Quarn.Tracking.helpshiftConfigMap["enableContactUs"]);
    }
}
