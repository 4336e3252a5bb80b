namespace QuarnTests.Support;

/// <summary>Whether Debian's ffmpeg and ffprobe, which play videos, are on the PATH.</summary>
public static class Ffmpeg
{
    public static bool IsInstalled =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => File.Exists(Path.Combine(dir, "ffmpeg")) && File.Exists(Path.Combine(dir, "ffprobe")));

    public static void SkipUnlessInstalled()
    {
        if (!IsInstalled)
            Assert.Skip("ffmpeg is not installed; video tests need it (apt-get install ffmpeg)");
    }
}
