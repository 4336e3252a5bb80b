using QuarnEngine;
using Xunit;
using QuarnEngine.Desktop;
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;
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

    private GameDriver(HeadlessHost? headless, DesktopHost? window, bool owned = true, float frame = Frame, bool paced = true)
    {
        this.headless = headless;
        this.window = window;
        this.owned = owned;
        FrameLength = frame;
        Paced = paced;
    }

    /// <summary>
    /// A driver of a window host its caller made and ends, stepping frames of <paramref name="frame"/> seconds;
    /// <paramref name="paced"/>: see <see cref="Paced"/>.
    /// </summary>
    public static GameDriver Over(DesktopHost host, float frame = Frame, bool paced = true) =>
        new(null, host ?? throw new ArgumentNullException(nameof(host)), owned: false, frame, paced);

    /// <summary>
    /// Whether <see cref="RunUntil"/> lets a frame with nothing to do wait up to its length for work from other
    /// threads (a backend's answer), so that game time keeps about the pace of real time; without, frames run as
    /// fast as they draw, for games whose waits are their own game time (a timer, earnings while away).
    /// </summary>
    public bool Paced { get; }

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
        return SkipReason(e.Message);
    }

    /// <summary>The one reason a test gives when it skips for want of a window, with what was missing.</summary>
    public static string SkipReason(string detail) => $"no window or GL context on this machine: {detail}";

    /// <summary>Skips the test, with the one reason, where no display is set: <paramref name="why"/> needs a real window.</summary>
    public static void SkipUnlessDisplay(string why)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Skip(SkipReason($"no display; {why}"));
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

    /// <summary><paramref name="count"/> frames of the driver's length.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Step();
    }

    /// <summary>One frame of <paramref name="deltaTime"/> game seconds, and what it drew; fails on the headless host.</summary>
    public Texture DrawFrame(float? deltaTime = null)
    {
        Step(deltaTime ?? FrameLength);
        return ReadFrame();
    }

    /// <summary>Frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += FrameLength)
            Step();
    }

    /// <summary>
    /// Frames until <paramref name="condition"/> holds, failing with <paramref name="what"/> (and the state, when
    /// given) after <paramref name="realSeconds"/> real seconds. On a <see cref="Paced"/> driver a frame with nothing
    /// to do waits up to its length for work from other threads, so a loaded machine's answers arrive before the
    /// game's own time-outs run out.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, double realSeconds = 60, Func<string>? state = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = DateTimeOffset.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            Assert.True(DateTimeOffset.UtcNow < limit, $"not reached within {realSeconds} s: {what}{(state == null ? "" : "; " + state())}");
            if (Paced && World.Dispatcher.Pending == 0)
                World.Dispatcher.WaitForWork(TimeSpan.FromSeconds(FrameLength));
            Step();
        }
    }

    /// <summary>
    /// The pointer at the middle of the target's rectangle as laid out for two frames, a press in one frame and the
    /// release in the next; fails when that is off the screen.
    /// </summary>
    public void Click(Component target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var rect = target as RectTransform ?? target.GetComponent<RectTransform>();
        Assert.True(rect != null, $"{target.SceneObject.Name} is not laid out");
        var middle = rect.ScreenRect.Center;
        var screen = World.Screen;
        Assert.True(middle.X >= 0 && middle.X < screen.Width && middle.Y >= 0 && middle.Y < screen.Height,
            $"{rect.Name} at {middle} is off the {screen.Width}x{screen.Height} screen");
        var feed = World.Input.Feed;
        feed.SetPointer(middle.X, middle.Y);
        Step();
        Step();
        feed.SetButton(MouseButton.Left, true);
        Step();
        feed.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>As <see cref="Click(Component)"/>, at a point of the screen.</summary>
    public void Click(System.Numerics.Vector2 at)
    {
        var screen = World.Screen;
        Assert.True(at.X >= 0 && at.X < screen.Width && at.Y >= 0 && at.Y < screen.Height, $"{at} is off the {screen.Width}x{screen.Height} screen");
        var feed = World.Input.Feed;
        feed.SetPointer(at);
        Step();
        Step();
        feed.SetButton(MouseButton.Left, true);
        Step();
        feed.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>A touch: the pointer arrives pressed at the point in one frame and lifts in the next, with no hover before.</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        var feed = World.Input.Feed;
        feed.SetPointer(at);
        feed.SetButton(MouseButton.Left, true);
        Step();
        feed.SetButton(MouseButton.Left, false);
        Step();
    }

    /// <summary>A key down in one frame and up in the next (Escape is the back button).</summary>
    public void Press(Key key)
    {
        var feed = World.Input.Feed;
        feed.SetKey(key, true);
        Step();
        feed.SetKey(key, false);
        Step();
    }

    /// <summary>The back button: Escape pressed and released.</summary>
    public void Back() => Press(Key.Escape);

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

    /// <summary>
    /// The points of <paramref name="frame"/> whose pixel satisfies <paramref name="where"/>, every
    /// <paramref name="step"/>-th in each direction, in rows <paramref name="fromRow"/> to <paramref name="toRow"/> (inclusive).
    /// </summary>
    public static IEnumerable<(int X, int Y)> PixelsWhere(Texture frame, Func<(byte R, byte G, byte B, byte A), bool> where, int step = 1,
        int fromRow = 0, int toRow = int.MaxValue)
    {
        ArgumentNullException.ThrowIfNull(frame);
        ArgumentNullException.ThrowIfNull(where);
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        for (int y = Math.Max(0, fromRow), last = Math.Min(frame.Height - 1, toRow); y <= last; y += step)
        {
            for (int x = 0; x < frame.Width; x += step)
            {
                if (where(Pixel(frame, x, y)))
                    yield return (x, y);
            }
        }
    }

    /// <summary>
    /// The bounds (inclusive) and the count of the points of <paramref name="frame"/> whose pixel satisfies
    /// <paramref name="where"/>, in rows <paramref name="fromRow"/> to <paramref name="toRow"/>; none found gives
    /// Right and Bottom -1 and Count 0.
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom, int Count) Bounds(Texture frame, Func<(byte R, byte G, byte B, byte A), bool> where,
        int fromRow = 0, int toRow = int.MaxValue)
    {
        int left = int.MaxValue, top = int.MaxValue, right = -1, bottom = -1, count = 0;
        foreach (var (x, y) in PixelsWhere(frame, where, 1, fromRow, toRow))
        {
            count++;
            left = Math.Min(left, x);
            right = Math.Max(right, x);
            top = Math.Min(top, y);
            bottom = Math.Max(bottom, y);
        }
        return (left, top, right, bottom, count);
    }

    /// <summary>
    /// The lines of text the last frame drew with their baseline inside <paramref name="area"/>, top to bottom, each
    /// read left to right; with <paramref name="colour"/>, only text of that colour (text under a dim is drawn too).
    /// Fails on the headless host, which draws nothing.
    /// </summary>
    public List<string> LinesIn(Rect area, Color? colour = null)
    {
        Assert.True(window != null, "the headless host draws nothing to read");
        var pieces = new List<(float Y, float X, string Text)>();
        foreach (ref readonly var c in window.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null && area.Contains(c.Position) && (colour == null || c.Color == colour.Value))
                pieces.Add((MathF.Round(c.Position.Y), c.Position.X, c.Text));
        }
        return pieces.GroupBy(p => p.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(p => p.X).Select(p => p.Text)).Trim()).ToList();
    }

    /// <summary>Whether two colours differ by at most <paramref name="tolerance"/> in every channel.</summary>
    public static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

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
