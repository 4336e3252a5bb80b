/*
 * Drives the desktop ad network through the game's ad handler and checks what is on screen, which
 * callbacks come and when an ad can be loaded or closed. A typical test builds an AdFixture with
 * its own timings, calls InitAds, waits with Until for the ad to load, then steps game time with
 * Seconds. Callbacks append their names to a list, so one comparison checks their count and their
 * order. The fixture replaces process-wide settings, so the class belongs to the ClassWideState
 * collection.
 */
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Ads;

[Collection(typeof(ClassWideState))]
public sealed class DesktopAdNetworkTests
{
    [Fact]
    public void RewardedAd_WatchedToTheEnd_RewardsThenCloses_AndAnotherIsLoaded()
    {
        using var ads = new AdFixture(rewardedSeconds: 6);
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo)));
        var calls = new List<string>();

        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        ads.Seconds(0.3);
        var shown = ads.Network.Showing!;
        // At 0.3 s of 6 there are 5.7 s left and the text says 6: the countdown rounds up.
        Assert.Equal("Reward in 6 s", shown.StatusText);
        ads.Seconds(3);
        Assert.Empty(calls);
        // 0.3 + 3 + 3.2 is 6.5 s, past the 6 s. The reward arrives while the ad is still open, and
        // the close callback waits for the button.
        ads.Seconds(3.2);
        Assert.Equal(["success"], calls);
        Assert.Equal("Reward earned", shown.StatusText);
        shown.CloseButton.OnClick.Invoke();

        Assert.Equal(["success", "close"], calls);
        Assert.False(ads.Handler.IsShowingAds());
        Assert.Null(ads.Network.Showing);
        // A new ad loads after the close without a second InitAds.
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo)));
    }

    [Fact]
    public void RewardedAd_ClosedEarly_GivesNoReward()
    {
        using var ads = new AdFixture(rewardedSeconds: 6);
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo)));
        var calls = new List<string>();

        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        ads.Seconds(2);
        ads.Network.Showing!.CloseButton.OnClick.Invoke();
        // Runs well past the sixth second, so a countdown that went on after the close would show
        // up as a late "success".
        ads.Seconds(6);

        Assert.Equal(["close"], calls);
        Assert.False(ads.Handler.IsShowingAds());
    }

    /// <summary>
    /// With a show failure rate of 1 the first show breaks off between the checks at about 1 s and
    /// 3 s, before its 4 s are over. The rate is not changed afterwards, yet the second show has to
    /// run through to its reward.
    /// </summary>
    [Fact]
    public void RewardedAd_BreakingMidShow_GivesNeitherCallback_ClearsTheBusyTest_AndPlaysWhenAskedAgain()
    {
        using var ads = new AdFixture(showFailureRate: 1, rewardedSeconds: 4);
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo)));
        var calls = new List<string>();

        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        ads.Seconds(1);
        Assert.NotNull(ads.Network.Showing);
        ads.Seconds(2);

        Assert.Empty(calls);
        Assert.Null(ads.Network.Showing);
        Assert.False(ads.Handler.IsShowingAds());
        // Checked with no wait: the broken show leaves an ad ready at once, so the player can ask
        // again.
        Assert.True(ads.Handler.IsAdsAvailable(AdsType.RewardedVideo));

        // The list is still empty here, so the single "success" below can come only from this
        // second show.
        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        ads.Seconds(4.5);
        Assert.Equal(["success"], calls);
    }

    [Fact]
    public void NoFill_FailsTheLoads_AndTheReloadFillsThemOnceTheNetworkHasAds()
    {
        using var ads = new AdFixture(fillRate: 0);
        var results = new List<(bool, AdsType)>();
        // Keeps the callback that is already set and calls it after recording, so its owner still
        // hears each result.
        var previous = ads.Ads.onAdsComplete;
        ads.Ads.onAdsComplete = (loaded, type) => { results.Add((loaded, type)); previous?.Invoke(loaded, type); };

        ads.Handler.InitAds();
        Assert.True(ads.Until(() => results.Contains((false, AdsType.Banner)) && results.Contains((false, AdsType.Interstitial))));
        Assert.False(ads.Handler.IsAdsAvailable(AdsType.Interstitial));

        ads.Behaviour(fillRate: 1);
        // InitAds is not called again; the ads must come from the reloads that follow a failed
        // load. They get up to 40 s instead of the usual 10.
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.Interstitial) && ads.Handler.IsAdsAvailable(AdsType.RewardedVideo), 40));
        // the banner is not reloaded by anyone
        Assert.False(ads.Handler.IsAdsAvailable(AdsType.Banner));
    }

    [Fact]
    public void ServerFailure_FailsTheLoadWithItsStatus()
    {
        using var ads = new AdFixture();
        ads.Fault("/ads/creatives", 503);
        var results = new List<(bool, AdsType)>();
        ads.Ads.onAdsComplete = (loaded, type) => results.Add((loaded, type));

        // Asks the ads manager directly, for the banner alone, so exactly one result is expected
        // and no other ad type can add to the list.
        ads.Ads.InitAds("Footer", true, false, false);

        Assert.True(ads.Until(() => results.Count > 0));
        Assert.Equal([(false, AdsType.Banner)], results);
    }

    [Fact]
    public void Interstitial_CanBeClosedOnlyAfterItsDelay()
    {
        using var ads = new AdFixture(interstitialCloseSeconds: 3);
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.Interstitial)));

        ads.Handler.ShowInterstitial();
        ads.Seconds(1);
        var shown = ads.Network.Showing!;
        Assert.False(shown.CloseButton.SceneObject.ActiveSelf);
        // About 1 s of the 3 has passed; the part second that is left over is rounded up to 2.
        Assert.Equal("Close in 2 s", shown.StatusText);
        ads.Seconds(2.5);
        Assert.True(shown.CloseButton.SceneObject.ActiveSelf);
        shown.CloseButton.OnClick.Invoke();

        Assert.False(ads.Handler.IsShowingAds());
        // A closed interstitial is used up. It is unavailable at first, and the wait below sees
        // its successor load.
        Assert.False(ads.Handler.IsAdsAvailable(AdsType.Interstitial));
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.Interstitial)));
    }

    [Fact]
    public void Banner_IsShownAtTheBottom_OnlyOnceLoaded_AndReportsItsArea()
    {
        using var ads = new AdFixture();
        var areas = new List<float>();
        ads.Network.BannerAreaChanged += (share, _) => areas.Add(share);
        ads.Handler.InitAds();
        ads.Handler.SetBannerVisibility(true);
        // Asking before the banner has loaded shows nothing, so the request is made again after
        // the load.
        Assert.False(ads.Network.BannerVisible);

        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.Banner)));
        ads.Handler.SetBannerVisibility(true);
        Assert.True(ads.Network.BannerVisible);
        ads.Handler.SetBannerVisibility(false);

        Assert.False(ads.Network.BannerVisible);
        // One report for showing, with more than 0.05 of the screen, and one of 0 for hiding. The
        // early request must not have reported anything.
        Assert.Equal(2, areas.Count);
        Assert.True(areas[0] > 0.05f && areas[1] == 0);
    }

    [Fact]
    public void BackButton_ClosesARewardedAdEarly_ButAnInterstitialOnlyOnceItsCloseIsUp_AndIsAlwaysTaken()
    {
        using var ads = new AdFixture(rewardedSeconds: 6, interstitialCloseSeconds: 3);
        // With no ad on screen the press is not taken, which leaves it to the rest of the game.
        Assert.False(ads.Network.PressBack());
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo) && ads.Handler.IsAdsAvailable(AdsType.Interstitial)));
        var calls = new List<string>();

        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        ads.Seconds(1);
        Assert.True(ads.Network.PressBack());
        Assert.Equal(["close"], calls);

        ads.Handler.ShowInterstitial();
        ads.Seconds(1);
        // The press is taken although the ad stays: only about 1 s of the 3 s delay has passed.
        // After 2.5 s more the same press closes it.
        Assert.True(ads.Network.PressBack());
        Assert.True(ads.Handler.IsShowingAds());
        ads.Seconds(2.5);
        Assert.True(ads.Network.PressBack());
        Assert.False(ads.Handler.IsShowingAds());
    }
}
