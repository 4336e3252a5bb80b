using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnSamples.ScreensDemo;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// The screens demo's own scene in a window host of a chosen size, clicked and keyed through the engine's input,
/// with its frames read back as pixels. A machine without a window or GL context skips the test with one line.
/// </summary>
internal sealed class DemoWindow : IDisposable
{
    public const float Frame = 1f / 60;

    private readonly string data = Directory.CreateTempSubdirectory("quarn-demo-window-").FullName;

    public DemoWindow(int width, int height)
    {
        Host = GameDriver.OpenWindow(new DesktopHostOptions { Width = width, Height = height, DataDirectory = data, WindowInput = false }, beforeSkip: () => Directory.Delete(data, recursive: true));
        Width = width;
        Height = height;
        Assert.True(DemoContent.Prepare(data, out var error), error);
        Scene = DemoScene.Build();
        Run(0.5f);
    }

    public DesktopHost Host { get; }

    public DemoScene Scene { get; }

    public int Width { get; }

    public int Height { get; }

    public void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
            Assert.True(Host.RunOneFrame(Frame), "the frame did not run");
    }

    /// <summary>Runs one frame and reads back what it drew.</summary>
    public Texture Read()
    {
        Assert.True(Host.RunOneFrame(Frame), "the frame did not run");
        return Host.ReadFrame() ?? throw new InvalidOperationException("nothing was drawn");
    }

    public void Click(Vector2 at)
    {
        Input.Feed.SetPointer(at.X, at.Y);
        Input.Feed.SetButton(MouseButton.Left, true);
        Host.RunOneFrame(Frame);
        Input.Feed.SetButton(MouseButton.Left, false);
        Host.RunOneFrame(Frame);
    }

    /// <summary>Presses and releases Escape, the back button.</summary>
    public void Back()
    {
        Input.Feed.SetKey(Key.Escape, true);
        Host.RunOneFrame(Frame);
        Input.Feed.SetKey(Key.Escape, false);
    }

    /// <summary>
    /// The lines of text the last frame drew with their baseline inside <paramref name="area"/>, top to bottom; with
    /// <paramref name="label"/>, only those in its colour (text under a dim is drawn too).
    /// </summary>
    public List<string> LinesIn(Rect area, TextGraphic? label = null)
    {
        var pieces = new List<(float Y, float X, string Text)>();
        foreach (ref readonly var c in Host.Ui.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null && area.Contains(c.Position) && (label == null || c.Color == label.Color))
                pieces.Add((MathF.Round(c.Position.Y), c.Position.X, c.Text));
        }
        return pieces.GroupBy(p => p.Y).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.OrderBy(p => p.X).Select(p => p.Text)).Trim()).ToList();
    }

    public static (byte R, byte G, byte B) Pixel(Texture t, float x, float y)
    {
        return GameDriver.Rgb(t, x, y);
    }

    public static int Brightness((byte R, byte G, byte B) p) => p.R + p.G + p.B;

    public void Dispose()
    {
        Host.Dispose();
        TimeManager.ENABLE_TIME_SYNC = true;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.now = 0;
        QuarnEngine.Storage.AppStore.Close();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
