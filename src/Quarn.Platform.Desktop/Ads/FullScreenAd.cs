using System.Globalization;
using System.Numerics;
using Quarn.Engine;
using Quarn.Engine.UI;

namespace Quarn.Platform.Desktop.Ads;

/// <summary>
/// An interstitial or rewarded ad over the whole screen. An interstitial's close button appears after its delay;
/// a rewarded ad counts its seconds down, can be closed at any time, and earns its reward only at the end of the
/// countdown. A creative marked to fail breaks half-way. It reports through the callbacks, from the frame tick.
/// </summary>
internal sealed class FullScreenAd
{
    private readonly SceneObject view;
    private readonly Label status;
    private readonly Button close;
    private readonly RectTransform? progress;
    private readonly float duration;
    private readonly float closeDelay;
    private readonly bool failShow;
    private float elapsed;
    private bool displayed;
    private bool rewarded;
    private bool ended;

    public FullScreenAd(SceneObject root, string adUnitId, bool isRewarded, LoadedAd ad)
    {
        AdUnitId = adUnitId;
        IsRewarded = isRewarded;
        var creative = ad.Creative;
        duration = isRewarded ? Math.Max(1, creative.duration_seconds) : 0;
        closeDelay = isRewarded ? 0 : Math.Max(0, creative.close_delay_seconds);
        failShow = ad.FailShow;

        view = new SceneObject(isRewarded ? "RewardedAd" : "InterstitialAd", root);
        var rect = view.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.One);
        rect.SizeDelta = Vector2.Zero;
        // the ground takes every pointer event: nothing of the game can be touched under an ad
        view.AddComponent<Image>().Color = AdCanvas.Ground;
        var picture = AdCanvas.Picture(view, "Creative", ad.Picture, AdCanvas.Badge, new Vector2(0.08f, 0.16f), new Vector2(0.92f, 0.84f));
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Clicked?.Invoke());
        AdCanvas.Text(view, "Title", creative.title, 24, AdCanvas.Ink, new Vector2(0.08f, 0.04f), new Vector2(0.92f, 0.15f));
        AdCanvas.Text(view, "Badge", "Ad", 14, AdCanvas.Badge, new Vector2(0.04f, 0.92f), new Vector2(0.16f, 0.98f), Alignment.MiddleLeft);
        if (isRewarded)
        {
            // the creative plays: a bar fills along its foot while the countdown runs
            AdCanvas.Picture(view, "Track", null, Color.FromBytes(255, 255, 255, 60), new Vector2(0.08f, 0.155f), new Vector2(0.92f, 0.165f));
            progress = AdCanvas.Picture(view, "Progress", null, AdCanvas.Badge, new Vector2(0.08f, 0.155f), new Vector2(0.08f, 0.165f)).RectTransform;
        }
        status = AdCanvas.Text(view, "Status", "", 17, AdCanvas.Ink, new Vector2(0.18f, 0.88f), new Vector2(0.68f, 0.98f));
        close = AdCanvas.Button(view, "Close", "Close", new Vector2(0.7f, 0.89f), new Vector2(0.96f, 0.975f), Close, out _);
        close.SceneObject.SetActive(closeDelay <= 0);
        Refresh();
    }

    public string AdUnitId { get; }
    public bool IsRewarded { get; }

    /// <summary>The close button (inactive while an interstitial's delay runs).</summary>
    public Button CloseButton => close;

    /// <summary>The countdown or close text.</summary>
    public string StatusText => status.Text;

    public Action? Displayed { get; set; }
    public Action? Clicked { get; set; }
    public Action? Rewarded { get; set; }
    public Action? Hidden { get; set; }
    public Action? Failed { get; set; }

    /// <summary>One frame of game time.</summary>
    public void Tick(float dt)
    {
        if (ended)
            return;
        if (!displayed)
        {
            // shown on the frame after the call, so the show call never answers inside itself
            displayed = true;
            Displayed?.Invoke();
            return;
        }
        elapsed += dt;
        float failAt = IsRewarded ? duration / 2 : Math.Max(closeDelay, 2) / 2;
        if (failShow && elapsed >= failAt)
        {
            End();
            Failed?.Invoke();
            return;
        }
        if (IsRewarded && !rewarded && elapsed >= duration)
        {
            rewarded = true;
            Rewarded?.Invoke();
        }
        if (!close.SceneObject.ActiveSelf && elapsed >= closeDelay)
            close.SceneObject.SetActive(true);
        Refresh();
    }

    /// <summary>The back button: closes the ad where its close button is up; the press never reaches the game below.</summary>
    public void PressBack()
    {
        if (close.SceneObject.ActiveSelf)
            Close();
    }

    private void Refresh()
    {
        if (progress != null)
            progress.AnchorMax = new Vector2(0.08f + 0.84f * Math.Clamp(elapsed / duration, 0, 1), progress.AnchorMax.Y);
        if (IsRewarded)
            status.Text = rewarded ? "Reward earned" : "Reward in " + Seconds(duration - elapsed);
        else
            status.Text = elapsed >= closeDelay ? "" : "Close in " + Seconds(closeDelay - elapsed);
    }

    private static string Seconds(float left) => ((int)MathF.Ceiling(Math.Max(0, left))).ToString(CultureInfo.InvariantCulture) + " s";

    private void Close()
    {
        if (ended || !displayed)
            return;
        End();
        Hidden?.Invoke();
    }

    private void End()
    {
        ended = true;
        SceneObject.Destroy(view);
    }
}
