using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using QuarnEngine.Audio;

namespace QuarnEngine.Video;

/// <summary>
/// Decodes one video on worker threads: ffprobe for its facts, ffmpeg for its sound (whole, as 16-bit stereo) and
/// for its pictures (RGBA frames through a pipe, a few buffered ahead). The player takes frames on the main thread.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    private const int BufferedFrames = 4;
    private const int SoundRate = 44_100;

    private readonly BlockingCollection<byte[]> frames = new(BufferedFrames);
    private readonly ConcurrentBag<byte[]> spare = [];
    private readonly CancellationTokenSource cancel = new();
    private Process? video;
    private volatile bool ended;

    public VideoInfo? Info { get; private set; }

    public AudioClip? Sound { get; private set; }

    /// <summary>True once every frame was read; the frames taken so far are then all there is.</summary>
    public bool Ended => ended;

    public int FrameBytes => Info == null ? 0 : Info.Width * Info.Height * 4;

    /// <summary>
    /// Starts in the background. <paramref name="prepared"/> runs (on a worker) once the facts, the sound and the
    /// first frame are in; <paramref name="failed"/> with a reason instead when it cannot play.
    /// </summary>
    public void Start(string input, (string Ffmpeg, string Ffprobe) tools, bool withSound, Action prepared, Action<string> failed)
    {
        var token = cancel.Token;
        Task.Run(async () =>
        {
            try
            {
                await Run(input, tools, withSound, prepared, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
            catch (VideoException e)
            {
                failed(e.Message);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or ObjectDisposedException)
            {
                if (!token.IsCancellationRequested)
                    failed(e.Message);
            }
        }, token);
    }

    public bool TryTakeFrame(out byte[] frame) => frames.TryTake(out frame!);

    public void Recycle(byte[] frame) => spare.Add(frame);

    public void Dispose()
    {
        cancel.Cancel();
        if (video != null)
            FfmpegTools.Kill(video);
        while (frames.TryTake(out _))
        {
        }
    }

    private async Task Run(string input, (string Ffmpeg, string Ffprobe) tools, bool withSound, Action prepared, CancellationToken token)
    {
        var network = input.StartsWith("http", StringComparison.Ordinal) ? (string[])["-rw_timeout", "15000000"] : [];
        var probe = await FfmpegTools.RunAsync(tools.Ffprobe,
            ["-v", "error", .. network, "-print_format", "json", "-show_streams", "-show_format", "--", input], 1 << 20, token).ConfigureAwait(false);
        var info = VideoInfo.Parse(probe);
        Info = info;

        if (withSound && info.HasAudio)
        {
            long max = (long)AudioClip.MaxSamples * 2;
            var pcm = await FfmpegTools.RunAsync(tools.Ffmpeg,
                ["-nostdin", "-v", "error", .. network, "-i", input, "-vn", "-f", "s16le", "-acodec", "pcm_s16le", "-ac", "2", "-ar", SoundRate.ToString(CultureInfo.InvariantCulture), "pipe:1"],
                max, token).ConfigureAwait(false);
            var samples = new short[pcm.Length / 4 * 2];
            Buffer.BlockCopy(pcm, 0, samples, 0, samples.Length * 2);
            Sound = new AudioClip("video sound", 2, SoundRate, samples);
        }

        video = FfmpegTools.Start(tools.Ffmpeg, ["-nostdin", "-v", "error", .. network, "-i", input, "-an", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        video.StandardInput.Close();
        var errors = video.StandardError.ReadToEndAsync(token);
        var stdout = video.StandardOutput.BaseStream;
        int size = FrameBytes;
        bool first = true;
        while (true)
        {
            var buffer = spare.TryTake(out var reused) ? reused : new byte[size];
            int read = await stdout.ReadAtLeastAsync(buffer, size, throwOnEndOfStream: false, token).ConfigureAwait(false);
            if (read < size)
                break;
            frames.Add(buffer, token);
            if (first)
            {
                first = false;
                prepared();
            }
        }
        await video.WaitForExitAsync(token).ConfigureAwait(false);
        if (first)
            throw new VideoException(FfmpegTools.LastLine(await errors.ConfigureAwait(false)) ?? "it gave no picture");
        ended = true;
    }
}
