namespace QuarnEngine.Tests.Video;

/// <summary>ffmpeg for making test media; tests that need it skip when it is missing.</summary>
internal static class Ffmpeg
{
    public static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "ffmpeg");
            // Both tools must sit in the same directory, otherwise the search moves on.
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir, "ffprobe")))
                return candidate;
        }
        return null;
    }

    public static void Run(string ffmpeg, params string[] arguments)
    {
        using var child = ChildProgram.Start(ffmpeg, ["-nostdin", "-v", "error", "-y", .. arguments]);
        // a limit far above any test clip's encoding, so that a stuck encoder fails instead of holding the run
        var run = child.End(300);
        Assert.True(run.ExitCode == 0, $"ffmpeg failed ({run.ExitCode}): {string.Join('\n', run.ErrorLines)}");
    }
}
