/*
 * Picks the ffmpeg and ffprobe programs and runs them as child processes with all three standard
 * streams redirected. VideoPlayer calls Locate first and hands the pair to VideoDecoder, which
 * uses RunAsync where it wants the whole output in memory and Start where it reads frames as they
 * arrive. After Start the caller owns the process: it closes the input, drains both outputs and
 * ends it with Kill, as RunAsync does for itself. The configured path is static, so all worlds of
 * the process share it.
 */
using System.Diagnostics;

namespace QuarnEngine.Video;

/// <summary>Finds Debian's ffmpeg and ffprobe and runs them without a shell.</summary>
internal static class FfmpegTools
{
    private static volatile string? configuredPath;

    /// <summary>See <see cref="VideoPlayer.FfmpegPath"/>.</summary>
    public static string? ConfiguredPath
    {
        get => configuredPath;
        set => configuredPath = value;
    }

    /// <summary>Looks for ffmpeg on the PATH again.</summary>
    static FfmpegTools() => ClassState.Register(typeof(FfmpegTools), Reset);

    internal static void Reset() => configuredPath = null;

    /// <summary>The ffmpeg and ffprobe programs to run, or null with the reason.</summary>
    public static (string Ffmpeg, string Ffprobe)? Locate(out string error)
    {
        error = "";
        var configured = ConfiguredPath;
        // A configured path that does not exist gives null here and does not fall back to the
        // PATH, so the error can name the wrong setting.
        string? ffmpeg = configured != null ? (File.Exists(configured) ? configured : null) : OnPath("ffmpeg");
        if (ffmpeg == null)
        {
            error = configured != null
                ? $"ffmpeg was not found at '{configured}' ({nameof(VideoPlayer)}.{nameof(VideoPlayer.FfmpegPath)})"
                : "ffmpeg was not found on the PATH; install ffmpeg (apt-get install ffmpeg) to play video";
            return null;
        }
        var dir = Path.GetDirectoryName(ffmpeg);
        var beside = dir == null ? null : Path.Combine(dir, "ffprobe");
        // The ffprobe next to the chosen ffmpeg wins over one on the PATH, which keeps the two
        // from the same installation where possible.
        string? ffprobe = beside != null && File.Exists(beside) ? beside : OnPath("ffprobe");
        if (ffprobe == null)
        {
            error = $"ffprobe was not found beside '{ffmpeg}' or on the PATH";
            return null;
        }
        return (ffmpeg, ffprobe);
    }

    public static Process Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
    }

    /// <summary>Runs to the end and gives its standard output; a failure carries the last line it printed on errors.</summary>
    public static async Task<byte[]> RunAsync(string program, IEnumerable<string> arguments, long maxBytes, CancellationToken cancel)
    {
        using var process = Start(program, arguments);
        process.StandardInput.Close();
        // Reading errors starts before the output loop, because a child that fills an undrained
        // error pipe would block and never finish its output.
        var errors = process.StandardError.ReadToEndAsync(cancel);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        try
        {
            var stdout = process.StandardOutput.BaseStream;
            int n;
            while ((n = await stdout.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                // Checked before writing, so output of exactly maxBytes passes and one byte more
                // throws; the catch below then kills the child.
                if (output.Length + n > maxBytes)
                    throw new VideoException($"{Path.GetFileName(program)} gave more than {maxBytes} bytes");
                output.Write(buffer, 0, n);
            }
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            // Disposing a Process only releases the handle, so a cancelled or failed run must end
            // the child itself.
            Kill(process);
            throw;
        }
        if (process.ExitCode != 0)
            throw new VideoException(LastLine(await errors.ConfigureAwait(false)) ?? $"{Path.GetFileName(program)} ended with code {process.ExitCode}");
        return output.ToArray();
    }

    public static string? LastLine(string text)
    {
        // Trimming also drops the carriage return and blank lines: "a\r\nb\n\n" gives "b", and
        // blank text gives null, which lets callers supply their own message.
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length == 0 ? null : lines[^1];
    }

    public static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException)
        {
            // it ended by itself meanwhile
        }
    }

    private static string? OnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Directories are tried in PATH order and the first hit wins; an unset PATH leaves nothing
        // to try and gives null.
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
