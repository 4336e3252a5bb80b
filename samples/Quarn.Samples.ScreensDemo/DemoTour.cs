using QuarnEngine;
using QuarnEngine.Desktop;

namespace QuarnSamples.ScreensDemo;

/// <summary>
/// A fixed walk through the demo at 60 frames a second, clicking and pressing Escape through the engine's input
/// as a person would, with a screenshot at each stop (some of them in the middle of an animation).
/// </summary>
internal sealed class DemoTour(DesktopHost host, DemoScene scene, string folder)
{
    private const float Frame = 1f / 60;
    private int shot;
    private CancellationToken stop;

    /// <summary>Plays the tour to its end, or until <paramref name="cancel"/> (then the quit path runs).</summary>
    public void Play(CancellationToken cancel = default)
    {
        stop = cancel;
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
        ClickOn(() => scene.Hub.UI.adMultiplierPopup?.watchButton?.RectTransform);
        Wait(0.3f);
        Shot("ad-multiplier-watched");
        ClickOn(() => scene.Hub.UI.adMultiplierPopup?.watchButton?.RectTransform);
        Wait(1.2f);
        Shot("ad-multiplier-watched-again");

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
        ClickOn(() => scene.Hub.UI.internetPopup.okButton?.RectTransform);
        Wait(0.5f);
        Shot("no-internet-retried");
    }

    private void Wait(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame)
            Step();
    }

    // A stop asked for (a signal) ends the tour through the quit path; the remaining steps then draw nothing.
    private void Step()
    {
        if (stop.IsCancellationRequested)
            host.Quit();
        host.RunOneFrame(Frame);
    }

    private void Click(string caption) => ClickAt(scene.Board.ButtonCentre(caption));

    private void ClickOn(Func<QuarnEngine.UI.RectTransform?> target)
    {
        if (host.HasQuit)
            return;
        var rect = target() ?? throw new InvalidOperationException("the tour's button is missing from the shipped content");
        ClickAt(rect.ScreenRect.Center);
    }

    private void ClickAt(System.Numerics.Vector2 at)
    {
        Input.Feed.SetPointer(at.X, at.Y);
        Input.Feed.SetButton(MouseButton.Left, true);
        Step();
        Input.Feed.SetButton(MouseButton.Left, false);
        Step();
    }

    private void Back()
    {
        Input.Feed.SetKey(Key.Escape, true);
        Step();
        Input.Feed.SetKey(Key.Escape, false);
        Step();
    }

    private void Shot(string name)
    {
        if (host.HasQuit)
            return;
        var path = Path.Combine(folder, $"{++shot:00}-{name}.png");
        if (!ScreenCapture.CaptureToFile(path))
            Console.Error.WriteLine($"screens demo: could not save {path}");
    }
}
