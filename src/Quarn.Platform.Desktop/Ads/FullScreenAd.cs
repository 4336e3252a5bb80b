using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnEngine.Video;
using QuarnWire.HouseAds;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>
/// An interstitial or rewarded ad over the whole screen. An interstitial's close button appears after its delay;
/// a rewarded ad counts its seconds down, can be closed at any time, and earns its reward only at the end of the
/// countdown. A rewarded creative with a video plays it through the engine's video player, counting down what is
/// left of it and rewarding when its last picture was shown; where the video cannot play (no ffmpeg, a source
/// that fails) the creative's picture counts its own seconds instead. A creative marked to fail breaks half-way.
/// It reports through the callbacks, from the frame tick.
/// </summary>
internal sealed class FullScreenAd
{
    private readonly SceneObject view;
    private readonly Label status;
    private readonly Button close;
    private readonly RectTransform? progress;
    private readonly Image picture;
    private readonly int creativeId;
    private readonly Sprite? creativePicture;
    private readonly float pictureSeconds;
    private float duration;
    private readonly float closeDelay;
    private readonly bool failShow;
    private float elapsed;
    private bool displayed;
    private bool rewarded;
    private bool ended;
    private VideoPlayer? video;
    private bool videoEnded;

    public FullScreenAd(SceneObject root, string adUnitId, bool isRewarded, LoadedAd ad)
    {
        AdUnitId = adUnitId;
        IsRewarded = isRewarded;
        var creative = ad.Creative;
        pictureSeconds = isRewarded ? Math.Max(1, creative.duration_seconds) : 0;
        duration = pictureSeconds;
        creativePicture = ad.Picture;
        closeDelay = isRewarded ? 0 : Math.Max(0, creative.close_delay_seconds);
        failShow = ad.FailShow;
        creativeId = creative.creative_id;

        view = UiKit.Area(root, isRewarded ? "RewardedAd" : "InterstitialAd", Vector2.Zero, Vector2.One).SceneObject;
        // the ground takes every pointer event: nothing of the game can be touched under an ad
        view.AddComponent<Image>().Color = AdCanvas.Ground;
        picture = UiKit.Picture(UiKit.Area(view, "Creative", new Vector2(0.08f, 0.16f), new Vector2(0.92f, 0.84f)), ad.Picture, AdCanvas.Badge);
        picture.SceneObject.AddComponent<Button>().OnClick.AddListener(() => Clicked?.Invoke());
        Text("Title", creative.title, 24, AdCanvas.Ink, new Vector2(0.08f, 0.04f), new Vector2(0.92f, 0.15f));
        Text("Badge", "Ad", 14, AdCanvas.Badge, new Vector2(0.04f, 0.92f), new Vector2(0.16f, 0.98f), Alignment.MiddleLeft);
        if (isRewarded)
        {
            // the creative plays: a bar fills along its foot while the countdown runs
            UiKit.Paint(UiKit.Area(view, "Track", new Vector2(0.08f, 0.155f), new Vector2(0.92f, 0.165f)), Color.FromBytes(255, 255, 255, 60));
            progress = UiKit.Area(view, "Progress", new Vector2(0.08f, 0.155f), new Vector2(0.08f, 0.165f));
            UiKit.Paint(progress, AdCanvas.Badge);
        }
        status = Text("Status", "", 17, AdCanvas.Ink, new Vector2(0.18f, 0.88f), new Vector2(0.68f, 0.98f));
        close = UiKit.Button(UiKit.Area(view, "Close", new Vector2(0.7f, 0.89f), new Vector2(0.96f, 0.975f)), "Close", Close, AdCanvas.ButtonFill,
            AdCanvas.ButtonInk, 17, captionInset: 0);
        close.SceneObject.SetActive(closeDelay <= 0);
        if (isRewarded && !string.IsNullOrEmpty(creative.video_url))
            StartVideo(creative.video_url);
        Refresh();
    }

    public string AdUnitId { get; }
    public bool IsRewarded { get; }

    /// <summary>The close button (inactive while an interstitial's delay runs).</summary>
    public Button CloseButton => close;

    /// <summary>The video that plays, while it does; null for a picture creative or after a video failed.</summary>
    public VideoPlayer? Video => video;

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
        if (video != null)
        {
            // the video's own clock and length make the countdown, so the reward comes with its last picture
            elapsed = (float)video.Time;
            if (video.Length > 0)
                duration = (float)video.Length;
        }
        else
            elapsed += dt;
        float failAt = IsRewarded ? duration / 2 : Math.Max(closeDelay, 2) / 2;
        if (failShow && elapsed >= failAt)
        {
            End();
            Failed?.Invoke();
            return;
        }
        if (IsRewarded && !rewarded && (video != null ? videoEnded : elapsed >= duration))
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

    private void StartVideo(string url)
    {
        // the network names a web address; a file path or another scheme would have the player read this machine's files
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"desktop ads: creative {creativeId} names a video that is not a web address; it shows its picture");
            return;
        }
        if (!VideoPlayer.IsAvailable(out string reason))
        {
            Log.Info($"desktop ads: creative {creativeId} shows its picture, not its video: {reason}");
            return;
        }
        var holder = new SceneObject("Video", picture.SceneObject);
        var player = holder.AddComponent<VideoPlayer>();
        player.PlayOnAwake = false;
        player.Url = url;
        player.Prepared += p =>
        {
            if (p.Texture != null && !ended)
            {
                picture.Sprite = new Sprite("ad video", p.Texture);
                picture.Color = Color.FromBytes(255, 255, 255);
            }
        };
        player.EndReached += _ => videoEnded = true;
        player.ErrorReceived += (_, why) => FallBackToPicture(why);
        video = player;
        player.Play();
    }

    // The player keeps the ad it chose to watch: the picture counts the creative's seconds from the start.
    private void FallBackToPicture(string reason)
    {
        if (ended || video == null)
            return;
        Log.Info($"desktop ads: the video of creative {creativeId} stopped ({reason}); its picture counts {Seconds(pictureSeconds)} instead");
        SceneObject.Destroy(video.SceneObject);
        video = null;
        picture.Sprite = creativePicture;
        picture.Color = creativePicture != null ? Color.FromBytes(255, 255, 255) : AdCanvas.Badge;
        duration = pictureSeconds;
        elapsed = 0;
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

    // the ad's texts are bold, and let clicks through to the creative under them
    private Label Text(string name, string value, float size, Color colour, Vector2 min, Vector2 max, Alignment alignment = Alignment.MiddleCenter) =>
        UiKit.Text(UiKit.Area(view, name, min, max), value, size, colour, alignment, TextStyle.Bold);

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
