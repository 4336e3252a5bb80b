namespace QuarnCli;

/// <summary>The options every program shares: the screen, its density, and how a run ends.</summary>
public sealed record RunOptions
{
    /// <summary>Window or screen width in pixels.</summary>
    public int ScreenWidth { get; init; }

    /// <summary>Window or screen height in pixels.</summary>
    public int ScreenHeight { get; init; }

    /// <summary>Screen density; null leaves the host's default.</summary>
    public float? Dpi { get; init; }

    /// <summary>Real seconds after which the run quits through the quit path; null runs until closed.</summary>
    public double? ExitAfterSeconds { get; init; }

    /// <summary>A .png, .jpg or .jpeg file the last frame is saved to just before quitting.</summary>
    public string? ScreenshotPath { get; init; }
}
