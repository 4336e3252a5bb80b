/*
 * Drives the demo by stepping the host itself, one fixed frame at a time, so time passes only
 * inside Wait, ClickAt and Back. Play is one ordered script: each step relies on the popups the
 * earlier ones left open, so moving a step or changing a wait changes the later screenshots. Input
 * goes in through Input.Feed, and Shot numbers the files in the order taken.
 */
using Quarn.Engine;
using Quarn.Engine.Desktop;

namespace Quarn.App.ScreensDemo;

/// <summary>
/// A fixed walk through the demo at 60 frames a second, clicking and pressing Escape through the engine's input
/// as a person would, with a screenshot at each stop (some of them in the middle of an animation).
/// </summary>
internal sealed class DemoTour(DesktopHost host, DemoScene scene, string folder)
{
    private const float Frame = 1f / 60;
    private int shot;

    public void Play()
    {
        Directory.CreateDirectory(folder);
        Wait(0.5f);
        Shot("board");

        Click("General popup");
        Wait(0.07f);
        Shot("general-popup-scaling-in");
        Wait(0.4f);
        Shot("general-popup");
        Back();
        Wait(0.1f);
        Shot("general-popup-closing");
        Wait(0.4f);

        Click("Panel, then a queued reward");
        Wait(0.03f);
        Shot("panel-sliding-in");
        Wait(0.5f);
        Shot("panel-and-held-reward");

        scene.Board.OpenAdMultiplier();
        Wait(0.4f);
        Shot("ad-multiplier-no-buff");
        ClickAt(scene.Hub.UI.adMultiplierPopup!.watchButton!.RectTransform.ScreenRect.Center);
        Wait(0.3f);
        Shot("ad-multiplier-watched");
        ClickAt(scene.Hub.UI.adMultiplierPopup!.watchButton!.RectTransform.ScreenRect.Center);
        Wait(1.2f);
        Shot("ad-multiplier-watched-again");

        // Three presses unwind the stack: the first closes the multiplier popup, the second the
        // panel beneath it, the third the reward that was held until the panel had gone.
        Back();
        Wait(0.4f);
        Shot("ad-multiplier-closed-panel-left");
        Back();
        Wait(0.16f);
        Shot("panel-sliding-out");
        Wait(0.6f);
        Shot("queued-reward-after-the-panel");
        Back();
        Wait(0.4f);

        Click("No-internet popup");
        Wait(0.5f);
        Shot("no-internet-popup");
        ClickAt(scene.Hub.UI.internetPopup.okButton!.RectTransform.ScreenRect.Center);
        Wait(0.5f);
        Shot("no-internet-retried");
    }

    /// <summary>
    /// Rounds up to whole frames: 0.07 s runs five, since the fifth starts at about 0.067.
    /// </summary>
    private void Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
            host.RunOneFrame(Frame);
    }

    private void Click(string caption) => ClickAt(scene.Board.ButtonCentre(caption));

    /// <summary>
    /// Press and release each get their own frame, so the engine sees both changes; a click
    /// therefore adds two frames to the waits around it.
    /// </summary>
    private void ClickAt(System.Numerics.Vector2 at)
    {
        Input.Feed.SetPointer(at.X, at.Y);
        Input.Feed.SetButton(MouseButton.Left, true);
        host.RunOneFrame(Frame);
        Input.Feed.SetButton(MouseButton.Left, false);
        host.RunOneFrame(Frame);
    }

    private void Back()
    {
        Input.Feed.SetKey(Key.Escape, true);
        host.RunOneFrame(Frame);
        Input.Feed.SetKey(Key.Escape, false);
        host.RunOneFrame(Frame);
    }

    /// <summary>
    /// The counter rises even when saving fails, and the tour goes on; the first file is
    /// 01-board.png.
    /// </summary>
    private void Shot(string name)
    {
        var path = Path.Combine(folder, $"{++shot:00}-{name}.png");
        if (!ScreenCapture.CaptureToFile(path))
            Console.Error.WriteLine($"screens demo: could not save {path}");
    }
}
