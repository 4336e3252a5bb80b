/*
 * Tests the popup that offers and times the ad multiplier buff, on a ScreenHost whose clock the
 * tests move by hand. The constructor keeps the hub's time as `start`; At sets the device clock
 * relative to it, and Passes then runs frames in which the scheduler's updater can rewrite the
 * timer text. At only moves the clock, so Passes has to follow before that text is checked.
 */
using System.Numerics;
using Game;
using QuarnEngine;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class AdMultiplierPopupTests : IDisposable
{
    private readonly ScreenHost screens = new();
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
    /// Seconds count from `start`, not from the last call: At(119) followed by At(200) moves the
    /// clock on by 81 s.
    /// </summary>
    private void At(long seconds) => screens.Game.Clock.Set(DateTimeOffset.FromUnixTimeSeconds(start + seconds));

    // the scheduler's updaters tick every 0.1 s: a handful of passes
    private void Passes(int count) => screens.Run(0.1f * count);

    [Fact]
    public void WithNoBuff_TheTimerShowsWhatAWatchGives_AndWatchStartsTheBuffAndShowsItAtOnce()
    {
        var popup = Open();
        Assert.True(popup.timerText!.SceneObject.ActiveSelf);
        // The plus sign marks time on offer. Once the buff runs, the same label shows the time
        // left, without it.
        Assert.Equal("+00:02:00", popup.timerText.Text);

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

        popup.OnClickWatchNow();
        // 90 s were left, and a watch adds 120 s: 210 s, or 00:03:30.
        Assert.Equal("00:03:30", popup.timerText.Text);
        // Twenty more watches would add 40 minutes, so the total must stop at the cap of 30. The
        // 22 watches together still leave a single updater.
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

        // Well past the end at 120 s. The updater goes without writing a last text, so the label
        // keeps the 00:00:01 of the tick before.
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
        // This click closes the popup, yet the updater goes on writing to the hidden label: 120 -
        // 60 leaves one minute.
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
        // Starts the buff without the popup's button while the popup is hidden, so the reopened
        // one has to pick it up from the hub.
        screens.Hub.buff.ActivateAdMultiplier(null);

        var again = Open();

        Assert.Same(first, again);
        Assert.Equal("AdMultiplierPopup", again.Name);
        Assert.True(again.timerText!.SceneObject.ActiveSelf);
        Assert.Single(screens.UI.popups, p => p is AdMultiplierPopup);
    }
}
