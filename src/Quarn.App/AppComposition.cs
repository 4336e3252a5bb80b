using Game;
using Microsoft.Extensions.Configuration;
using QuarnCli;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Desktop;
using QuarnEngine.Desktop.Audio;
using QuarnEngine.Hosting;
using QuarnEngine.Networking;
using QuarnPlatform.Desktop.CloudSave;
using QuarnPlatform.Desktop.Device;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Debug;
using QuarnPlatform.Desktop.Debug;
using QuarnPlatform.Desktop.WebView;

namespace QuarnApp;

/// <summary>
/// Composes the running app: the embedded development backend (unless another is given), the configuration,
/// the host (window or headless), the desktop device plugin and the "Main" scene, then runs it until it quits.
/// </summary>
public sealed class AppComposition(AppOptions options)
{
    /// <summary>The scene root template among the built-in resources.</summary>
    public const string SceneTemplate = "Scene/Main";

    /// <summary>The app's name: its data folder under the user's data home and its window's title.</summary>
    public const string AppName = "Quarn";

    /// <summary>The app's own link scheme, of its deep links ("quarn://openStore").</summary>
    public const string OwnScheme = "quarn";

    // the start screen's backdrop, darkest end: the launch frame leads into the scene's first frame without a flash
    private static readonly Color LaunchColor = Color.FromBytes(0x16, 0x23, 0x3A);

    private Main? main;
    private Task<DevServerInstance>? backendStart;
    private System.Net.Sockets.Socket? listenSocket;
    private Task<Template?>? sceneReading;
    private bool jitProfileStarted;

    /// <summary>
    /// Runs the app to its end; the exit code of the process. A start-up failure a user can cause (the data
    /// folder, the window, the embedded backend) is one line on the error output and a non-zero code.
    /// </summary>
    public async Task<int> RunAsync()
    {
        string dataDir = options.DataDir ?? AppPaths.DefaultPersistentData(AppName);
        jitProfileStarted = StartupJitProfile.TryStart(dataDir);
        // the data folder, the settings and the backend's start need neither the window nor its device: they run on
        // a worker while SDL and Mesa bring the window up, and the window shows only once they are done (headless
        // waits for them first). Until then the log is held: a refused start is told in its one line alone
        var log = new HeldLogOutput(Console.Out);
        Log.Output = log;
        var preparing = Task.Run(() => Prepare(dataDir));
        _ = preparing.ContinueWith(done =>
        {
            if (done.Exception?.GetBaseException() is StartRefusedException)
                log.Drop();
            else
                log.Release();
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        using var signals = new ShutdownSignals(AppOptions.Name);
        try
        {
            bool ConfigureBackend()
            {
                string backend;
                if (options.Backend != null)
                    backend = options.Backend;
                else if (listenSocket != null)
                {
                    backend = EmbeddedBackend.Address(listenSocket);
                    Log.Info($"Development backend at {backend}");
                }
                else
                {
                    // no socket of our own (a host that is not an IP address): the server's start says why, or where it listens
                    try
                    {
                        // The host calls this before the scene's first frame, which needs the address; the server
                        // starts on the pool, where no context waits on this thread, so the wait ends with the start.
#pragma warning disable RS0030
                        backend = BackendAddress(backendStart!.GetAwaiter().GetResult());
#pragma warning restore RS0030
                    }
                    catch (Exception e)
                    {
                        Console.Error.WriteLine(EmbeddedBackend.StartFailure(e));
                        return false;
                    }
                }
                Configure(backend);
                return true;
            }
            int exit = options.Headless ? RunHeadless(dataDir, preparing, ConfigureBackend, signals.Token) : RunWindow(dataDir, preparing, ConfigureBackend, signals.Token);
            return signals.ExitCode ?? exit;
        }
        catch (StartRefusedException e)
        {
            Console.Error.WriteLine($"{AppOptions.Name}: {e.Message}");
            return ExitCodes.Usage;
        }
        finally
        {
            // what the preparation started is stopped only once it is known
            await Task.WhenAny(preparing);
            if (backendStart != null)
                await StopBackendAsync(backendStart);
            listenSocket?.Dispose();
        }
    }

    // A start a user's own input refuses (the data folder, the settings) is a StartRefusedException with its line.
    private void Prepare(string dataDir)
    {
        if (!DataFolder.Prepare(dataDir, "--data-dir", out var folderError))
            throw new StartRefusedException(folderError);
        if (!jitProfileStarted)
            StartupJitProfile.TryStart(dataDir);

        IConfiguration settings;
        try
        {
            settings = AppConfig.CreateSettingsBuilder().AddCommandLine([.. options.Configuration]).Build();
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or IOException)
        {
            throw new StartRefusedException($"the settings cannot be read: {e.Message}", e);
        }
        NetworkTrust.Apply(settings);
        if (options.Backend != null)
            return;
        // the embedded backend starts while the window opens and the scene is built: its socket is bound first,
        // so the scene has its address at once and its first requests wait in the socket's queue
        DevServerOptions serverOptions;
        try
        {
            serverOptions = DevServerOptions.FromConfiguration(settings);
        }
        catch (FormatException e)
        {
            throw new StartRefusedException(e.Message, e);
        }
        serverOptions.Port = 0;
        // on loopback inside the game's own process there is no one to protect the connection from
        serverOptions.Certificate = serverOptions.CertificateKey = null;
        // a backend on the game's own file shares its database with no other instance: its push streams need not look
        serverOptions.SoleInstance = serverOptions.Database == null && serverOptions.DataDir == null;
        serverOptions.DataDir ??= Path.Combine(dataDir, "DevServer");
        listenSocket = EmbeddedBackend.TryBind(serverOptions.Host);
        serverOptions.ListenSocket = listenSocket;
        backendStart = Task.Run(() => DevServerHost.StartAsync(serverOptions));
    }

    private static async Task StopBackendAsync(Task<DevServerInstance> start)
    {
        DevServerInstance server;
        try
        {
            server = await start;
        }
        catch (Exception)
        {
            return; // it never started, and the run already said why
        }
        try
        {
            await server.DisposeAsync();
            Log.Info("Development backend stopped");
        }
        catch (Exception e)
        {
            Log.Exception(e, "stopping the development backend");
        }
    }

    private static string BackendAddress(DevServerInstance server)
    {
        string backend = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        Log.Info($"Development backend at {backend}");
        return backend;
    }

    /// <summary>
    /// Composes the game onto the world of a host the caller has created and runs (tests step a
    /// <see cref="HeadlessHost"/>): the configuration against <c>--backend</c>, the device plugin with
    /// <paramref name="presenter"/>, and the scene. Answers the scene root, or null when the scene could not be built.
    /// </summary>
    public Main? ComposeOnto(IAlertPresenter presenter)
    {
        ArgumentNullException.ThrowIfNull(presenter);
        if (options.Backend == null)
            throw new InvalidOperationException("composing onto a given host needs a backend address (--backend); only RunAsync starts the embedded one");
        Configure(options.Backend);
        if (presenter is WindowAlertPresenter windowAlerts)
            windowAlerts.HoldWhile ??= () => main?.serviceLocator?.UI.queue.Entries.Count > 0;
        var monetization = MonetizationComposition.Build(window: false, options.Configuration, () => main, presenter);
        // a caller that draws alerts in a window has a player to ask; one that answers them itself does not
        return BuildScene(monetization, clipboard: null, window: presenter is WindowAlertPresenter) != null ? main : null;
    }

    // The backend address goes in first, so an address given as configuration still wins.
    private void Configure(string backend) =>
        AppConfig.Configure(AppConfig.CreateSettingsBuilder()
            .AddInMemoryCollection([new(AppConfig.SettingsSection + ":vendrelEndpoint", backend)])
            .AddCommandLine([.. options.Configuration])
            .Build());

    private int RunHeadless(string dataDir, Task preparing, Func<bool> configureBackend, CancellationToken stop)
    {
        Join(preparing);
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            AppName = AppName,
            OwnScheme = OwnScheme,
            DataDirectory = dataDir,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Dpi = options.Dpi ?? Screen.DefaultDpi,
            DeviceClock = TimeProvider.System,
        });
        if (!configureBackend())
            return ExitCodes.Failed;
        var monetization = MonetizationComposition.Build(window: false, options.Configuration, () => main, new HeadlessAlertPresenter { AutoDismiss = true });
        if (BuildScene(monetization, clipboard: null, window: false) is not { } control)
            return ExitCodes.Failed;
        host.RunRealTime(stop);
        return control.ExitCode;
    }

    private int RunWindow(string dataDir, Task preparing, Func<bool> configureBackend, CancellationToken stop)
    {
        DisplayCheck.Announce(AppOptions.Name, Console.Out, "--headless");
        // the scene's template and its pictures are read and decoded while SDL and Mesa bring the window up (the
        // pixels go to the GPU on the main thread at the first draw), and the HTTP stack of the scene's first
        // request is loaded there too
        StartupComponents.Register();
        sceneReading = Task.Run(() =>
        {
            var template = Resources.Preload(SceneTemplate);
            WebRequest.Prepare();
            return template;
        });
        // the store's settings file too: its first open took a main-thread stretch before the scene's first frame
        var store = MonetizationComposition.ReadStore(window: true, options.Configuration, dataDir);
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                AppName = AppName,
                OwnScheme = OwnScheme,
                OpenAudio = MonoGameAudioBackend.CreateOrSilent,
                DataDirectory = dataDir,
                Width = options.ScreenWidth,
                Height = options.ScreenHeight,
                Dpi = options.Dpi ?? Screen.DefaultDpi,
                StartedBeside = preparing,
                LaunchColor = LaunchColor,
            });
        }
        catch (DesktopUnavailableException e)
        {
            Console.Error.WriteLine($"{AppOptions.Name}: {e.Message}; or run without a window with --headless");
            return ExitCodes.Failed;
        }
        using (host)
        {
            if (!configureBackend())
                return ExitCodes.Failed;
            // a device alert waits while the game shows a popup or panel (the welcome back, a service popup)
            var windowAlerts = new WindowAlertPresenter { HoldWhile = () => main?.serviceLocator?.UI.queue.Entries.Count > 0 };
            var monetization = MonetizationComposition.Build(store, () => main, windowAlerts);
            if (BuildScene(monetization, new DesktopClipboard(), window: true) is not { } control)
                return ExitCodes.Failed;
            host.Run(stop);
            return control.ExitCode;
        }
    }

    // A backend that fails to start after the scene has its address ends the run as a failure at the start did.
    private void WatchBackend(RunControl run)
    {
        if (backendStart == null || listenSocket == null || World.Current is not { } world)
            return;
        var frames = world.Dispatcher;
        var socket = listenSocket;
        backendStart.ContinueWith(start =>
        {
            if (start.Exception?.GetBaseException() is not { } e)
                return;
            // nobody will answer: requests in the queue are refused rather than left waiting
            socket.Dispose();
            frames.Post(() =>
            {
                Console.Error.WriteLine(EmbeddedBackend.StartFailure(e));
                run.RequestExit(ExitCodes.Failed);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // The read runs on the pool and never waits on this thread, so the wait ends with it; a failed read already
    // said why in the log.
#pragma warning disable RS0030
    private static Template? SceneRead(Task<Template?> reading) => reading.GetAwaiter().GetResult();

    // the preparation runs on the pool as well; a refused start comes out of it as its own exception
    private static void Join(Task preparing) => preparing.GetAwaiter().GetResult();
#pragma warning restore RS0030

    // Answers the control that ends the run, or null when the scene could not be built.
    // With a window the player is asked before the social network gets anything; with none the preset answers.
    private RunControl? BuildScene(MonetizationServices monetization, ITextClipboard? clipboard, bool window)
    {
        StartupComponents.Register();
        var world = World.Current ?? throw new InvalidOperationException("the scene is built on the thread of its host's world");
        var plugin = new DesktopDevicePlugin(new DesktopDevicePluginOptions
        {
            BackendAddress = () => AppConfig.Instance.GetVendrelEndpoint(),
            // a reachable backend is probed again after 30 s, one gone every 5 s (docs/device.md)
            ReachableProbePeriodSeconds = 30,
            Presenter = monetization.Alerts,
            RestartHook = () => ProcessRestart.RestartAndQuit(),
        });
        var engagement = DesktopEngagement.Compose(new DesktopEngagementOptions
        {
            DataFolder = AppPaths.PersistentData,
            ConsentDialog = window ? new WindowConsentDialog() : new PresetConsentDialog(),
        });
        string cloudSaveDir = AppPaths.PersistentData;
        string? chromium = PlaywrightWebViewBrowser.FindChromium();
        if (chromium == null)
            Log.Warning("No Chromium found: web pages open in the system browser");
        // every platform service of the run, handed to its world once, before the scene's managers start
        new PlatformServices
        {
            DeviceBridge = new DesktopDeviceBridge(plugin),
            Store = monetization.Store,
            AdNetwork = monetization.Network,
            WebViewBrowser = () => chromium == null ? null : new PlaywrightWebViewBrowser(chromium, Application.OwnScheme ?? OwnScheme),
            Clipboard = clipboard,
            ObjectStores = store => CloudSaveStores.Create(store, cloudSaveDir),
            Engagement = engagement.Sdks,
        }.HandTo(world);

        var run = RunControl.Create(options.Run);
        WatchBackend(run);
        var control = new SceneObject("AppControl") { KeepAcrossLoads = true }.AddComponent<AppControl>();
        control.Configure(options, () => main, run);
        control.SceneObject.AddComponent<EngagementKeys>().Configure(() => main, options.OpenAtReady);

        var template = sceneReading != null ? SceneRead(sceneReading) : Resources.Load<Template>(SceneTemplate);
        main = template?.Instantiate(null, "Main")?.GetComponent<Main>();
        if (main == null)
        {
            Log.Error($"The scene '{SceneTemplate}' could not be built; see the lines above");
            return null;
        }
        Log.Info($"Scene '{SceneTemplate}' built");
        if (options.LaunchLink != null)
            plugin.ReceiveUrl(options.LaunchLink);
        return run;
    }
}
