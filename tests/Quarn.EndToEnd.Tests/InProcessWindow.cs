using Game;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// What the window tests of one screen of the template game add to the kit's <see cref="GameDriver"/>: an alert's
/// OK button, frames kept as pictures beside the tests, and the end of the game with what it set for the process.
/// </summary>
internal static class InProcessWindow
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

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
