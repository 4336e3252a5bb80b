/*
 * Tests AdsManager directly against a scripted SDK: which requests go out, what each slot's state
 * becomes and which callbacks run. The constructor initializes the manager with three general
 * callbacks that write into one events list, while the show calls add their own callbacks to the
 * same list, so the order across them can be checked. The showingAds flag is shared by
 * interstitials and rewarded videos and decides whether a new rewarded request may go out.
 */
using QuarnFramework.Monetization;
using QuarnTests.Support;

namespace QuarnTests.Monetization;

[Collection(typeof(ClassWideState))]
public sealed class AdsManagerTests : IDisposable
{
    private const string BannerId = "unit-banner";
    private const string InterstitialId = "unit-inter";
    private const string RewardedId = "unit-reward";

    private readonly GameHost game = new();
    private readonly ScriptedMediation sdk = new();
    private readonly AdsManager ads = new();
    private readonly List<string> events = [];

    public AdsManagerTests()
    {
        // Init builds the slots and passes on the SDK key from these settings, so they come first.
        Settings.Use(
        ("productionMaxBannerId", BannerId), ("productionMaxInterstitialId", InterstitialId),
        ("productionMaxRewardedId", RewardedId), ("appLovinKey", "sdk-key-1"));
        ads.Mediation = sdk;
        // The first callback hears of rewarded requests and the second of rewarded clicks; banner
        // and interstitial clicks raised below leave no entry. The third reports the outcome of a
        // load for all three kinds.
        ads.Init(id => events.Add($"requested {id}"), id => events.Add($"clicked {id}"), (loaded, type) => events.Add($"complete {loaded} {type}"));
        sdk.Calls.Clear();
    }

    public void Dispose()
    {
        game.Dispose();
    }

    /// <summary>
    /// Shows the rewarded video with callbacks that log to events. The manager marks itself as
    /// showing even when no video is loaded, which some tests use to enter that state.
    /// </summary>
    private void ShowRewarded() => ads.ShowRewardedVideo(
        id => events.Add($"shown {id}"), (label, amount) => events.Add($"reward {label} {amount}"),
        id => events.Add($"closed {id}"), error => events.Add($"failed {error}"));

    [Fact]
    public void Init_CreatesTheSlotsFromTheConfiguration_AndStartsTheSdkWithConsentAndKey_WithoutLoading()
    {
        // A second manager is needed because the constructor has already cleared the start-up
        // calls of the first.
        var fresh = new ScriptedMediation();
        var manager = new AdsManager { Mediation = fresh };

        manager.Init(null, null, null);

        Assert.Equal((BannerId, InterstitialId, RewardedId), (manager.banner!.id, manager.interstitial!.id, manager.rewardedVideo!.id));
        Assert.Null(manager.offerwall);
        Assert.Equal(["consent True", "key sdk-key-1", "init"], fresh.Calls);
        Assert.True(manager.initialized);
        // The SDK's own ready event triggers no load: the count stays at the three start-up calls,
        // and loading waits for InitAds or LoadAds.
        fresh.RaiseSdkInitialized();
        Assert.Equal(3, fresh.Calls.Count);
    }

    /// <summary>
    /// The match is exact and case-sensitive: "Footer" gives the bottom, while "footer", like any
    /// other text here, falls to the top.
    /// </summary>
    [Theory]
    [InlineData("Footer", "BottomCenter")]
    [InlineData("footer", "TopCenter")]
    [InlineData("Header", "TopCenter")]
    public void InitAds_PlacesTheBannerAtTheBottomOnlyForFooter_AndLoadsInOrder(string position, string expected)
    {
        ads.InitAds(position, true, true, true);

        Assert.Equal([$"banner {BannerId} {expected}", $"load interstitial {InterstitialId}", $"load rewarded {RewardedId}"], sdk.Calls);
        Assert.Equal(position, ads.targetBannerPosition);
        Assert.True(ads.rewardedVideo!.requesting);
        Assert.Equal([$"requested {RewardedId}"], events);
    }

    [Fact]
    public void LoadAds_OnALoadedSlot_OrTheOfferwall_SendsNothing()
    {
        sdk.RaiseBannerLoaded(BannerId);
        sdk.RaiseInterstitialLoaded(InterstitialId);
        sdk.RaiseRewardedLoaded(RewardedId);

        // Three slots are already loaded and the offerwall has no slot, so no type has anything to
        // request; the events below come from the raised loads alone.
        foreach (var type in Enum.GetValues<AdsType>())
            ads.LoadAds(type);

        Assert.Empty(sdk.Calls);
        Assert.Equal(["complete True Banner", "complete True Interstitial", "complete True RewardedVideo"], events);
    }

    [Fact]
    public void BannerFailure_EmptiesTheSlot_ReportsIt_AndIsNotRequestedAgain()
    {
        sdk.RaiseBannerLoaded(BannerId);
        sdk.RaiseBannerClicked(BannerId);
        sdk.RaiseBannerLoadFailed(BannerId, 204);

        // Unlike an interstitial, a failed banner is not asked for again; the slot is emptied and
        // the failure reported without its code.
        Assert.False(ads.banner!.available);
        Assert.Equal(["complete True Banner", "complete False Banner"], events);
        Assert.Empty(sdk.Calls);
    }

    [Fact]
    public void BannerVisibility_BeforeLoad_DoesNothingNowOrLater()
    {
        // The wish is not remembered: when the banner loads afterwards, no show call follows, and
        // visibility has to be set again.
        ads.SetBannerVisibility(true);
        sdk.RaiseBannerLoaded(BannerId);
        Assert.Empty(sdk.Calls);

        ads.SetBannerVisibility(true);
        ads.SetBannerVisibility(false);
        Assert.Equal([$"show banner {BannerId}", $"hide banner {BannerId}"], sdk.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InterstitialLoadOrDisplayFailure_EmptiesSlot_ClearsShowing_RequestsAgain_ThenReports(bool duringShow)
    {
        sdk.RaiseInterstitialLoaded(InterstitialId);
        // Shows the ad in both rows so that showingAds is set, which proves that a load failure
        // clears it as well as a display failure.
        ads.ShowInterstitialAd(null, null);
        sdk.Calls.Clear();
        events.Clear();
        // the report comes last: by then the new request has gone out
        ads.onAdsComplete = (loaded, type) => events.Add($"complete {loaded} {type} after {sdk.Calls.Count} calls");

        if (duringShow)
            sdk.RaiseInterstitialDisplayFailed(InterstitialId, 5);
        else
            sdk.RaiseInterstitialLoadFailed(InterstitialId, 5);

        Assert.False(ads.interstitial!.available);
        Assert.False(ads.showingAds);
        Assert.Equal([$"load interstitial {InterstitialId}"], sdk.Calls);
        Assert.Equal(["complete False Interstitial after 1 calls"], events);
    }

    [Fact]
    public void Interstitial_ShowsAndDismisses_ThroughItsCallbacks_ThenLoadsAnother()
    {
        sdk.RaiseInterstitialLoaded(InterstitialId);
        // The callbacks record the manager's state at the moment they run, not only that they ran.
        ads.ShowInterstitialAd(id => events.Add($"ishown {id} showing {ads.showingAds}"), id => events.Add($"dismissed {id} available {ads.interstitial!.available}"));
        Assert.True(ads.showingAds);
        sdk.RaiseInterstitialDisplayed(InterstitialId);
        sdk.RaiseInterstitialClicked(InterstitialId);
        sdk.RaiseInterstitialHidden(InterstitialId);

        Assert.Equal([$"show interstitial {InterstitialId}", $"load interstitial {InterstitialId}"], sdk.Calls);
        // The dismissed callback still sees the slot as available; it is emptied after that
        // callback, and the next load goes out. The click leaves no event.
        Assert.Equal(["complete True Interstitial", $"ishown {InterstitialId} showing True", $"dismissed {InterstitialId} available True"], events);
        Assert.False(ads.interstitial!.available);
        Assert.False(ads.showingAds);
    }

    [Fact]
    public void RewardedWatchedToTheEnd_RewardsThenCloses_AndIsRequestedAgainAtClose()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        ShowRewarded();
        sdk.RaiseRewardedDisplayed(RewardedId);
        sdk.RaiseRewardedClicked(RewardedId);
        sdk.RaiseRewardedReward(RewardedId, "coins", 7);
        // The reward alone ends the showing state, before the ad is hidden. That lets the close
        // send a new request, which is refused while an ad is showing.
        Assert.False(ads.showingAds);
        sdk.RaiseRewardedHidden(RewardedId);

        // At the close the new request comes first and the closed callback after it.
        Assert.Equal(["complete True RewardedVideo", $"shown {RewardedId}", $"clicked {RewardedId}", "reward coins 7",
            $"requested {RewardedId}", $"closed {RewardedId}"], events);
        Assert.Equal([$"show rewarded {RewardedId}", $"load rewarded {RewardedId}"], sdk.Calls);
        Assert.False(ads.rewardedVideo!.available);
    }

    [Fact]
    public void RewardedClosedEarly_IsNotRequestedAtClose_AndGivesNoReward()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        ShowRewarded();
        sdk.RaiseRewardedDisplayed(RewardedId);
        // Without a reward the manager is still showing when the hide arrives, so no request goes
        // out; the slot is left empty until something asks for a load.
        sdk.RaiseRewardedHidden(RewardedId);

        Assert.Equal([$"show rewarded {RewardedId}"], sdk.Calls);
        Assert.DoesNotContain(events, e => e.StartsWith("reward", StringComparison.Ordinal));
        Assert.Contains($"closed {RewardedId}", events);
        Assert.False(ads.showingAds);
        Assert.False(ads.rewardedVideo!.available);
    }

    [Fact]
    public void RewardedDisplayFailure_ReportsTheCodeAsText_ClearsShowing_AndLeavesTheSlotAvailable()
    {
        sdk.RaiseRewardedLoaded(RewardedId);
        ShowRewarded();
        // The ad was never consumed, so the slot stays available and no replacement is requested;
        // the code reaches the callback as the text "-23".
        sdk.RaiseRewardedDisplayFailed(RewardedId, -23);

        Assert.Contains("failed -23", events);
        Assert.False(ads.showingAds);
        Assert.True(ads.rewardedVideo!.available);
    }

    [Fact]
    public void RewardedLoadFailure_WhileShowing_SkipsTheNewRequest_ButClearsShowing()
    {
        // Nothing is loaded here; the call serves only to set the showing state.
        ShowRewarded();
        sdk.Calls.Clear();
        events.Clear();

        // The request is skipped because the failure arrives while showing; only then is the flag
        // cleared.
        sdk.RaiseRewardedLoadFailed(RewardedId, 3);

        Assert.Empty(sdk.Calls);
        Assert.False(ads.showingAds);
        Assert.Equal(["complete False RewardedVideo"], events);

        // The same failure again, now with the flag down, does send a request.
        sdk.RaiseRewardedLoadFailed(RewardedId, 3);
        Assert.Equal([$"load rewarded {RewardedId}"], sdk.Calls);
    }

    [Fact]
    public void RequestRewardedVideo_WhileShowing_DoesNothing()
    {
        // An interstitial is enough to block a rewarded request, since both kinds share the flag.
        // The request is dropped entirely: no requesting mark, no SDK call, no event.
        ads.ShowInterstitialAd(null, null);
        sdk.Calls.Clear();

        ads.RequestRewardedVideo(RewardedId);

        Assert.False(ads.rewardedVideo!.requesting);
        Assert.Empty(sdk.Calls);
        Assert.Empty(events);
    }
}
