using QuarnEngine.Audio;

namespace QuarnEngine.Video;

/// <summary>
/// Plays a video file or an http(s) URL into <see cref="Texture"/>, with its sound on <see cref="TargetAudioSource"/>
/// (or on its own voice). Decoding runs through Debian's ffmpeg in the background; pictures advance with game
/// time. Without ffmpeg, or for a source it cannot play, <see cref="ErrorReceived"/> says why and nothing else
/// happens. Events arrive on the main thread.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private VideoDecoder? decoder;
    private IAudioVoice? ownVoice;
    private AudioSource? playingOn;
    private bool playWhenPrepared;
    private bool preparing;
    private double clock;
    private long shown;

    /// <summary>The ffmpeg program to run; null looks for "ffmpeg" on the PATH. ffprobe is looked for beside it.</summary>
    public static string? FfmpegPath
    {
        get => FfmpegTools.ConfiguredPath;
        set => FfmpegTools.ConfiguredPath = value;
    }

    static VideoPlayer() => ClassState.Register(typeof(VideoPlayer), ResetFfmpegPath);

    /// <summary>Back to looking for ffmpeg on the PATH.</summary>
    internal static void ResetFfmpegPath() => FfmpegPath = null;

    /// <summary>
    /// Whether videos can play on this machine (ffmpeg and ffprobe found); when not, <paramref name="reason"/> says
    /// why. Lets a caller choose another picture before a play that would only fail.
    /// </summary>
    public static bool IsAvailable(out string reason)
    {
        bool found = FfmpegTools.Locate(out reason) != null;
        if (found)
            reason = "";
        return found;
    }

    /// <summary>A file path, a file: URL, or an http or https URL.</summary>
    public string Url { get; set; } = "";

    /// <summary>Prepares and plays <see cref="Url"/> when the object first wakes up. On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Plays the video's sound (its first audio track). On by default.</summary>
    public bool AudioEnabled { get; set; } = true;

    /// <summary>Where the sound plays; null plays it on a voice of the player's own.</summary>
    public AudioSource? TargetAudioSource { get; set; }

    /// <summary>The picture, updated as the video plays; null until prepared.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>True once the first picture is in.</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>True while playing (not paused, not ended).</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while paused.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Seconds played.</summary>
    public double Time => clock;

    /// <summary>Length in seconds as the file states it (0 when unknown).</summary>
    public double Length => decoder?.Info?.Duration ?? 0;

    /// <summary>Pictures per second.</summary>
    public double FrameRate => decoder?.Info?.FrameRate ?? 0;

    /// <summary>Pictures shown since the start.</summary>
    public long FramesShown => shown;

    /// <summary>The first picture is in; <see cref="Texture"/> is ready.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>The last picture was shown.</summary>
    public event Action<VideoPlayer>? EndReached;

    /// <summary>The video cannot play: no ffmpeg, a source that cannot be opened, or one that is not a video.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>Starts decoding <see cref="Url"/> in the background; <see cref="Prepared"/> or <see cref="ErrorReceived"/> follows.</summary>
    public void Prepare()
    {
        if (preparing || IsPrepared)
            return;
        var dispatcher = World.Current?.Dispatcher;
        if (dispatcher == null)
        {
            Fail("no world is running to play the video in");
            return;
        }
        var input = Input(Url, out var refusal);
        if (input == null)
        {
            Fail(refusal);
            return;
        }
        var tools = FfmpegTools.Locate(out var missing);
        if (tools == null)
        {
            Fail(missing);
            return;
        }
        preparing = true;
        var started = new VideoDecoder();
        decoder = started;
        started.Start(input, tools.Value, AudioEnabled,
            () => dispatcher.Post(() => OnPrepared(started)),
            reason => dispatcher.Post(() =>
            {
                if (decoder == started)
                {
                    Reset();
                    Fail(reason);
                }
            }));
    }

    /// <summary>Plays: resumes when paused, prepares first when needed and starts as soon as prepared.</summary>
    public void Play()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            playingOn?.Resume();
            ownVoice?.Resume();
            return;
        }
        if (IsPlaying)
            return;
        if (!IsPrepared)
        {
            playWhenPrepared = true;
            Prepare();
            return;
        }
        IsPlaying = true;
        StartSound();
    }

    /// <summary>Holds the picture and the sound where they are.</summary>
    public void Pause()
    {
        if (!IsPlaying)
        {
            playWhenPrepared = false;
            return;
        }
        IsPlaying = false;
        IsPaused = true;
        playingOn?.Pause();
        ownVoice?.Pause();
    }

    /// <summary>Stops decoding and the sound; the next <see cref="Play"/> prepares again from the start.</summary>
    public void Stop()
    {
        StopSound();
        Reset();
    }

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (PlayOnAwake && Url.Length > 0)
            Play();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!IsPlaying || decoder?.Info is not { } info || Texture == null)
            return;
        // read before taking frames: once ended, every frame is already queued
        bool ended = decoder.Ended;
        clock += QuarnEngine.Time.DeltaTime;
        long due = (long)Math.Floor(clock * info.FrameRate) + 1;
        byte[]? latest = null;
        while (shown < due && decoder.TryTakeFrame(out var frame))
        {
            if (latest != null)
                decoder.Recycle(latest);
            latest = frame;
            shown++;
        }
        if (latest != null)
        {
            Buffer.BlockCopy(latest, 0, Texture.Pixels, 0, Texture.Pixels.Length);
            Texture.MarkChanged();
            decoder.Recycle(latest);
        }
        if (shown < due && ended)
            ReachEnd();
    }

    /// <inheritdoc />
    protected internal override void OnRemoved() => Stop();

    private void OnPrepared(VideoDecoder source)
    {
        if (decoder != source || source.Info is not { } info)
            return;
        preparing = false;
        IsPrepared = true;
        Texture = new Texture($"video {Url}", info.Width, info.Height, new byte[info.Width * info.Height * 4]);
        if (source.TryTakeFrame(out var first))
        {
            Buffer.BlockCopy(first, 0, Texture.Pixels, 0, Texture.Pixels.Length);
            Texture.MarkChanged();
            source.Recycle(first);
            shown = 1;
        }
        Raise(Prepared, "Prepared");
        if (playWhenPrepared && decoder == source)
        {
            playWhenPrepared = false;
            Play();
        }
    }

    private void ReachEnd()
    {
        IsPlaying = false;
        Raise(EndReached, "EndReached");
    }

    private void StartSound()
    {
        var sound = decoder?.Sound;
        if (!AudioEnabled || sound == null)
            return;
        if (TargetAudioSource is { IsAttached: true } target)
        {
            target.Clip = sound;
            target.Loop = false;
            target.Play();
            playingOn = target;
        }
        else
        {
            ownVoice = AudioOutput.Backend.CreateVoice(sound);
            ownVoice.Play();
        }
    }

    private void StopSound()
    {
        if (playingOn is { IsAttached: true } && playingOn.Clip == decoder?.Sound)
            playingOn.Stop();
        playingOn = null;
        ownVoice?.Dispose();
        ownVoice = null;
    }

    private void Reset()
    {
        decoder?.Dispose();
        decoder?.Sound?.Unload();
        decoder = null;
        preparing = false;
        playWhenPrepared = false;
        IsPrepared = false;
        IsPlaying = false;
        IsPaused = false;
        clock = 0;
        shown = 0;
    }

    private void Fail(string reason)
    {
        Log.Error($"video '{Url}' cannot play: {reason}");
        var handlers = ErrorReceived;
        if (handlers == null)
            return;
        try
        {
            handlers(this, reason);
        }
        catch (Exception e)
        {
            Log.Exception(e, "VideoPlayer.ErrorReceived handler");
        }
    }

    private void Raise(Action<VideoPlayer>? handlers, string what)
    {
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"VideoPlayer.{what} handler");
        }
    }

    /// <summary>The ffmpeg input for a URL: http and https as they are, files as absolute file paths; other schemes are refused.</summary>
    private static string? Input(string url, out string refusal)
    {
        refusal = "";
        if (string.IsNullOrWhiteSpace(url))
        {
            refusal = "no URL is set";
            return null;
        }
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme is "http" or "https")
                return uri.AbsoluteUri;
            if (uri.IsFile)
                return File.Exists(uri.LocalPath) ? "file:" + uri.LocalPath : Missing(uri.LocalPath, out refusal);
            refusal = $"the scheme '{uri.Scheme}' is not played (http, https and files are)";
            return null;
        }
        var path = Path.GetFullPath(url);
        return File.Exists(path) ? "file:" + path : Missing(path, out refusal);
    }

    private static string? Missing(string path, out string refusal)
    {
        refusal = $"there is no file '{path}'";
        return null;
    }
}
