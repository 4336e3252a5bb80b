using Game;
using Microsoft.Extensions.Configuration;
using Quarn.DevServer;
using Quarn.Engine;
using Quarn.Engine.Content;
using Quarn.Engine.Desktop;
using Quarn.Engine.Hosting;
using Quarn.Platform.Desktop.CloudSave;
using Quarn.Platform.Desktop.Device;
using Quarn.Platform.Desktop.WebView;
using QuarnFramework.Config;
using QuarnFramework.Online;

namespace Quarn.App;

/// <summary>
/// Composes the running app: the embedded development backend (unless another is given), the configuration,
/// the host (window or headless), the desktop device plugin and the "Main" scene, then runs it until it quits.
/// </summary>
public sealed class AppComposition(AppOptions options)
{
    /// <summary>The scene root template among the built-in resources.</summary>
    public const string SceneTemplate = "Scene/Main";

    private Main? main;

    /// <summary>Runs the app to its end; the exit code of the process.</summary>
    public async Task<int> RunAsync()
    {
        Log.Output = Console.Out;
        string dataDir = options.DataDir ?? AppPaths.PersistentData;
        Directory.CreateDirectory(dataDir);

        var settings = AppConfig.CreateSettingsBuilder().AddCommandLine([.. options.Configuration]).Build();
        // the embedded backend starts while the window opens: only the scene needs its address
        Task<DevServerInstance>? serverStart = null;
        if (options.Backend == null)
        {
            var serverOptions = DevServerOptions.FromConfiguration(settings);
            serverOptions.Port = 0;
            serverOptions.DataDir ??= Path.Combine(dataDir, "DevServer");
            serverStart = Task.Run(() => DevServerHost.StartAsync(serverOptions));
        }
        try
        {
            void ConfigureBackend()
            {
                string backend = options.Backend ?? BackendAddress(serverStart!.GetAwaiter().GetResult());
                Configure(backend);
            }
            return options.Headless ? RunHeadless(dataDir, ConfigureBackend) : RunWindow(dataDir, ConfigureBackend);
        }
        finally
        {
            if (serverStart != null)
            {
                try
                {
                    await (await serverStart).DisposeAsync();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "stopping the development backend");
                }
            }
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
        return BuildScene(presenter) ? main : null;
    }

    // The backend address goes in first, so an address given as configuration still wins.
    private void Configure(string backend) =>
        AppConfig.Configure(AppConfig.CreateSettingsBuilder()
            .AddInMemoryCollection([new(AppConfig.SettingsSection + ":vendrelEndpoint", backend)])
            .AddCommandLine([.. options.Configuration])
            .Build());

    private int RunHeadless(string dataDir, Action configureBackend)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions
        {
            DataDirectory = dataDir,
            ScreenWidth = options.ScreenWidth,
            ScreenHeight = options.ScreenHeight,
            Dpi = options.Dpi ?? Screen.DefaultDpi,
            DeviceClock = TimeProvider.System,
        });
        configureBackend();
        if (!BuildScene(new HeadlessAlertPresenter { AutoDismiss = true }))
            return 1;
        host.RunRealTime();
        return 0;
    }

    private int RunWindow(string dataDir, Action configureBackend)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            DataDirectory = dataDir,
            Width = options.ScreenWidth,
            Height = options.ScreenHeight,
            Dpi = options.Dpi ?? Screen.DefaultDpi,
        });
        configureBackend();
        if (!BuildScene(new WindowAlertPresenter()))
            return 1;
        host.Run();
        return 0;
    }

    private bool BuildScene(IAlertPresenter presenter)
    {
        StartupComponents.Register();
        var plugin = new DesktopDevicePlugin(new DesktopDevicePluginOptions
        {
            BackendAddress = () => AppConfig.Instance.GetVendrelEndpoint(),
            Presenter = presenter,
            RestartHook = () => ProcessRestart.RestartAndQuit(),
        });
        Main.DefaultDeviceBridge = new DesktopDeviceBridge(plugin);
        string cloudSaveDir = AppPaths.PersistentData;
        OnlineManager.ObjectStoreFactory = store => CloudSaveStores.Create(store, cloudSaveDir);
        string? chromium = PlaywrightWebViewBrowser.FindChromium();
        if (chromium == null)
            Log.Warning("No Chromium found: web pages open in the system browser");
        QuarnFramework.Online.WebView.BrowserFactory = () => chromium == null ? null : new PlaywrightWebViewBrowser(chromium, Application.OwnScheme);

        var control = new SceneObject("AppControl") { KeepAcrossLoads = true }.AddComponent<AppControl>();
        control.Configure(options, () => main);

        var template = Resources.Load<Template>(SceneTemplate);
        main = template?.Instantiate(null, "Main")?.GetComponent<Main>();
        if (main == null)
        {
            Log.Error($"The scene '{SceneTemplate}' could not be built; see the lines above");
            return false;
        }
        Log.Info($"Scene '{SceneTemplate}' built");
        return true;
    }
}
