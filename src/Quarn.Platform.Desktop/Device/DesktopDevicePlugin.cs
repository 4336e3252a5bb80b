using System.Globalization;
using System.Text.Json;
using QuarnEngine;
using QuarnFramework.Native;
using M = QuarnFramework.Native.DevicePluginMethod;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// The device plugin on the desktop. It answers every method of the plugin by name, with the plugin's argument
/// and result types, and sends the plugin's messages to the scene object "Main" on the main thread. Its state
/// (local notifications, the game service, shares) lives in the "device" folder of the app's data folder.
/// Nothing works before "_init", which needs a running world.
/// </summary>
public sealed partial class DesktopDevicePlugin : IDevicePlugin
{
    /// <summary>Folder of the plugin's files inside the app's data folder.</summary>
    public const string FolderName = "device";

    private static readonly JsonSerializerOptions messageJson = new() { IncludeFields = true };

    private readonly DesktopDevicePluginOptions options;
    private readonly Dictionary<string, Func<PluginArguments, object?>> methods;

    private World? world;
    private DeviceMessenger? messenger;
    private string? launchUrl;
    private string dataFolder = "";
    private string deviceFolder = "";
    private ConnectivityMonitor? connectivity;
    private readonly Queue<Action> afterFirstProbe = new();
    private LocalNotificationStore? notifications;
    private GameServiceStore? gameService;
    private ShareService? shares;
    private bool verbose;
    private bool fromBackground;
    private int launchedFromType;

    /// <summary>Creates the plugin; it does nothing until the game calls "_init".</summary>
    public DesktopDevicePlugin(DesktopDevicePluginOptions? options = null)
    {
        this.options = options ?? new DesktopDevicePluginOptions();
        Presenter = this.options.Presenter ?? new HeadlessAlertPresenter { AutoDismiss = true };
        methods = Methods();
    }

    /// <summary>Where alerts and notices are shown.</summary>
    public IAlertPresenter Presenter { get; }

    /// <summary>True once "_init" ran.</summary>
    public bool IsStarted => world != null;

    internal int ProbesCompleted => connectivity?.ProbesCompleted ?? 0;

    /// <inheritdoc />
    public void Call(string method, params object[] args) => Invoke(method, args);

    /// <inheritdoc />
    public T Call<T>(string method, params object[] args)
    {
        var result = Invoke(method, args);
        return result is T value
            ? value
            : throw new InvalidCastException($"{method} answers {result?.GetType().Name ?? "nothing"}, not {typeof(T).Name}");
    }

    /// <summary>
    /// The back button: closes the topmost alert when one is open, else sends OnBackButtonPressed "1". The plugin
    /// calls it itself in the frame the engine's back button (Escape) goes down; a host with another back source
    /// may call it too, on the main thread.
    /// </summary>
    public void PressBack()
    {
        if (messenger == null)
            return;
        if (!Presenter.DismissTop())
            messenger.Send(DeviceMessage.OnBackButtonPressed, "1");
    }

    /// <summary>
    /// The app was opened with a link of its own scheme (for example a command-line argument). A link that comes
    /// before the game has started the plugin is kept and sent once it has.
    /// </summary>
    public void ReceiveUrl(string url)
    {
        if (messenger == null)
        {
            launchUrl = url;
            return;
        }
        var own = Application.OwnScheme;
        if (own == null || !IsOwnLink(url, own))
        {
            Log.Warning(own == null ? "opening link ignored: the app has no link scheme of its own" : $"opening link ignored: not a '{own}' link");
            return;
        }
        messenger.Send(DeviceMessage.OnReceiveURLScheme, url);
    }

    /// <summary>The longest opening link passed on.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>
    /// Whether <paramref name="url"/> is a link of the app's own scheme: "scheme://" and then printable text with no
    /// space, as the game's own grammar reads it ("quarn://purchase:tolvikcon"). Not read as a web address: the
    /// web form would take "purchase:tolvikcon" for a host and a port and refuse every id that is not a number.
    /// </summary>
    public static bool IsOwnLink(string? url, string scheme)
    {
        ArgumentNullException.ThrowIfNull(scheme);
        if (url == null || url.Length > MaxLinkLength || !url.StartsWith(scheme + "://", StringComparison.OrdinalIgnoreCase))
            return false;
        foreach (char c in url)
        {
            if (c <= ' ' || c == '\u007f' || char.IsWhiteSpace(c) || char.IsControl(c))
                return false;
        }
        return url.Length > scheme.Length + 3;
    }

    /// <summary>A data-only push arrived (from the push service's stand-in).</summary>
    public void ReceiveSilentPush(string json) => messenger?.Send(DeviceMessage.OnReceivedSilentPush, json ?? "");

    /// <summary>Per-frame work: connectivity probes and notifications whose time has come.</summary>
    internal void Tick()
    {
        connectivity?.Tick(Time.Now);
        var due = notifications?.TakeDue(DeviceClock.UtcNow);
        if (due == null)
            return;
        foreach (var n in due)
        {
            var type = n.Type.ToString(CultureInfo.InvariantCulture);
            Presenter.ShowNotice(n.Title, n.Message, () => messenger!.Send(DeviceMessage.OnReceivedLocalNotification, type));
        }
    }

    /// <summary>The app goes to the background or returns.</summary>
    internal void OnAppPause(bool paused)
    {
        // set on the way out, so that a resume handler that runs before this one still sees it
        if (paused)
            fromBackground = true;
        connectivity?.SetPaused(paused);
    }

    private object? Invoke(string method, object[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (!methods.TryGetValue(method, out var run))
            throw new MissingMethodException($"the device plugin has no method {method}");
        if (world == null && method != M.Init)
            throw new InvalidOperationException($"{method} called before {M.Init}");
        if (verbose)
            Log.Debug($"device plugin {method}");
        return run(new PluginArguments(method, args ?? []));
    }

    private void Start(bool verboseLog)
    {
        if (world != null)
        {
            Log.Warning($"{M.Init} called again; ignored");
            return;
        }
        var running = World.Current ?? throw new InvalidOperationException("the device plugin needs a running world");
        verbose = verboseLog;
        messenger = new DeviceMessenger(running);
        dataFolder = AppPaths.PersistentData;
        deviceFolder = Path.Combine(dataFolder, FolderName);
        connectivity = new ConnectivityMonitor(running, options.BackendAddress, options.ProbePeriodSeconds,
            options.ReachableProbePeriodSeconds ?? options.ProbePeriodSeconds, options.ProbeTimeout,
            up => messenger.Send(DeviceMessage.OnInternetAvailabilityChanged, up ? "1" : "0"));
        notifications = new LocalNotificationStore(Path.Combine(deviceFolder, "notifications.json"));
        // one that fired while the app was closed is what the player "opened the app from"
        var firedWhileClosed = notifications.TakeDue(DeviceClock.UtcNow);
        if (firedWhileClosed != null)
            launchedFromType = firedWhileClosed[^1].Type;
        gameService = new GameServiceStore(Path.Combine(deviceFolder, "game-service.json"), AccountName());
        shares = new ShareService(dataFolder, Path.Combine(deviceFolder, "shares"), options.Clipboard ?? new SystemClipboard(), messenger);
        var holder = new SceneObject("DesktopDevicePlugin") { KeepAcrossLoads = true };
        holder.AddComponent<DesktopDeviceAgent>().Plugin = this;
        world = running;
        connectivity.Tick(Time.Now);
        if (launchUrl is { } opened)
        {
            launchUrl = null;
            ReceiveUrl(opened);
        }
    }

    private static string AccountName()
    {
        var user = Environment.UserName;
        return string.IsNullOrWhiteSpace(user) ? "player" : user;
    }
}
