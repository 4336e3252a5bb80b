/*
 * Tests the alerts and notices that are drawn in the game window itself. Each test passes a
 * WindowAlertPresenter to the fixture, causes an alert or notification through the Wrapper, steps
 * a frame and then looks at the drawn texts or clicks at a control's screen position. The results
 * are read from the presenter's lists and from the messages on Main.
 */
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class WindowAlertPresenterTests
{
    /// <summary>
    /// Collects the texts in the current draw list. It needs a running UiSystem, so a fixture must
    /// exist, and a frame must be stepped first for a new alert to be found.
    /// </summary>
    private static List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (ref readonly var c in UiSystem.Current!.DrawList.Commands)
        {
            if (c.Kind == DrawCommandKind.Text && c.Text != null)
                texts.Add(c.Text);
        }
        return texts;
    }

    /// <summary>
    /// The object must have a RectTransform. Tests step a frame before asking, so that the position
    /// is that of a laid-out control.
    /// </summary>
    private static System.Numerics.Vector2 CenterOf(SceneObject o) => o.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Alert_IsDrawnAboveTheGame_AndItsOkButtonDismissesIt()
    {
        var window = new WindowAlertPresenter();
        using var f = new DeviceFixture(presenter: window);

        f.Wrapper.ShowAlert("Internet Status", "Available");
        f.Host.StepFrame();
        Assert.Contains("Internet Status", DrawnTexts());
        Assert.Contains("Available", DrawnTexts());

        f.Host.Input.Click(CenterOf(window.Alerts[0].Find("Panel/OK")!));

        Assert.Equal(["1"], f.WaitFor("OnNativeAlertClicked"));
        // The flag is lowered by MainRecorder when it receives "1", so this holds only after the
        // wait above.
        Assert.False(f.Wrapper.IsShowingNativeAlert());
        Assert.Empty(window.Alerts);
        Assert.DoesNotContain("Internet Status", DrawnTexts());
    }

    [Fact]
    public void AlertNobodyAskedFor_WaitsWhileThePlayerReadsAPopup_ButAnAnswerToAPressShowsAtOnce()
    {
        bool reading = true;
        // The lambda captures the variable, so changing reading later changes the presenter's
        // answer without touching the presenter.
        var window = new WindowAlertPresenter { HoldWhile = () => reading };
        using var f = new DeviceFixture(presenter: window);
        f.Host.StepFrame();

        f.Wrapper.ShowAlert("Google Status", "Sign in successful");
        f.Host.StepFrame();
        Assert.Empty(window.Alerts);
        // A held alert is counted in Waiting and is not yet part of Alerts.
        Assert.Equal(1, window.Waiting);
        Assert.DoesNotContain("Sign in successful", DrawnTexts());

        reading = false;
        f.Host.StepFrame();
        Assert.Single(window.Alerts);
        f.Host.Input.Click(CenterOf(window.Alerts[0].Find("Panel/OK")!));
        Assert.Empty(window.Alerts);

        // a press in the popup, then the alert it asked for: shown over the popup
        reading = true;
        // No alert is open, so this press closes nothing. It only makes the next alert count as an
        // answer to the player, which must show although reading is true.
        f.Host.Input.Click(new System.Numerics.Vector2(10, 10));
        f.Wrapper.ShowAlert("Not Logged In", "FB is not logged in");
        f.Host.StepFrame();
        Assert.Single(window.Alerts);
    }

    [Fact]
    public void OpenAlert_KeepsClicksFromTheGameBelowIt()
    {
        var window = new WindowAlertPresenter();
        using var f = new DeviceFixture(presenter: window);
        int gameClicks = 0;
        var gameCanvas = new SceneObject("GameCanvas").AddComponent<Canvas>();
        var gameButton = new SceneObject("Play", gameCanvas.SceneObject).AddComponent<RectTransform>();
        // Stretches the button over the full width and a fifth of the height of the canvas; the
        // zero SizeDelta adds nothing to that.
        gameButton.SetAnchors(new(0, 0), new(1, 0.2f));
        gameButton.SizeDelta = new(0, 0);
        gameButton.SceneObject.AddComponent<Image>();
        gameButton.SceneObject.AddComponent<Button>().OnClick.AddListener(() => gameClicks++);
        f.Host.StepFrame();

        f.Wrapper.ShowAlert("Test", "Showing Alert");
        f.Host.StepFrame();
        f.Host.Input.Click(CenterOf(gameButton.SceneObject));
        // The click must neither reach the game nor close the alert, so the alert is still listed.
        Assert.Equal(0, gameClicks);
        Assert.Single(window.Alerts);

        // Escape answers the open alert with "1" and is used up by it, so no back-button message
        // may reach Main. The same click then gets through to the game.
        f.Host.Input.PressKey(Key.Escape);
        f.Host.Input.Click(CenterOf(gameButton.SceneObject));
        Assert.Equal(1, gameClicks);
        Assert.Equal(["1"], f.WaitFor("OnNativeAlertClicked"));
        Assert.Empty(f.Main.Of("OnBackButtonPressed"));
    }

    [Fact]
    public void FiredNotification_IsABannerThatOpensOnClick_OrGoesAwayUnopened()
    {
        var window = new WindowAlertPresenter { NoticeSeconds = 5 };
        using var f = new DeviceFixture(presenter: window);
        // Id 1 has type 2 and id 2 has type 1, so the "2" expected after the click shows that the
        // message carries the type and not the id.
        f.Wrapper.ScheduleLocalNotifications(DeviceMessageTests.OneNotification(id: 1, type: 2, delay: 60), 0);
        f.Wrapper.ScheduleLocalNotifications(DeviceMessageTests.OneNotification(id: 2, type: 1, delay: 120), 0);

        f.Clock.Advance(TimeSpan.FromSeconds(60));
        f.Host.StepFrame();
        Assert.Single(window.Notices);
        Assert.Contains("Your money waits", DrawnTexts());
        f.Host.Input.Click(CenterOf(window.Notices[0]));
        Assert.Equal(["2"], f.WaitFor("OnReceivedLocalNotification"));

        // Brings the clock to 120 seconds, when the second notification is due.
        f.Clock.Advance(TimeSpan.FromSeconds(60));
        f.Host.StepFrame();
        Assert.Single(window.Notices);
        // Six seconds outlast the five of NoticeSeconds. A notice that runs out reports nothing,
        // so the earlier "2" stays the only message.
        f.Host.Run(6);
        Assert.Empty(window.Notices);
        Assert.Equal(["2"], f.Main.Of("OnReceivedLocalNotification"));
    }
}
