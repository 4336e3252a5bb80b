using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Rendering;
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
        Width = width;
        Height = height;
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
        var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backendAddress ?? backend.Address, "--screen", $"{width}x{height}", .. settings ?? []]);
        Main = new AppComposition(options).ComposeOnto(Alerts) ?? throw new InvalidOperationException("the scene was not built");
    }

    public DesktopHost Host { get; }

    public Main Main { get; }

    public WindowAlertPresenter Alerts { get; } = new();

    public int Width { get; }

    public int Height { get; }

    /// <summary>The game is ready, its clock synchronised, the splash and the loading panel gone.</summary>
    public bool FullyReady => Main.gameReady && TimeManager.IS_TIME_ON_SYNC && Main.serviceLocator?.IsFinished == true
        && !Main.loadingPanel!.SceneObject.ActiveSelf && !Main.splashScreen!.SceneObject.ActiveInHierarchy;

    /// <summary>Runs one frame and reads back what it drew.</summary>
    public Texture Frame1()
    {
        Assert.True(Host.RunOneFrame(Frame), "the frame did not run");
        return Host.ReadFrame() ?? throw new InvalidOperationException("nothing was drawn");
    }

    /// <summary>
    /// Runs one frame with no device alert drawn in it: alerts up before it, or raised during it, are closed with
    /// their OK buttons first, as a player closes them, and the frame is drawn again.
    /// </summary>
    public Texture FrameWithoutAlerts()
    {
        for (int tries = 0; ; tries++)
        {
            CloseAlerts();
            var frame = Frame1();
            if (Alerts.Alerts.Count == 0)
                return frame;
            Assert.True(tries < 10, "device alerts keep coming");
        }
    }

    public void Run(float seconds) => GameDriver.Over(Host, Frame).Run(seconds);

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds, at most <paramref name="seconds"/> real seconds. While
    /// the game waits for the backend, a frame waits up to its own length for an answer to arrive, so that the
    /// game's request timeouts are not run through faster than the backend can answer on a loaded machine.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double seconds = 60) =>
        GameDriver.Over(Host, Frame).RunUntil(condition, $"{what} at {Width}x{Height}", seconds, () => "\n" + string.Join('\n', log.Texts.TakeLast(60)));

    /// <summary>A press in one frame and the release in the next, at the middle of the rectangle as laid out.</summary>
    public void Click(RectTransform target) => GameDriver.Over(Host, Frame).Click(target);

    /// <summary>Closes every device alert with its OK button, as a player does.</summary>
    public void CloseAlerts()
    {
        while (Alerts.Alerts.Count > 0)
            Click(Alerts.Alerts[0].Find("Panel/OK")!.GetComponent<RectTransform>()!);
    }

    /// <summary>The lines of text the last frame drew inside <paramref name="area"/>, top to bottom, each read left to right.</summary>
    public List<string> LinesIn(Rect area)
    {
        var pieces = new List<(float Y, float X, string Text)>();
        foreach (ref readonly var c in Host.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null && area.Contains(c.Position))
                pieces.Add((MathF.Round(c.Position.Y), c.Position.X, c.Text));
        }
        return pieces.GroupBy(p => p.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(p => p.X).Select(p => p.Text)).Trim()).ToList();
    }

    public static (byte R, byte G, byte B) Pixel(Texture t, float x, float y)
    {
        return GameDriver.Rgb(t, x, y);
    }

    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance = 10) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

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
