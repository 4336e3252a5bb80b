using QuarnApp;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Desktop;
using Game;
using QuarnPlatform.Desktop.Device;

namespace QuarnBenchmarks;

/// <summary>
/// The app as a player sees it once loading is over: the development backend on 127.0.0.1, the window host, the
/// composed game and its scene, run until the game is ready, its clock synchronised and the loading panel gone
/// (the sample game screen up). One per process.
/// </summary>
public sealed class ReadyGame : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "quarn-ready-bench-" + Guid.NewGuid().ToString("N"));
    private readonly DevServerInstance server;

    /// <summary>The ready game; <paramref name="extraArgs"/> go to its command line (such as "--release", without the debug menu).</summary>
    public ReadyGame(params string[] extraArgs)
    {
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = Path.Combine(dataDir, "server"), ConsentArea = false, ApiKey = null }).GetAwaiter().GetResult();
        var options = AppOptions.Parse(["--backend", server.BaseAddress.GetLeftPart(UriPartial.Authority), "--data-dir", dataDir, .. extraArgs]);
        Host = new DesktopHost(new DesktopHostOptions
        {
            AppName = AppComposition.AppName,
            OwnScheme = AppComposition.OwnScheme,
            DataDirectory = dataDir,
            Width = options.ScreenWidth,
            Height = options.ScreenHeight,
            WindowInput = false,
        });
        Main = new AppComposition(options).ComposeOnto(new WindowAlertPresenter())
            ?? throw new InvalidOperationException("the scene could not be built");
        // loading talks to the backend in real time: run real-time frames until the screen is up
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!IsReady())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(90))
                throw new TimeoutException("the game did not become ready within 90 s");
            Host.RunOneFrame(1f / 60);
            // the boot waits on real loopback I/O: give the pool's threads the CPU between frames
#pragma warning disable RS0030
            Thread.Sleep(5);
#pragma warning restore RS0030
        }
        // the first frames of the screen build text and glyphs; the steady state comes after
        for (int i = 0; i < 120; i++)
            Host.RunOneFrame(1f / 60);
    }

    public DesktopHost Host { get; }

    public Game.Main Main { get; }

    public void Dispose()
    {
        Host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private bool IsReady() =>
        Main.serviceLocator?.IsFinished == true && Main.gameReady && TimeManager.IS_TIME_ON_SYNC
        && (Main.loadingPanel == null || !Main.loadingPanel.SceneObject.ActiveSelf) && Main.serviceLocator.GameScreen != null;
}
