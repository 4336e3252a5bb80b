namespace Quarn.Engine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Persistent data folder; null makes a fresh temporary folder that the host deletes on dispose.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = 450;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = 800;

    /// <summary>Screen density.</summary>
    public float Dpi { get; init; } = Screen.DefaultDpi;

    /// <summary>The device clock; null uses a <see cref="ManualDeviceClock"/> at 2026-01-01 00:00 UTC.</summary>
    public TimeProvider? DeviceClock { get; init; }

    /// <summary>
    /// Folder of the default font family (DejaVuSans*.ttf); null looks for the shipped fonts beside the executable
    /// or in content/fonts above it.
    /// </summary>
    public string? FontDirectory { get; init; }
}
