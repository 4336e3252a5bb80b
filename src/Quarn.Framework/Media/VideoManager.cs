using System.Collections;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.UI;
using QuarnEngine.Video;

namespace QuarnFramework.Video;

/// <summary>
/// Plays a video from a URL into a UI image with its sound on an audio source, and tells the caller when it has
/// reached its end. The player and the audio source are made under the first parent given and reused by every
/// later call. A video that cannot be opened or decoded ends the play routine with a failure instead of leaving it
/// waiting for an end that never comes; so does one that is not prepared within <see cref="PrepareTimeout"/>.
/// Main thread only.
/// </summary>
public class VideoManager
{
    /// <summary>Seconds of frame time a video may take to prepare before the play routine gives up.</summary>
    public const float DEFAULT_PREPARE_TIMEOUT = 20;

    private VideoPlayer? videoPlayer;
    private AudioSource? audioSource;
    private OnVideoFinished? onVideoFinished;
    private Action<string>? onVideoFailed;
    private string? failure;

    /// <summary>Seconds of frame time a video may take to prepare; the play routine fails after that.</summary>
    public float PrepareTimeout { get; set; } = DEFAULT_PREPARE_TIMEOUT;

    /// <summary>The player, once the first video was asked for.</summary>
    public VideoPlayer? Player => videoPlayer;

    /// <summary>The source the video's sound plays on, once the first video was asked for.</summary>
    public AudioSource? Source => audioSource;

    /// <summary>Nothing to set up: the player is made on first use.</summary>
    public void Init()
    {
    }

    /// <summary>
    /// The routine that prepares <paramref name="url"/> and starts it, showing it in <paramref name="image"/> when
    /// one is given; <paramref name="inOnVideoFinished"/> is told once at its end. When the video cannot play, the
    /// routine ends early and <paramref name="onFailed"/> (when given) is told why; the end is then never reported.
    /// </summary>
    public IEnumerator PlayVideo(SceneObject parent, string url, Image? image, OnVideoFinished? inOnVideoFinished, Action<string>? onFailed = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        onVideoFinished = inOnVideoFinished;
        onVideoFailed = onFailed;
        if (videoPlayer == null || !videoPlayer.IsAttached)
            videoPlayer = parent.AddComponent<VideoPlayer>();
        if (audioSource == null || !audioSource.IsAttached)
            audioSource = parent.AddComponent<AudioSource>();
        var player = videoPlayer;
        var source = audioSource;

        player.PlayOnAwake = false;
        source.PlayOnAwake = false;
        // A second video replaces the first: what the first was doing ends here.
        player.Stop();
        player.Url = url ?? "";
        player.AudioEnabled = true;
        player.TargetAudioSource = source;

        failure = null;
        player.ErrorReceived -= OnVideoError;
        player.ErrorReceived += OnVideoError;
        player.EndReached -= OnVideoReachEnd;
        player.Prepare();
        player.EndReached += OnVideoReachEnd;

        float waited = 0;
        while (!player.IsPrepared && failure == null && waited < PrepareTimeout)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        player.ErrorReceived -= OnVideoError;
        if (!player.IsPrepared)
        {
            string reason = failure ?? $"the video was not ready within {PrepareTimeout:0.#} seconds";
            player.EndReached -= OnVideoReachEnd;
            player.Stop();
            Log.Warning($"Video {url} failed: {reason}");
            var failed = onVideoFailed;
            onVideoFinished = null;
            onVideoFailed = null;
            failed?.Invoke(reason);
            yield break;
        }

        if (image != null && player.Texture != null)
            image.Sprite = new Sprite("video", player.Texture);
        player.Play();
        yield break;
    }

    /// <summary>Plays the player again: a paused video continues where it was.</summary>
    public void ResumeVideo() => videoPlayer?.Play();

    /// <summary>Holds the video where it is.</summary>
    public void PauseVideo() => videoPlayer?.Pause();

    /// <summary>Stops the video; its end is not reported.</summary>
    public void StopVideo() => videoPlayer?.Stop();

    private void OnVideoError(VideoPlayer player, string reason) => failure = reason;

    private void OnVideoReachEnd(VideoPlayer player)
    {
        var finished = onVideoFinished;
        player.EndReached -= OnVideoReachEnd;
        finished?.Invoke();
    }
}
