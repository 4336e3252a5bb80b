using QuarnEngine;
using Xunit;
using QuarnEngine.Desktop;
using QuarnEngine.Hosting;
using QuarnEngine.UI;

namespace QuarnTesting;

/// <summary>
/// Drives a game on the headless or the window host as a player would, frame by frame of a fixed length: runs it,
/// runs it until something holds, clicks where a named object is drawn, reads a text and a pixel, closes alerts.
/// A window that this machine cannot open skips the test with the reason. Disposing ends the host.
/// </summary>
public sealed class GameDriver : IDisposable
{
    /// <summary>The length of one frame unless the driver is given another, in game seconds.</summary>
    public const float Frame = 1f / 30;

    private readonly HeadlessHost? headless;
    private readonly DesktopHost? window;
    private readonly bool owned;

    private GameDriver(HeadlessHost? headless, DesktopHost? window, bool owned = true, float frame = Frame)
    {
        this.headless = headless;
        this.window = window;
        this.owned = owned;
        FrameLength = frame;
    }

    /// <summary>A driver of a window host its caller made and ends, stepping frames of <paramref name="frame"/> seconds.</summary>
    public static GameDriver Over(DesktopHost host, float frame = Frame) => new(null, host ?? throw new ArgumentNullException(nameof(host)), owned: false, frame);

    /// <summary>A driver of a headless host its caller made and ends, stepping frames of <paramref name="frame"/> seconds.</summary>
    public static GameDriver Over(HeadlessHost host, float frame = Frame) => new(host ?? throw new ArgumentNullException(nameof(host)), null, owned: false, frame);

    /// <summary>The game seconds of each frame this driver steps.</summary>
    public float FrameLength { get; }

    /// <summary>A game on the headless host: no window, nothing drawn.</summary>
    public static GameDriver Headless(HeadlessHostOptions? options = null) => new(new HeadlessHost(options), null);

    /// <summary>A game in a real window (or drawn offscreen); skips the test where no window or GL can be had.</summary>
    public static GameDriver Window(DesktopHostOptions options) => new(null, OpenWindow(options));

    /// <summary>
    /// A window host, or the test skipped with the reason where this machine has no window or GL;
    /// <paramref name="beforeSkip"/> gives back what the caller made for the window (its data folder) first.
    /// </summary>
    public static DesktopHost OpenWindow(DesktopHostOptions options, Action? beforeSkip = null)
    {
        try
        {
            return new DesktopHost(options);
        }
        catch (DesktopUnavailableException e)
        {
            beforeSkip?.Invoke();
            Assert.Skip(SkipReason(e));
            throw;
        }
    }

    /// <summary>The one reason a test gives when it skips for want of a window.</summary>
    public static string SkipReason(DesktopUnavailableException e)
    {
        ArgumentNullException.ThrowIfNull(e);
        return $"no window or GL context on this machine: {e.Message}";
    }

    /// <summary>The world of the game.</summary>
    public World World => headless?.World ?? window!.World;

    /// <summary>The window host; null on the headless host.</summary>
    public DesktopHost? WindowHost => window;

    /// <summary>The headless host; null in a window.</summary>
    public HeadlessHost? HeadlessHost => headless;

    /// <summary>One frame of the driver's length.</summary>
    public void Step() => Step(FrameLength);

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds.</summary>
    public void Step(float deltaTime)
    {
        if (headless != null)
            headless.StepFrame(deltaTime);
        else
            Assert.True(window!.RunOneFrame(deltaTime), "the window closed");
    }

    /// <summary>Frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameLength)
            Step();
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds, failing with <paramref name="what"/> (and the state, when
    /// given) after <paramref name="realSeconds"/> real seconds. A frame with nothing to do waits up to its length
    /// for work from other threads, so a loaded machine's answers arrive before the game's own time-outs run out.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double realSeconds = 60, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = DateTimeOffset.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTimeOffset.UtcNow < limit, $"not reached within {realSeconds} s: {what}{(state == null ? "" : "; " + state())}");
            if (World.Dispatcher.Pending == 0)
                World.Dispatcher.WaitForWork(TimeSpan.FromSeconds(FrameLength));
            Step();
        }
    }

    /// <summary>A press in one frame and the release in the next, at the middle of the rectangle as laid out.</summary>
    public void Click(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var middle = target.ScreenRect.Center;
        var screen = World.Screen;
        Assert.True(middle.X >= 0 && middle.X < screen.Width && middle.Y >= 0 && middle.Y < screen.Height,
            $"{target.Name} at {middle} is off the {screen.Width}x{screen.Height} screen");
        var feed = World.Input.Feed;
        feed.SetPointer(middle.X, middle.Y);
        Step();
        Step();
        feed.SetButton(MouseButton.Left, true);
        Step();
        feed.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>Clicks the active object of that name (or path), failing when none is drawn.</summary>
    public void Click(string nameOrPath) => Click(Rect(nameOrPath));

    /// <summary>The text of the label on the active object of that name (or path).</summary>
    public string Text(string nameOrPath)
    {
        var found = Find(nameOrPath);
        var text = found.GetComponent<TextGraphic>() ?? found.GetComponentInChildren<TextGraphic>();
        Assert.True(text != null, $"'{nameOrPath}' holds no text");
        return text.Text;
    }

    /// <summary>Clicks the OK button of every alert that is up; answers how many it closed.</summary>
    public int CloseAlerts(string buttonName = "OK")
    {
        int closed = 0;
        while (SceneObject.Find(buttonName) is { } ok && ok.GetComponent<Button>() is { } button && closed < 16)
        {
            Click(button.RectTransform);
            closed++;
        }
        return closed;
    }

    /// <summary>The frame the window drew last; fails on the headless host, which draws nothing.</summary>
    public Texture ReadFrame()
    {
        Assert.True(window != null, "the headless host draws nothing to read");
        return window.ReadFrame() ?? throw new InvalidOperationException("nothing drawn yet");
    }

    /// <summary>The pixel at (x, y) of the last frame, from the top-left.</summary>
    public (byte R, byte G, byte B, byte A) Pixel(int x, int y) => Pixel(ReadFrame(), x, y);

    /// <summary>The pixel at (x, y) of <paramref name="frame"/>, from the top-left.</summary>
    public static (byte R, byte G, byte B, byte A) Pixel(Texture frame, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int i = (y * frame.Width + x) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2], frame.Pixels[i + 3]);
    }

    /// <summary>The colour at (x, y) of <paramref name="frame"/>, from the top-left; fractions are floored, a point off the frame fails.</summary>
    public static (byte R, byte G, byte B) Rgb(Texture frame, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(frame);
        int px = (int)MathF.Floor(x), py = (int)MathF.Floor(y);
        Assert.InRange(px, 0, frame.Width - 1);
        Assert.InRange(py, 0, frame.Height - 1);
        var (r, g, b, _) = Pixel(frame, px, py);
        return (r, g, b);
    }

    /// <summary>Whether two colours differ by at most <paramref name="tolerance"/> in every channel but alpha.</summary>
    public static bool Near((byte R, byte G, byte B, byte A) pixel, (byte R, byte G, byte B) expected, int tolerance = 6) =>
        Math.Abs(pixel.R - expected.R) <= tolerance && Math.Abs(pixel.G - expected.G) <= tolerance && Math.Abs(pixel.B - expected.B) <= tolerance;

    public void Dispose()
    {
        if (!owned)
            return;
        headless?.Dispose();
        window?.Dispose();
    }

    private SceneObject Find(string nameOrPath)
    {
        var found = SceneObject.Find(nameOrPath);
        Assert.True(found != null, $"no active object '{nameOrPath}'");
        return found;
    }

    private RectTransform Rect(string nameOrPath)
    {
        var rect = Find(nameOrPath).GetComponent<RectTransform>();
        Assert.True(rect != null, $"'{nameOrPath}' is not laid out");
        return rect;
    }
}
