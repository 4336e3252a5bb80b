using QuarnEngine.Audio;

namespace QuarnEngine;

/// <summary>What a host tells the world it creates: where the app keeps its files, who it is, how it reaches the outside.</summary>
public sealed class WorldOptions
{
    /// <summary>
    /// Name of the app: its folder under the user's data home when <see cref="DataDirectory"/> is not given.
    /// Null uses the entry assembly's name.
    /// </summary>
    public string? AppName { get; init; }

    /// <summary>Persistent data folder; null is <see cref="AppName"/> under the user's data home.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Read-only shipped content; null is "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>
    /// The app's own link scheme (without "://"), whose links <see cref="Application.OpenUrl"/> hands to
    /// <see cref="Application.OwnSchemeOpened"/>; null means the app has none.
    /// </summary>
    public string? OwnScheme { get; init; }

    /// <summary>Opens web and mail links in the system; null only logs them.</summary>
    public Action<Uri>? UrlOpener { get; init; }

    /// <summary>Where sound goes; the world disposes it with itself. Null is the silent backend.</summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>The device's wall clock; null is the system clock.</summary>
    public TimeProvider? DeviceClock { get; init; }

    /// <summary>Screen width in pixels.</summary>
    public int ScreenWidth { get; init; } = ScreenState.DefaultWidth;

    /// <summary>Screen height in pixels.</summary>
    public int ScreenHeight { get; init; } = ScreenState.DefaultHeight;

    /// <summary>Screen density.</summary>
    public float Dpi { get; init; } = Screen.DefaultDpi;

    /// <summary>Folder of the built-in resources this world loads; null is the process's <see cref="Content.Resources.Root"/>.</summary>
    public string? ResourcesFolder { get; init; }

    /// <summary>The device's model name as this world reports it; null is the process's <see cref="Device.Model"/>.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>The app's version as this world reports it; null is the process's <see cref="Device.AppVersion"/>.</summary>
    public string? AppVersion { get; init; }
}
