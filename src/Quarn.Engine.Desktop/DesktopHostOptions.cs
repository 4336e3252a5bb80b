using QuarnEngine.Audio;

namespace QuarnEngine.Desktop;

/// <summary>Settings of a <see cref="DesktopHost"/>.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>Persistent data folder; null is <see cref="AppName"/> under the user's data home.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Read-only shipped content; null is "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssets { get; init; }

    /// <summary>Name of the app: its data folder's name and the window's title unless <see cref="Title"/> is given. Null is the entry assembly's name.</summary>
    public string? AppName { get; init; }

    /// <summary>The app's own link scheme, or null for none (see <see cref="WorldOptions.OwnScheme"/>).</summary>
    public string? OwnScheme { get; init; }

    /// <summary>Opens web and mail links; null hands them to the desktop (xdg-open).</summary>
    public Action<Uri>? UrlOpener { get; init; }

    /// <summary>
    /// Where sound goes; the world disposes it. Null is the silent backend; <see cref="Audio.MonoGameAudioBackend.CreateOrSilent"/>
    /// plays on the sound card.
    /// </summary>
    public IAudioBackend? AudioBackend { get; init; }

    /// <summary>
    /// Opens the sound device when <see cref="AudioBackend"/> is null: run on a worker thread while the window and
    /// its graphics device are created, since opening a device takes a while and needs neither. The world disposes
    /// what it answers; if it throws, the world is silent and the failure is one log line.
    /// </summary>
    public Func<IAudioBackend>? OpenAudio { get; init; }

    /// <summary>Width of the window's drawing area in pixels.</summary>
    public int Width { get; init; } = 450;

    /// <summary>Height of the window's drawing area in pixels.</summary>
    public int Height { get; init; } = 800;

    /// <summary>Screen density reported to the game.</summary>
    public float Dpi { get; init; } = Screen.DefaultDpi;

    /// <summary>Window title; null is <see cref="AppName"/>.</summary>
    public string? Title { get; init; }

    /// <summary>Whether the user may resize the window.</summary>
    public bool Resizable { get; init; } = true;

    /// <summary>
    /// True draws with no display at all (SDL's offscreen driver over EGL); false needs a display; null (the
    /// default) goes offscreen when neither DISPLAY nor WAYLAND_DISPLAY is set.
    /// </summary>
    public bool? Offscreen { get; init; }

    /// <summary>
    /// Whether the window's own mouse and keyboard feed <see cref="Input"/>. Tests that feed input themselves turn it
    /// off so that a pointer resting over the window cannot interfere.
    /// </summary>
    public bool WindowInput { get; init; } = true;

    /// <summary>
    /// Work the caller started beside the window's creation that must end before the window shows (an app's data
    /// folder, settings and backend socket need neither the window nor its device). The host waits for it once the
    /// device exists; when it failed, the window closes unseen and the start throws its exception as it is.
    /// </summary>
    public Task? StartedBeside { get; init; }

    /// <summary>
    /// Colour of the launch frame: the window is cleared to it and shown the moment it appears, before the world
    /// and the first scene exist, so that it never shows an undrawn area while they are built (as a phone shows an
    /// app's launch screen). Null shows nothing before the first frame. Not drawn offscreen.
    /// </summary>
    public Color? LaunchColor { get; init; }

    /// <summary>Colour the screen is cleared to before the draw list is drawn.</summary>
    public Color ClearColor { get; init; } = Color.Black;

    /// <summary>Folder of the default font family (DejaVuSans*.ttf); null finds the shipped fonts.</summary>
    public string? FontDirectory { get; init; }

    /// <summary>Folder of the built-in resources of this host's world; null is the process's.</summary>
    public string? ResourcesFolder { get; init; }

    /// <summary>The device's model name this host's world reports; null is the process's.</summary>
    public string? DeviceModel { get; init; }

    /// <summary>The app's version this host's world reports; null is the process's.</summary>
    public string? AppVersion { get; init; }

    /// <summary>The device clock; null uses the system clock.</summary>
    public TimeProvider? DeviceClock { get; init; }
}
