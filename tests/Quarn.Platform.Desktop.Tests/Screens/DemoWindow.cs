using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnSamples.ScreensDemo;

namespace QuarnPlatform.Desktop.Tests.Screens;

/// <summary>
/// The screens demo's own scene (over its prepared content) in a window host of a chosen size, driven through the
/// kit's <see cref="GameDriver"/>. A machine without a window or GL context skips the test with one line.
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
        Driver = GameDriver.Over(Host, Frame);
        Driver.Run(0.5f);
    }

    public DesktopHost Host { get; }

    /// <summary>The kit's driver of the window: frames, taps, the back button, pixels and the text drawn.</summary>
    public GameDriver Driver { get; }

    public DemoScene Scene { get; }

    public int Width { get; }

    public int Height { get; }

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
