/*
 * Exercises AdsHandler on top of a real AdsManager, with a scripted mediation in place of the ad
 * SDK and a recording tracker. A test calls the handler, raises the SDK's events by hand, and
 * compares the calls sent to the SDK, the callbacks run and the tracking written. The constructor
 * does the wiring in the order the code needs: unit ids, manager, tracking, then Init. Settings
 * are class-wide state, so the class shares a collection with the other tests that touch them.
 */
using Game;
using QuarnFramework.Monetization;
using QuarnTests.Support;

namespace QuarnTests.Monetization;

[Collection(typeof(ClassWideState))]
public sealed class AdsHandlerTests : IDisposable
{
    private const string BannerId = "b";
    private const string InterstitialId = "i";
    private const string RewardedId = "r";

    private readonly GameHost game = new();
    private readonly ScriptedMediation sdk = new();
    private readonly RecordingTracking tracking = new();
    private readonly AdsHandler handler = new();
    private readonly AdsManager ads;

    public AdsHandlerTests()
    {
        // The unit ids must be in place before Init, because AdsManager creates its slots from
        // them.
        Settings.Use(("productionMaxBannerId", BannerId), ("productionMaxInterstitialId", InterstitialId), ("productionMaxRewardedId", RewardedId));
        ads = new AdsManager { Mediation = sdk };
        handler.Ads = ads;
        game.Main.gameSupport = new GameSupport { MonetizationTracking = tracking };
        handler.Init(game.Main);
        // Drops the SDK start-up calls made by Init, so a test sees only what it causes itself.
        sdk.Calls.Clear();
    }

    public void Dispose()
    {
        game.Dispose();
    }

    /// <summary>
    /// Call this before InitAds, which decides from these values what to load; the handler has
    /// already been initialized by then, so the configuration is not fixed at Init.
    /// </summary>
    private void Configure(bool banner, bool interstitial, bool video, bool adsRemoved = false)
    {
        game.Main.gameConfig.adsConfig = new AdsConfig { footerBannerAdsEnabled = banner, interstitialAdsEnabled = interstitial, watchVideoEnabled = video };
        game.Main.userData.adsRemoved = adsRemoved;
    }

    [Fact]
    public void DefaultConfiguration_LoadsNothing_NotEvenAtTheReload()
    {
        handler.InitAds();
        // Each step is long enough to reach the 30-second reload, which also has to respect the
        // disabled ad kinds.
        handler.Update(30f);
        handler.Update(30f);

        Assert.Empty(sdk.Calls);
        Assert.Equal(AdsConfig.GetDefault().watchVideoReward, game.Main.gameConfig.adsConfig.watchVideoReward);
    }

    /// <summary>
    /// In the second row the banner is enabled but ads are removed: the banner call disappears
    /// while the interstitial and the rewarded video still load.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { "banner b BottomCenter", "load interstitial i", "load rewarded r" })]
    [InlineData(true, true, new[] { "load interstitial i", "load rewarded r" })]
    public void AdRemoval_SuppressesTheBannerOnly(bool banner, bool removed, string[] expected)
    {
        Configure(banner, true, true, removed);

        handler.InitAds();

        Assert.Equal(expected, sdk.Calls);
        // Of the load requests, only the rewarded one is tracked, in both rows.
        Assert.Equal(["event RewardedVideoRequest ''"], tracking.Calls);
    }

    [Fact]
    public void Reload_At30Seconds_AsksForEmptySlotsOnly_AndDropsTheSurplus()
    {
        Configure(false, true, true);
        handler.InitAds();
        sdk.RaiseInterstitialLoaded(InterstitialId);
        // Clears the first loads. From here the interstitial slot is full and the rewarded slot is
        // empty, so a reload has one thing to ask for.
        sdk.Calls.Clear();

        handler.Update(29.9f);
        Assert.Empty(sdk.Calls);
        handler.Update(0.1f + 5f); // 35 s: reload, and the 5 s over are not kept
        Assert.Equal(["load rewarded r"], sdk.Calls);
        // 29.5 s since the last reload; had the surplus 5 s been kept, the clock would stand at
        // 34.5 and a second request would already be out.
        handler.Update(29.5f);
        Assert.Single(sdk.Calls);
        // Reaches 30 s again. The earlier rewarded request was never answered, and the slot is
        // asked for once more: a request under way does not count as a filled slot.
        handler.Update(0.5f);
        Assert.Equal(2, sdk.Calls.Count);
    }

    [Fact]
    public void Availability_FollowsTheSlots_AndTheOfferwallIsNeverAvailable()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        sdk.RaiseBannerLoaded(BannerId);

        Assert.True(handler.IsAdsAvailable(AdsType.RewardedVideo));
        Assert.True(handler.IsAdsAvailable(AdsType.Banner));
        Assert.False(handler.IsAdsAvailable(AdsType.Interstitial));
        Assert.False(handler.IsAdsAvailable(AdsType.Offerwall));
    }

    [Fact]
    public void RewardedVideo_WatchedToTheEnd_GivesSuccessThenClose_WithTracking_AndTheBusyTestComesBack()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        var order = new List<string>();

        handler.ShowRewardedVideo("AdMultiplier", () => order.Add("success"), () => order.Add("close"));
        Assert.True(handler.IsShowingAds());
        sdk.RaiseRewardedDisplayed(RewardedId);
        sdk.RaiseRewardedReward(RewardedId, "x", 1);
        // The SDK reports the reward before the ad is hidden, and the two callbacks keep that
        // order.
        sdk.RaiseRewardedHidden(RewardedId);

        Assert.Equal(["success", "close"], order);
        Assert.False(handler.IsShowingAds());
        // The last entry is the request for the next video, which AdsManager sends at the close of
        // a rewarded view.
        Assert.Equal(["event RewardedVideoSuccess ''", "event RewardedVideoShown ''", "watch WatchVideo 0", "event RewardedVideoRequest ''"], tracking.Calls);
    }

    [Fact]
    public void RewardedVideo_ClosedEarly_GivesTheCloseOnly()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        var order = new List<string>();

        handler.ShowRewardedVideo("AdMultiplier", () => order.Add("success"), () => order.Add("close"));
        sdk.RaiseRewardedDisplayed(RewardedId);
        // No reward event came before the hide, so the success callback stays unused.
        sdk.RaiseRewardedHidden(RewardedId);

        Assert.Equal(["close"], order);
        Assert.False(handler.IsShowingAds());
    }

    [Fact]
    public void RewardedVideo_FailingMidShow_GivesNeitherCallback_IsTrackedAndLogged_AndClearsTheBusyTest()
    {
        using var log = new LogCapture();
        sdk.RaiseRewardedLoaded(RewardedId);
        var order = new List<string>();

        handler.ShowRewardedVideo("AdMultiplier", () => order.Add("success"), () => order.Add("close"));
        sdk.RaiseRewardedDisplayed(RewardedId);
        sdk.RaiseRewardedDisplayFailed(RewardedId, 17);

        Assert.Empty(order);
        Assert.False(handler.IsShowingAds());
        Assert.Equal("event RewardedVideoFailedToPlay ''", tracking.Calls[^1]);
        Assert.True(log.Has("GameAds: Rewarded video (AdMultiplier) failed to play: 17"));
        // the slot stays loaded, so the load call asks for nothing
        Assert.Equal(["show rewarded r"], sdk.Calls);
    }

    [Fact]
    public void ShowRewardedVideo_WithNothingLoaded_KeepsTheNewCallbacks_AndShowsNothing()
    {
        // The callbacks and the source are stored before availability matters, and a null close
        // callback is accepted.
        handler.ShowRewardedVideo("Shop", () => { }, null);

        Assert.Equal("Shop", handler.sourceCache);
        Assert.NotNull(handler.onSuccessCallback);
        Assert.Null(handler.onVideoCloseCallback);
        Assert.Empty(sdk.Calls);
        Assert.False(handler.IsShowingAds());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ShowInterstitial_FollowsTheDebugSwitch_AndTracksTheWatch(bool debugSwitch, bool shown)
    {
        sdk.RaiseInterstitialLoaded(InterstitialId);
        // the switch the debug menu's interstitial toggle flips, read by the ad flow itself
        handler.debugHandler = new DebugHandler { DEBUGShouldShowInterstitial = debugSwitch };

        handler.ShowInterstitial();
        // The display event is raised in both rows. With the switch off nothing was shown, so the
        // event finds no watch to track.
        sdk.RaiseInterstitialDisplayed(InterstitialId);

        Assert.Equal(shown ? ["show interstitial i"] : [], sdk.Calls);
        Assert.Equal(shown, tracking.Calls.Contains("watch WatchInterstitial 0"));
    }
}
