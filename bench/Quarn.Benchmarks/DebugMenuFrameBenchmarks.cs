using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Xna.Framework.Graphics;
using QuarnApp;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Debug;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuarnBenchmarks;

/// <summary>
/// One frame of the ready game in the window host, with the debug menu closed (its "Show" button and the
/// frame-rate overlay, as a development build starts) against the same frame with the menu open on its busiest
/// tab and all three overlays drawn. The game is the app's own composition against the development backend
/// started in this process. Each frame ends by waiting for the GPU and reading one pixel back.
/// </summary>
[MemoryDiagnoser]
public class DebugMenuFrameBenchmarks
{
    private const string BusiestTab = "ONLINE";

    private readonly XnaColor[] pixel = new XnaColor[1];
    private string dataDir = "";
    private DevServerInstance? server;
    private DesktopHost host = null!;
    private Main main = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quarn-debug-bench-" + Guid.NewGuid().ToString("N"));
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = Path.Combine(dataDir, "server"), ConsentArea = false })
            .GetAwaiter().GetResult();
        host = new DesktopHost(new DesktopHostOptions { DataDirectory = Path.Combine(dataDir, "app"), Width = 450, Height = 800, WindowInput = false });
        var options = AppOptions.Parse(["--data-dir", Path.Combine(dataDir, "app"), "--backend", server.BaseAddress.GetLeftPart(UriPartial.Authority)]);
        main = new AppComposition(options).ComposeOnto(new HeadlessAlertPresenter { AutoDismiss = true })
            ?? throw new InvalidOperationException("the scene was not built");
        var clock = Stopwatch.StartNew();
        while (!(main.gameReady && main.debugHandler?.IsMenuBuilt == true && main.loadingPanel is { } panel && !panel.SceneObject.ActiveSelf))
        {
            if (clock.Elapsed.TotalSeconds > 60)
                throw new InvalidOperationException("the game did not get ready within a minute");
            if (host.World.Dispatcher.Pending == 0)
                host.World.Dispatcher.WaitForWork(TimeSpan.FromMilliseconds(4));
            host.RunOneFrame();
        }
        // settle: the last tweens of the start end, the overlay's texts have been seen
        for (int i = 0; i < 240; i++)
            host.RunOneFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "ready game, debug menu closed")]
    public void MenuClosed()
    {
        var menu = DebugManager.Instance;
        if (menu.isShow)
            menu.Show(false);
        if (menu.showEventSystem)
            menu.ToggleEventSystem();
        if (menu.showDeviceInfo)
            menu.ToggleDeviceInfo();
        Frame();
    }

    [Benchmark(Description = "ready game, menu open on its busiest tab, all three overlays")]
    public void MenuOpenBusiestTab()
    {
        var menu = DebugManager.Instance;
        if (!menu.isShow)
        {
            menu.Show(true);
            menu.ShowTab(menu.containerInfos[BusiestTab].index);
        }
        if (!menu.showEventSystem)
            menu.ToggleEventSystem();
        if (!menu.showDeviceInfo)
            menu.ToggleDeviceInfo();
        Frame();
    }

    private void Frame()
    {
        host.RunOneFrame();
        QuarnEngine.Desktop.Native.Gl.Finish();
        host.FrameTarget!.GetData(0, new XnaRectangle(0, 0, 1, 1), pixel, 0, 1);
    }
}
