using QuarnEngine.Audio;

namespace QuarnEngine.Hosting;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    /// <summary>Persistent data folder; null makes a fresh temporary folder that the host deletes on dispose.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Read-only shipped content; null is "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>Name of the app (see <see cref="WorldOptions.AppName"/>).</summary>
    public string? AppName { get; init; }

    /// <summary>The app's own link scheme, or null for none (see <see cref="WorldOptions.OwnScheme"/>).</summary>
    public string? OwnScheme { get; init; }

    /// <summary>Opens web and mail links; null only logs them.</summary>
    public Action<Uri>? UrlOpener { get; init; }

    /// <summary>Where sound goes; null is the silent backend. The world disposes it.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = ScreenState.DefaultWidth;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = ScreenState.DefaultHeight;

    /// <summary>Screen density.</summary>
    public float Dpi { get; init; } = Screen.DefaultDpi;

    /// <summary>The device clock; null uses a <see cref="ManualDeviceClock"/> at 2026-01-01 00:00 UTC.</summary>
    public TimeProvider? DeviceClock { get; init; }

    /// <summary>
    /// Folder of the default font family (DejaVuSans*.ttf); null looks for the shipped fonts beside the executable
    /// or in content/fonts above it.
    /// </summary>
    public string? FontDirectory { get; init; }

    /// <summary>Folder of the built-in resources of this host's world; null is the process's.</summary>
    public string? ResourcesFolder { get; init; }

    /// <summary>The device's model name this host's world reports; null is the process's.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>The app's version this host's world reports; null is the process's.</summary>
    public string? AppVersion { get; init; }

    /// <summary>
    /// Real time that <see cref="HeadlessHost.RunUntil"/> gives outside work (loopback HTTP, files, other threads)
    /// before it gives up, when the call does not say: its game-time budget does not end it sooner. 3 seconds.
    /// </summary>
    public TimeSpan RealTimeAllowance { get; init; } = TimeSpan.FromSeconds(3);

    internal WorldOptions ToWorldOptions(string dataDirectory, TimeProvider clock) => new()
    {
        AppName = AppName,
        DataDirectory = dataDirectory,
        StreamingAssets = StreamingAssets,
        OwnScheme = OwnScheme,
        UrlOpener = UrlOpener,
        AudioBackend = AudioBackend,
        DeviceClock = clock,
        ScreenWidth = ScreenWidth,
        ScreenHeight = ScreenHeight,
        Dpi = Dpi,
        ResourcesFolder = ResourcesFolder,
        DeviceModel = DeviceModel,
        AppVersion = AppVersion,
    };
}
