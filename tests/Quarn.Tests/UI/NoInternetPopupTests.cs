/*
 * Checks the no-internet popup that belongs to the scene itself: its texts, its retry action and
 * what happens when it is requested again. Each test opens it through the UI manager or the scene
 * root, steps frames past the animation, then closes it by click, by OkClick or by the back button
 * and looks at which retry ran. A later request replaces the action of an earlier one.
 */
using System.Numerics;
using Game;
using QuarnEngine;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class NoInternetPopupTests : IDisposable
{
    private readonly ScreenHost screens = new();

    public void Dispose() => screens.Dispose();

    private GeneralPopup Popup => screens.NoInternet;

    [Fact]
    public void ShowNoInternetPopup_FillsTheLocalizedTexts_AndOkRunsTheRetryOnce()
    {
        int retries = 0;
        var shown = screens.UI.ShowNoInternetPopup(() => retries++);
        screens.Run(0.3f);

        Assert.Same(Popup, shown);
        Assert.Equal(("No connection", "Check your internet and try again.", "Retry"), (Popup.titleLabel!.Text, Popup.descLabel!.Text, Popup.okButtonLabel!.Text));
        // ScreenHost builds this popup under the start-up container, and it must not appear among
        // the UI manager's own popups.
        Assert.DoesNotContain(Popup, screens.UI.popups);

        screens.Host.Input.Click(225, 455);
        // A second click at the same point must not run the retry again.
        screens.Host.Input.Click(225, 455);
        screens.Run(0.3f);

        Assert.Equal(1, retries);
        Assert.False(Popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowingItWhileOpen_ReplacesTextsAndAction_AndScalesInAgainFrom40Percent()
    {
        var calls = new List<string>();
        screens.UI.ShowNoInternetPopup(() => calls.Add("download"));
        screens.Run(0.3f);
        // Forgets the first opening's sound, so the list below holds only what the second request
        // played.
        screens.Played.Clear();

        screens.UI.ShowNoInternetPopup(() => calls.Add("time"));

        // Read before any frame is stepped, so the second request itself must put the scale back
        // to its starting value.
        Assert.Equal(0.4f, Popup.bodyRect!.LocalScale.X);
        Assert.Equal(["SFX_PopupOpen"], screens.Played);
        Assert.Equal([Popup], screens.UI.queue.Entries);
        screens.Run(0.3f);
        Popup.OkClick();
        Assert.Equal(["time"], calls);
    }

    [Fact]
    public void ShowingItWhileItAnimates_OnlyReplacesTextsAndAction()
    {
        var calls = new List<string>();
        screens.UI.ShowNoInternetPopup(() => calls.Add("first"));
        // The show takes 0.22 s, so at 0.1 s the popup is still scaling in.
        screens.Run(0.1f);
        float scale = Popup.bodyRect!.LocalScale.X;
        screens.Played.Clear();

        screens.UI.ShowNoInternetPopup(() => calls.Add("second"));

        // No frame ran in between, so an equal scale shows that the running animation was not
        // restarted.
        Assert.Equal(scale, Popup.bodyRect.LocalScale.X);
        Assert.Empty(screens.Played);
        screens.Run(0.3f);
        Popup.OkClick();
        Assert.Equal(["second"], calls);
    }

    [Fact]
    public void BackButton_RunsTheRetry_SoTheFailedStepIsNotLeftWaiting()
    {
        int retries = 0;
        screens.UI.ShowNoInternetPopup(() => retries++);
        screens.Run(0.3f);

        screens.Main.OnBackButtonPressed("1");
        screens.Run(0.3f);

        // Going back counts as pressing OK here: the retry runs and the popup closes.
        Assert.Equal(1, retries);
        Assert.False(Popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheSceneRootsNoInternetRequest_OpensThePopupWithTheRetry()
    {
        int retries = 0;

        screens.Main.ShowNoInternetPopup(() => retries++);
        screens.Run(0.3f);
        Popup.OkClick();

        Assert.Equal(1, retries);
    }
}
