/*
 * Wires a headless host, a hand-moved clock, the device plugin, its bridge, the native wrapper and
 * a recording "Main" into one app that a test can drive. Calls on Wrapper go down through the
 * bridge to Plugin, and answers come back as named messages that Main records. WaitFor steps
 * frames until enough of them have arrived. Dispose closes the host before it deletes the folder.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>
/// A headless app with the desktop device plugin behind the device bridge and a recording "Main". Owns a data
/// folder unless given one (a second fixture on the same folder is the app started again).
/// </summary>
public sealed class DeviceFixture : IDisposable
{
    /// <summary>
    /// A fixed instant, so that times computed from the clock come out the same on each run.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Set only when the fixture made the folder itself. Null tells Dispose to leave a caller's
    /// folder alone, so that another fixture can open it.
    /// </summary>
    private readonly string? ownedFolder;
    /// <summary>
    /// Field initialisers run before the constructor's body, so the capture is in place while the
    /// host and the plugin start.
    /// </summary>
    private readonly LogCapture log = new();

    public DeviceFixture(string? dataFolder = null, DateTimeOffset? clockStart = null, Func<string?>? backendAddress = null,
        double probePeriodSeconds = 3600, IClipboard? clipboard = null, Action? restartHook = null, IReadOnlyList<string>? applicationFolders = null,
        IAlertPresenter? presenter = null, double? reachableProbePeriodSeconds = null)
    {
        if (dataFolder == null)
        {
            dataFolder = ownedFolder = NewTempFolder("quarn-device-");
        }
        DataFolder = dataFolder;
        Clock = new ManualDeviceClock(clockStart ?? Start);
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = dataFolder, DeviceClock = Clock, OwnScheme = "quarn" });
        Clipboard = clipboard ?? new RecordingClipboard();
        Plugin = new DesktopDevicePlugin(new DesktopDevicePluginOptions
        {
            BackendAddress = backendAddress ?? (() => null),
            ProbePeriodSeconds = probePeriodSeconds,
            ReachableProbePeriodSeconds = reachableProbePeriodSeconds,
            ProbeTimeout = TimeSpan.FromSeconds(2),
            Presenter = presenter ?? Presenter,
            Clipboard = Clipboard,
            RestartHook = restartHook,
            ApplicationFolders = applicationFolders ?? [],
        });
        Wrapper = new NativeWrapper(new DesktopDeviceBridge(Plugin), "com.quarnstudio.tycoon", "https://example.org/rate");
        Main = new SceneObject("Main").AddComponent<MainRecorder>();
        Main.Wrapper = Wrapper;
        Wrapper.Init(Main, _ => { });
    }

    public string DataFolder { get; }
    public string DeviceFolder => Path.Combine(DataFolder, DesktopDevicePlugin.FolderName);
    public ManualDeviceClock Clock { get; }
    public HeadlessHost Host { get; }
    /// <summary>
    /// Gets the alerts only if no other presenter was passed in; otherwise it stays empty.
    /// </summary>
    public HeadlessAlertPresenter Presenter { get; } = new();
    public IClipboard Clipboard { get; }
    public DesktopDevicePlugin Plugin { get; }
    public NativeWrapper Wrapper { get; }
    public MainRecorder Main { get; }

    public IReadOnlyList<LogMessage> Logs
    {
        get => log.Lines;
    }

    /// <summary>
    /// The GUID keeps folders of parallel runs apart. The caller has to delete the folder.
    /// </summary>
    public static string NewTempFolder(string prefix)
    {
        var path = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Steps frames until "Main" has received <paramref name="count"/> messages of that name.</summary>
    public IReadOnlyList<string> WaitFor(string message, int count = 1)
    {
        // Counts from the fixture's start, not from this call, so waiting for a second message
        // takes a count of 2. Several may land in one frame, hence the >=, and the list returned
        // can be longer than asked for.
        Assert.True(Host.RunUntil(() => Main.Of(message).Count >= count), $"{message} did not arrive {count} time(s)");
        return Main.Of(message);
    }

    public void Dispose()
    {
        log.Dispose();
        Host.Dispose();
        if (ownedFolder != null)
            Directory.Delete(ownedFolder, recursive: true);
    }
}
