using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app started in its window while its backend's home page, the clock's time source and the device's
/// connectivity probe, gives no answer: the no-internet popup comes up over the started game, the game service's
/// sign-in fails as a real one does offline, so no alert says it succeeded; device alerts come one at a time, and
/// once the player has closed them with OK the popup's own button is drawn uncovered and takes a click. And with
/// only the probe unanswered the game starts, and its sign-in fails rather than greeting the player.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class OfflineStartWindowTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    private static bool IsTeal((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.B > p.R + 40;

    private static string Words(SceneObject alert)
    {
        var labels = new List<Label>();
        alert.GetComponentsInChildren(labels);
        return string.Join(" / ", labels.Select(l => l.Text));
    }

    [Theory]
    [InlineData(450, 800)]
    [InlineData(1200, 900)]
    public async Task NoAnswerFromTheBackend_NoSignInSuccessOverTheNoInternetPopup_AndItsButtonAnswers(int width, int height)
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await backend.FaultAsync("/", drop: true);
        using var app = new WindowApp(backend, width, height);
        var popup = app.Main.noInternetPopup!;
        var seen = new List<string>();
        void Watch()
        {
            Assert.True(app.Alerts.Alerts.Count <= 1, "two device alerts on screen at once");
            foreach (var alert in app.Alerts.Alerts)
                if (!seen.Contains(Words(alert)))
                    seen.Add(Words(alert));
        }

        app.RunUntil(() => { Watch(); return app.Main.gameReady && popup.SceneObject.ActiveInHierarchy && !popup.IsAnimating; }, "the no-internet popup over the started game");
        // the sign-in waits for the connectivity probe; the player closes what they bring
        for (float t = 0; t < 5; t += WindowApp.Frame)
        {
            app.Driver.Run(WindowApp.Frame);
            Watch();
            if (app.Alerts.Alerts.Count > 0)
            {
                WindowApp.Save(app.Driver.DrawFrame(), Shots, $"offline-alert-{width}x{height}");
                app.CloseAlerts();
            }
        }
        Assert.DoesNotContain(seen, s => s.Contains("Sign in successful", StringComparison.Ordinal));
        Assert.All(seen, s => Assert.Contains("Unavailable", s, StringComparison.Ordinal));

        var frame = app.Driver.DrawFrame();
        WindowApp.Save(frame, Shots, $"offline-popup-{width}x{height}");
        var ok = popup.okButton!.RectTransform.ScreenRect;
        var left = new System.Numerics.Vector2(ok.X + ok.Width * 0.15f, ok.Center.Y);
        Assert.True(IsTeal(GameDriver.Rgb(frame, left.X, left.Y)), $"the popup's button is covered: {GameDriver.Rgb(frame, left.X, left.Y)}");
        app.Driver.Click(popup.okButton.RectTransform);
        Assert.True(popup.IsAnimating || !popup.SceneObject.ActiveInHierarchy, "the popup's button did not take the click");
    }

    [Fact]
    public async Task ConnectivityProbeUnanswered_TheGameServiceSignInFails_AndNoAlertSaysItSucceeded()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // the device's probe asks the backend's home page; the clock reads another page of it, so the game starts
        await backend.FaultAsync("/", drop: true);
        using var app = new WindowApp(backend, 450, 800, settings: [$"--AppConfig:timeSourceURL={backend.Address}/robots.txt"]);
        var seen = new List<string>();
        // every alert is read and closed with its OK button as it comes
        void Answer()
        {
            foreach (var alert in app.Alerts.Alerts)
                if (!seen.Contains(Words(alert)))
                    seen.Add(Words(alert));
            app.CloseAlerts();
        }
        app.RunUntil(() => { Answer(); return app.FullyReady; }, "the ready game");
        // gameplay has asked the game service to sign in; its answer waits for the probe
        for (float t = 0; t < 5; t += WindowApp.Frame)
        {
            app.Driver.Run(WindowApp.Frame);
            Answer();
        }
        Assert.DoesNotContain(seen, s => s.Contains("Sign in successful", StringComparison.Ordinal));
        Assert.Contains(seen, s => s.Contains("Unavailable", StringComparison.Ordinal));
    }
}
