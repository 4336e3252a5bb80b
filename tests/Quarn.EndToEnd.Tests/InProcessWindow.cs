using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// Driving an in-process game in a real window, as the window tests of one screen do: frames of a fixed length,
/// clicks at a rectangle's middle as laid out, frames read back as pixels, and the end of the game.
/// </summary>
internal static class InProcessWindow
{
    public const float Frame = 1f / 30;

    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    public static void Run(DesktopHost host, float seconds) => GameDriver.Over(host).Run(seconds);

    public static void RunUntil(DesktopHost host, Func<bool> condition, string what, double seconds = 60) =>
        GameDriver.Over(host).RunUntil(condition, what, seconds);

    /// <summary>A press in one frame and the release in the next, at the middle of the rectangle as drawn.</summary>
    public static void Click(DesktopHost host, RectTransform target) => GameDriver.Over(host).Click(target);

    public static Button FindOk(SceneObject alert)
    {
        var buttons = new List<Button>();
        alert.GetComponentsInChildren(buttons);
        return buttons.First(b => b.SceneObject.Name == "OK");
    }

    /// <summary>The frame on screen; each is also kept as a picture beside the tests, to look at by hand.</summary>
    public static Texture Read(DesktopHost host, string name)
    {
        var frame = host.ReadFrame() ?? throw new InvalidOperationException("nothing drawn");
        if (ScreenCapture.EncodeToPng(frame) is { } png)
        {
            Directory.CreateDirectory(Shots);
            File.WriteAllBytes(Path.Combine(Shots, name + ".png"), png);
        }
        return frame;
    }

    public static (byte R, byte G, byte B) Pixel(Texture t, int x, int y)
    {
        return GameDriver.Rgb(t, x, y);
    }

    /// <summary>Ends the game and its window, and gives back what it set for the process.</summary>
    public static void End(DesktopHost host)
    {
        NetUtility.CancelAll();
        NetUtility.CleanUpWebClients();
        AppStore.Close();
        host.Dispose();
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
    }
}
