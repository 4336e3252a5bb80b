using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app's own composition in a real window host of a chosen size, against a backend of the test's own, with
/// device alerts drawn as the window draws them. The mouse and keys go in through the engine's input feed; frames
/// are read back as pixels. A machine without a window or GL context skips the test with one line.
/// </summary>
public sealed class WindowApp : IDisposable
{
    public const float Frame = 1f / 60;

    private readonly LogCapture log = new();

    /// <param name="backendAddress">Where the app looks for its backend; the test's backend when not given.</param>
    /// <param name="settings">More of the app's command line, such as settings.</param>
    /// <param name="dpi">The screen's density, as "--dpi" gives it.</param>
    public WindowApp(Backend backend, int width, int height, string? backendAddress = null, string[]? settings = null, float dpi = Screen.DefaultDpi)
    {
        // class-wide state outlives a game; a run in this process must start as a fresh process would
        ClassStates.ResetAll();
        Host = GameDriver.OpenWindow(new DesktopHostOptions { DataDirectory = backend.AppData, Width = width, Height = height, Dpi = dpi, WindowInput = false });
        Driver = GameDriver.Over(Host, Frame);
        Width = width;
        Height = height;
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
        var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backendAddress ?? backend.Address, "--screen", $"{width}x{height}", .. settings ?? []]);
        Main = new AppComposition(options).ComposeOnto(Alerts) ?? throw new InvalidOperationException("the scene was not built");
    }

    public DesktopHost Host { get; }

    /// <summary>The kit's driver of the window, in frames of <see cref="Frame"/>: steps, clicks, frames drawn and read, text drawn.</summary>
    public GameDriver Driver { get; }

    public Main Main { get; }

    public WindowAlertPresenter Alerts { get; } = new();

    public int Width { get; }

    public int Height { get; }

    /// <summary>The game is ready, its clock synchronised, the splash and the loading panel gone.</summary>
    public bool FullyReady => Main.gameReady && TimeManager.IS_TIME_ON_SYNC && Main.serviceLocator?.IsFinished == true
        && !Main.loadingPanel!.SceneObject.ActiveSelf && !Main.splashScreen!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Runs one frame with no device alert drawn in it: alerts up before it, or raised during it, are closed with
    /// their OK buttons first, as a player closes them, and the frame is drawn again.
    /// </summary>
    public Texture FrameWithoutAlerts()
    {
        for (int tries = 0; ; tries++)
        {
            CloseAlerts();
            var frame = Driver.DrawFrame();
            if (Alerts.Alerts.Count == 0)
                return frame;
            Assert.True(tries < 10, "device alerts keep coming");
        }
    }

    /// <summary>
    /// The kit's <see cref="GameDriver.RunUntil"/> (paced: a frame waits up to its length for the backend's answer),
    /// failing with the window's shape and the app's last 60 log lines.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 60) =>
        Driver.RunUntil(condition, $"{what} at {Width}x{Height}", seconds, () => "\n" + string.Join('\n', log.Texts.TakeLast(60)));

    /// <summary>Closes every device alert with its OK button, as a player does.</summary>
    public void CloseAlerts()
    {
        while (Alerts.Alerts.Count > 0)
            Driver.Click(Alerts.Alerts[0].Find("Panel/OK")!.GetComponent<RectTransform>()!);
    }

    public static bool Inside(Rect r, int width, int height) =>
        r.Min.X >= -0.5f && r.Max.X <= width + 0.5f && r.Min.Y >= -0.5f && r.Max.Y <= height + 0.5f;

    /// <summary>Saves a frame as PNG into <paramref name="folder"/> (made when missing).</summary>
    public static void Save(Texture frame, string folder, string name)
    {
        Directory.CreateDirectory(folder);
        if (ScreenCapture.EncodeToPng(frame) is { } png)
            File.WriteAllBytes(Path.Combine(folder, name + ".png"), png);
    }

    public void Dispose()
    {
        NetUtility.CancelAll();
        NetUtility.CleanUpWebClients();
        AppStore.Close();
        Host.Dispose();
        log.Dispose();
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
    }
}
