using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.Networking;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework.Monetization;
using QuarnWire;
using QuarnWire.HouseAds;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>
/// The ad mediation on the desktop: house ads from the development backend ("/ads/creatives"), drawn in the
/// window on a canvas above the game. A banner sits at the bottom or top edge; an interstitial covers the screen
/// and can be closed after its delay; a rewarded ad counts down and rewards only when watched to the end. How
/// often the backend fills, how its ads fail and how long it takes are the backend's settings and fault
/// injection. Every load ends in a loaded or failed event and every show in the events of a real mediation, all
/// raised on the main thread from a later frame. Main thread only.
/// </summary>
public sealed class DesktopAdNetwork : IAdMediation
{
    private readonly DesktopAdNetworkOptions options;
    private readonly List<AdLoad> loads = [];
    private readonly Dictionary<string, LoadedAd> loaded = [];
    private readonly Dictionary<string, int> rotation = [];
    private readonly Queue<Action> later = new();
    private SceneObject? root;
    private SceneObject? banner;
    private string bannerUnit = "";
    private BannerPosition bannerPosition = BannerPosition.BottomCenter;
    private FullScreenAd? showing;

    public DesktopAdNetwork(DesktopAdNetworkOptions options) => this.options = options ?? throw new ArgumentNullException(nameof(options));

    public event Action? SdkInitialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, int>? BannerLoadFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? BannerExpanded { add { } remove { } }
    public event Action<string>? BannerCollapsed { add { } remove { } }
    public event Action<string>? InterstitialLoaded;
    public event Action<string, int>? InterstitialLoadFailed;
    public event Action<string, int>? InterstitialDisplayFailed;
    public event Action<string>? InterstitialDisplayed;
    public event Action<string>? InterstitialHidden;
    public event Action<string>? InterstitialClicked;
    public event Action<string>? RewardedLoaded;
    public event Action<string, int>? RewardedLoadFailed;
    public event Action<string>? RewardedDisplayed;
    public event Action<string>? RewardedClicked;
    public event Action<string, int>? RewardedDisplayFailed;
    public event Action<string, AdReward>? RewardedReceivedReward;
    public event Action<string>? RewardedHidden;

    /// <summary>The banner's height as a share of the screen's, when shown; 0 when hidden. Raised as it changes.</summary>
    public event Action<float, BannerPosition>? BannerAreaChanged;

    /// <summary>Whether the player agreed to personalised ads; house ads are never personalised.</summary>
    public bool HasUserConsent { get; private set; }

    /// <summary>Whether the banner is on screen.</summary>
    public bool BannerVisible => banner is { ActiveSelf: true };

    /// <summary>The full-screen ad on screen, if any.</summary>
    internal FullScreenAd? Showing => showing;

    /// <summary>The banner's view while it exists.</summary>
    internal SceneObject? BannerView => banner;

    /// <summary>
    /// The back button while a full-screen ad shows: it closes the ad as its close button would (an interstitial
    /// only once that is up). True when an ad took the press, which then must not reach the game.
    /// </summary>
    public bool PressBack()
    {
        if (showing == null)
            return false;
        showing.PressBack();
        return true;
    }

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    // House ads need no key; it is kept by the mediation only, never logged.
    public void SetSdkKey(string sdkKey) { }

    public void InitializeSdk()
    {
        EnsureRoot();
        later.Enqueue(() => SdkInitialized?.Invoke());
    }

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        bannerUnit = adUnitId ?? "";
        bannerPosition = position;
        StartLoad(bannerUnit, "banner");
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || !loaded.TryGetValue(adUnitId, out var ad))
            return;
        if (banner == null)
            banner = BuildBanner(ad);
        banner.SetActive(true);
        BannerAreaChanged?.Invoke(BannerShare(), bannerPosition);
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != bannerUnit || banner == null)
            return;
        banner.SetActive(false);
        BannerAreaChanged?.Invoke(0, bannerPosition);
    }

    public void LoadInterstitial(string adUnitId) => StartLoad(adUnitId ?? "", "interstitial");

    public void LoadRewardedAd(string adUnitId) => StartLoad(adUnitId ?? "", "rewarded");

    public void ShowInterstitial(string adUnitId) => Show(adUnitId ?? "", rewarded: false);

    public void ShowRewardedAd(string adUnitId) => Show(adUnitId ?? "", rewarded: true);

    private void Show(string adUnitId, bool rewarded)
    {
        EnsureRoot();
        if (showing != null)
        {
            later.Enqueue(() => (rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed)?.Invoke(adUnitId, AdErrorCode.AlreadyShowing));
            return;
        }
        if (!loaded.TryGetValue(adUnitId, out var ad))
        {
            later.Enqueue(() => (rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed)?.Invoke(adUnitId, AdErrorCode.NoAdLoaded));
            return;
        }
        var view = new FullScreenAd(root!, adUnitId, rewarded, ad);
        view.Displayed = () => (rewarded ? RewardedDisplayed : InterstitialDisplayed)?.Invoke(adUnitId);
        view.Clicked = () => (rewarded ? RewardedClicked : InterstitialClicked)?.Invoke(adUnitId);
        view.Rewarded = () => RewardedReceivedReward?.Invoke(adUnitId, new AdReward(ad.Creative.reward_label, ad.Creative.reward_amount));
        view.Hidden = () =>
        {
            showing = null;
            loaded.Remove(adUnitId);
            (rewarded ? RewardedHidden : InterstitialHidden)?.Invoke(adUnitId);
        };
        view.Failed = () =>
        {
            showing = null;
            ad.FailShow = false;
            Log.Warning($"desktop ads: creative {ad.Creative.creative_id} broke while showing");
            (rewarded ? RewardedDisplayFailed : InterstitialDisplayFailed)?.Invoke(adUnitId, AdErrorCode.PlaybackFailed);
        };
        showing = view;
    }

    private void StartLoad(string adUnitId, string format)
    {
        EnsureRoot();
        if (loads.Exists(l => l.AdUnitId == adUnitId))
            return;
        loaded.Remove(adUnitId);
        string? backend = options.BackendAddress();
        var body = RecordJson.ToJson(new CreativeRequest { device_id = QuarnEngine.Device.UniqueId, format = format }, false);
        var request = WebRequest.Post((backend ?? "") + BackendRoutes.AdCreatives.Path, body, "application/json");
        request.SetRequestHeader("x-api-key", options.ApiKey());
        request.Timeout = options.RequestTimeoutSeconds;
        request.Send();
        loads.Add(new AdLoad(adUnitId, format, request));
    }

    private void Tick(float dt)
    {
        while (later.Count > 0)
            later.Dequeue()();
        foreach (var load in loads.ToArray())
        {
            if (load.Request.IsDone)
                Advance(load);
        }
        showing?.Tick(dt);
    }

    private void Advance(AdLoad load)
    {
        var request = load.Request;
        if (request.IsNetworkError || request.StatusCode is not (200 or 202))
        {
            int code = request.IsNetworkError ? AdErrorCode.NetworkError : (int)request.StatusCode;
            Fail(load, code, request.IsNetworkError ? request.Error ?? "no answer" : $"status {request.StatusCode}");
            return;
        }
        if (load.Creative == null)
        {
            if (!RecordJson.TryFromJson<CreativeList>(request.Text, out var list, out _) || list == null)
            {
                Fail(load, AdErrorCode.BadAnswer, "an answer that is not a creatives list");
                return;
            }
            // an answer without the member is no fill too
            var creatives = list.creatives ?? [];
            if (creatives.Length == 0)
            {
                Fail(load, AdErrorCode.NoFill, "no fill");
                return;
            }
            int next = rotation.GetValueOrDefault(load.Format);
            rotation[load.Format] = next + 1;
            load.Creative = creatives[next % creatives.Length];
            var picture = WebRequest.Get(load.Creative.image_url);
            picture.Timeout = options.RequestTimeoutSeconds;
            picture.Send();
            load.Request = picture;
            return;
        }
        var texture = Texture.Decode("ad-" + load.Creative.creative_id, request.Data);
        if (texture == null)
        {
            Fail(load, AdErrorCode.BadAnswer, "a picture that is not an image");
            return;
        }
        loads.Remove(load);
        loaded[load.AdUnitId] = new LoadedAd(load.Creative, new Sprite("ad-" + load.Creative.creative_id, texture));
        switch (load.Format)
        {
            case "banner":
                BannerLoaded?.Invoke(load.AdUnitId);
                break;
            case "interstitial":
                InterstitialLoaded?.Invoke(load.AdUnitId);
                break;
            default:
                RewardedLoaded?.Invoke(load.AdUnitId);
                break;
        }
    }

    private void Fail(AdLoad load, int code, string why)
    {
        loads.Remove(load);
        Log.Info($"desktop ads: {load.Format} load failed ({why}, code {code})");
        switch (load.Format)
        {
            case "banner":
                BannerLoadFailed?.Invoke(load.AdUnitId, code);
                break;
            case "interstitial":
                InterstitialLoadFailed?.Invoke(load.AdUnitId, code);
                break;
            default:
                RewardedLoadFailed?.Invoke(load.AdUnitId, code);
                break;
        }
    }

    private SceneObject BuildBanner(LoadedAd ad)
    {
        bool bottom = bannerPosition == BannerPosition.BottomCenter;
        float share = BannerShare();
        var view = UiKit.Area(root!, "Banner", new Vector2(0, bottom ? 0 : 1 - share), new Vector2(1, bottom ? share : 1)).SceneObject;
        view.AddComponent<Image>().Color = AdCanvas.Ground;
        var picture = UiKit.Picture(UiKit.Area(view, "Creative", Vector2.Zero, Vector2.One), ad.Picture, AdCanvas.Badge);
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(() => BannerClicked?.Invoke(bannerUnit));
        UiKit.Text(UiKit.Area(view, "Title", new Vector2(0.12f, 0), new Vector2(0.98f, 1)), ad.Creative.title, 17, AdCanvas.Ink, style: TextStyle.Bold);
        UiKit.Text(UiKit.Area(view, "Badge", new Vector2(0.02f, 0), new Vector2(0.12f, 1)), "Ad", 13, AdCanvas.Badge, style: TextStyle.Bold);
        return view;
    }

    private static float BannerShare() => AdCanvas.BannerHeight / 800f;

    private void EnsureRoot()
    {
        if (root is { IsDestroyed: false })
            return;
        root = AdCanvas.CreateRoot();
        root.AddComponent<AdNetworkTicker>().Tick = Tick;
        banner = null;
        showing = null;
    }
}
