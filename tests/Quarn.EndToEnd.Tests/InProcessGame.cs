using System.Numerics;
using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app's own composition on a headless host that the test steps frame by frame, against a backend of the
/// test's own: the way to press the game's buttons, which a child process cannot be made to do.
/// </summary>
public sealed class InProcessGame : IDisposable
{
    private readonly LogCapture log = new();

    /// <summary>The app on <paramref name="backend"/>, with <paramref name="settings"/> ("--AppConfig:x=y", a launch link) after its own arguments.</summary>
    public InProcessGame(Backend backend, params string[] settings)
    {
        // class-wide state outlives a game; a run in this process must start as a fresh process would
        ClassStates.ResetAll();
        Host = new HeadlessHost(new HeadlessHostOptions { AppName = AppComposition.AppName, OwnScheme = AppComposition.OwnScheme, DataDirectory = backend.AppData, DeviceClock = TimeProvider.System });
        var options = AppOptions.Parse(["--headless", "--data-dir", backend.AppData, "--backend", backend.Address, .. settings]);
        Main = new AppComposition(options).ComposeOnto(new HeadlessAlertPresenter { AutoDismiss = true })
            ?? throw new InvalidOperationException("the scene was not built:\n" + LogText);
    }

    public HeadlessHost Host { get; }

    public Main Main { get; }

    public GeneralPopup Popup => Main.noInternetPopup!;

    public LoadingPanel Panel => Main.loadingPanel!;

    /// <summary>The no-internet popup is open and done animating, so its button takes a press.</summary>
    public bool PopupWaiting => Popup.SceneObject.ActiveInHierarchy && !Popup.IsAnimating;

    /// <summary>What the app's own exit-when-ready waits for: ready, clock synchronised, loading panel gone.</summary>
    public bool FullyReady => Main.serviceLocator?.IsFinished == true && Main.gameReady && TimeManager.IS_TIME_ON_SYNC
        && !Panel.SceneObject.ActiveSelf;

    public string LogText => string.Join('\n', log.Texts);

    public int Count(string text) => log.Texts.Count(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Steps frames until <paramref name="condition"/> holds; fails the test with the log when it does not.</summary>
    public void RunUntil(Func<bool> condition, string what, double gameSeconds = 60)
    {
        if (!Host.RunUntil(condition, gameSeconds))
            Assert.Fail($"not reached within {gameSeconds} game seconds: {what}\n{LogText}");
    }

    /// <summary>
    /// Clicks the popup's OK button with the mouse at the middle of its rectangle on screen, as a player would,
    /// once the button is what the pointer is over (the splash draws above the start-up screens while it runs).
    /// </summary>
    public void ClickPopupButton()
    {
        var button = Popup.okButton!;
        var rect = button.RectTransform.ScreenRect;
        var middle = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
        Host.Input.MoveTo(middle.X, middle.Y);
        RunUntil(() => IsWithin(EventSystem.Current?.Hovered, button.SceneObject), $"the OK button under the pointer at {middle}");
        Host.Input.Click(middle);
    }

    private static bool IsWithin(SceneObject? hovered, SceneObject target)
    {
        for (var o = hovered; o != null; o = o.Parent)
            if (o == target)
                return true;
        return false;
    }

    public void Dispose()
    {
        NetUtility.CancelAll();
        NetUtility.CleanUpWebClients();
        Host.Dispose();
        log.Dispose();
    }
}
