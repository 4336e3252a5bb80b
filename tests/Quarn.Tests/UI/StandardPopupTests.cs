/*
 * Drives three popups through a complete headless game: the general popup, the no-internet popup
 * that belongs to the scene, and the ad multiplier popup. Each test gets its own ScreenHost, opens
 * a popup, usually runs 0.3 s of frames so the opening animation is over, then acts by click,
 * direct call or back button. The ad multiplier tests also move the device clock and then run
 * frames, since a clock change reaches the timer text through the scheduler's updaters.
 */
using System.Numerics;
using Game;
using Quarn.Engine;

namespace Quarn.Tests.UI;

public sealed class GeneralPopupTests : IDisposable
{
    private readonly ScreenHost screens = new();

    public void Dispose() => screens.Dispose();

    private UIManager UI => screens.UI;

    /// <summary>
    /// Returns the popup fully open and the sound list empty, so a test sees only the sounds it
    /// causes itself. A null action is allowed.
    /// </summary>
    private GeneralPopup OpenGeneral(Action? action)
    {
        var popup = UI.ShowGeneralPopup()!;
        popup.Setup("Reward", "You earned 100 gems", "Collect", action);
        screens.Run(0.3f);
        screens.Played.Clear();
        return popup;
    }

    [Fact]
    public void ShowGeneralPopup_OpensItAboveTheOtherPopups_WithTheTextsOfSetup()
    {
        // Another popup has to be open first, otherwise being the last sibling would prove
        // nothing.
        var other = UI.CreateUIComponent<TestPopup>("TestPopup", "Other", UIManager.UIType.Popup)!;
        other.ShowAnimate(null);
        screens.Run(0.3f);

        var popup = OpenGeneral(null);

        Assert.Same(UI.generalPopup, popup);
        Assert.Equal(UI.popupRoot.SceneObject.Children.Count - 1, popup.SceneObject.SiblingIndex);
        Assert.Equal(("Reward", "You earned 100 gems", "Collect"), (popup.titleLabel!.Text, popup.descLabel!.Text, popup.okButtonLabel!.Text));
        Assert.Same(popup, UI.ShowGeneralPopup());
    }

    [Fact]
    public void OkWithoutAction_JustClosesIt_WithTheOkSound()
    {
        var popup = OpenGeneral(null);

        screens.Host.Input.Click(225, 455);
        screens.Run(0.3f);

        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Equal(["SFX_OKButton", "SFX_PopupClose"], screens.Played);
    }

    [Fact]
    public void OkRunsTheAction_BeforeTheHideStarts()
    {
        // Nullable, so an action that never ran leaves null and fails Assert.False. The lambda
        // reads popup only when OK is pressed, after the variable has been assigned.
        bool? animatingDuringAction = null;
        GeneralPopup popup = null!;
        popup = OpenGeneral(() => animatingDuringAction = popup.IsAnimating);

        popup.OkClick();

        Assert.False(animatingDuringAction);
        Assert.True(popup.IsAnimating);
    }

    [Fact]
    public void SetupAgain_ReplacesTheAction_AlsoWithNone()
    {
        int runs = 0;
        var popup = OpenGeneral(() => runs++);

        popup.Setup("t", "d", "ok", null);
        popup.OkClick();
        screens.Run(0.3f);

        Assert.Equal(0, runs);
    }

    [Fact]
    public void SetupWithAPicture_ShowsItAtItsOwnSize()
    {
        // 64 × 48 differs from the template's 40 × 40 picture, so the size check passes only if
        // Setup resizes the image.
        var sprite = new Sprite("Gem", Texture.Solid("Gem", 64, 48, Color.Red));
        var popup = OpenGeneral(null);

        popup.Setup("t", "d", "ok", sprite, null);

        Assert.Same(sprite, popup.popupImage!.Sprite);
        Assert.Equal(new Vector2(64, 48), popup.popupImage.RectTransform.Size);
    }

    [Fact]
    public void BackButton_RunsTheActionLikeOk()
    {
        int runs = 0;
        var popup = OpenGeneral(() => runs++);

        screens.Main.OnBackButtonPressed("1");
        screens.Run(0.3f);

        Assert.Equal(1, runs);
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// The host instantiates this popup into the start-up container instead of creating it from a
/// bundle, so UIManager does not list it among its popups. Its texts come from the localised copy.
/// </summary>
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
        Assert.DoesNotContain(Popup, screens.UI.popups);

        screens.Host.Input.Click(225, 455);
        // The second click follows without a Run in between; a single retry shows that pressing OK
        // on a closing popup does not count again.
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
        screens.Played.Clear();

        // The popup is open and at rest, so this call restarts the opening: the scale is back at
        // 0.4 before the next Run, the sound plays again, and the queue still holds the popup
        // once.
        screens.UI.ShowNoInternetPopup(() => calls.Add("time"));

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
        // After 0.1 s the opening is still under way, so the second call must leave the scale
        // alone and play nothing, yet its action is the one OK runs.
        screens.Run(0.1f);
        float scale = Popup.bodyRect!.LocalScale.X;
        screens.Played.Clear();

        screens.UI.ShowNoInternetPopup(() => calls.Add("second"));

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

public sealed class AdMultiplierPopupTests : IDisposable
{
    private readonly ScreenHost screens = new();
    /// <summary>
    /// The Unix second from which At counts. Field initialisers run before the constructor body, so
    /// screens is built and its hub's clock synchronised when this is read.
    /// </summary>
    private readonly long start;

    // the hub's clock follows the device clock: the tests move that
    public AdMultiplierPopupTests() => start = TimeManager.now;

    public void Dispose() => screens.Dispose();

    private BuffProgress Buff => screens.Hub.buff.buffProgress;

    private AdMultiplierPopup Open()
    {
        var popup = screens.UI.ShowAdMultiplierPopup()!;
        screens.Run(0.3f);
        return popup;
    }

    /// <summary>
    /// Sets the clock to an offset from start, not from the previous call: At(119) followed by
    /// At(200) moves it on by 81 s.
    /// </summary>
    private void At(long seconds) => screens.Game.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(start + seconds));

    // the scheduler's updaters tick every 0.1 s: a handful of passes
    private void Passes(int count) => screens.Run(0.1f * count);

    [Fact]
    public void WithNoBuff_TheTimerIsHidden_AndWatchStartsTheBuffAndShowsItAtOnce()
    {
        var popup = Open();
        Assert.False(popup.timerText!.SceneObject.ActiveSelf);

        screens.Host.Input.Click(225, 465);

        Assert.True(Buff.isAdMultiplierActive);
        Assert.True(popup.timerText.SceneObject.ActiveSelf);
        Assert.Equal("00:02:00", popup.timerText.Text);
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Contains("SFX_OKButton", screens.Played);
    }

    [Fact]
    public void TheTimer_FollowsTheClockTenTimesASecond_AndWatchingAgainAddsTwoMinutesUpToTheCap()
    {
        var popup = Open();
        popup.OnClickWatchNow();
        At(30);
        Passes(1);
        Assert.Equal("00:01:30", popup.timerText!.Text);

        // The first watch gave 120 s and 30 have passed, leaving 90; this one makes 210
        // (00:03:30). Twenty more would make 2610, which is cut to 1800 (00:30:00). Repeated
        // watches still share one updater.
        popup.OnClickWatchNow();
        Assert.Equal("00:03:30", popup.timerText.Text);
        for (int i = 0; i < 20; i++)
            popup.OnClickWatchNow();
        Assert.Equal("00:30:00", popup.timerText.Text);
        Assert.Equal(1, screens.Hub.schedule.UpdaterCount);
    }

    [Fact]
    public void WhenTheBuffEnds_TheTextStopsButStaysVisible_AndTheUpdaterGoes()
    {
        var popup = Open();
        popup.OnClickWatchNow();
        At(119);
        Passes(1);
        Assert.Equal("00:00:01", popup.timerText!.Text);

        // The buff lasts 120 s, so at 200 it is over. The updater goes without a last write, which
        // leaves 00:00:01 in the label.
        At(200);
        Passes(3);

        Assert.False(Buff.isAdMultiplierActive);
        Assert.Equal("00:00:01", popup.timerText.Text);
        Assert.True(popup.timerText.SceneObject.ActiveSelf);
        Assert.Equal(0, screens.Hub.schedule.UpdaterCount);
    }

    [Fact]
    public void TheUpdater_OutlivesThePopupsVisibility_WhileTheBuffRuns()
    {
        var popup = Open();
        popup.OnClickWatchNow();
        // Hits the close button in the body's top right corner. The hidden popup's text must still
        // move on to 120 - 60 = 60 s, so hiding does not remove the updater.
        screens.Host.Input.Click(350, 325);
        screens.Run(0.3f);
        Assert.False(popup.SceneObject.ActiveSelf);

        At(60);
        Passes(1);

        Assert.Equal("00:01:00", popup.timerText!.Text);
        Assert.Equal(1, screens.Hub.schedule.UpdaterCount);
    }

    [Fact]
    public void ThePopup_IsMadeOnce_AndReopensWithTheRunningBuff()
    {
        var first = Open();
        first.OnCloseClick();
        screens.Run(0.3f);
        // Starts the buff while the popup is hidden and passes no callback, so the timer seen
        // after reopening depends on the popup looking at the buff when it is shown.
        screens.Hub.buff.ActivateAdMultiplier(null);

        var again = Open();

        Assert.Same(first, again);
        Assert.Equal("AdMultiplierPopup", again.Name);
        Assert.True(again.timerText!.SceneObject.ActiveSelf);
        Assert.Single(screens.UI.popups, p => p is AdMultiplierPopup);
    }
}
