/*
 * Checks how a panel slides in from below the screen and out again, frame by frame against
 * expected curves. ScreenHost steps frames of one millisecond, and its Follow compares the body's
 * height with two curves in turn while also requiring the block cover to be up. Other tests cover
 * the screen shapes, the dimming cover, calls made while an animation runs, and the order of
 * callback, sound and queue removal on closing.
 */
using System.Numerics;
using Game;
using QuarnEngine.Tweening;

namespace QuarnTests.UI;

/// <summary>
/// ScreenHost changes static state such as Resources.Root, so these tests share a collection, whose
/// classes xUnit does not run in parallel with each other.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class PanelAnimationTests : IDisposable
{
    private readonly ScreenHost screens = new();
    private readonly TestPanel panel;

    public PanelAnimationTests() => panel = screens.UI.CreateUIComponent<TestPanel>("TestPanel", "Test Panel", UIManager.UIType.Panel)!;

    public void Dispose() => screens.Dispose();

    private float Y => panel.bodyRect!.LocalPosition.Y;

    [Theory]
    [InlineData(300, 800)]
    [InlineData(450, 1000)]
    [InlineData(1280, 800)]
    public void Panel_StaysInsideTheScreen_AtAnyShape(int width, int height)
    {
        screens.Host.SetScreen(width, height);
        // One frame at the new size is run before the panel is shown.
        screens.Run(ScreenHost.Frame);
        panel.ShowAnimate(null);
        screens.Run(0.5f);

        var body = panel.bodyRect!.ScreenRect;
        // Half a pixel of slack on each side absorbs rounding in the layout.
        Assert.True(body.Min.X >= -0.5f && body.Max.X <= width + 0.5f && body.Min.Y >= -0.5f && body.Max.Y <= height + 0.5f,
            $"page {body} inside a {width}x{height} screen");
    }

    [Fact]
    public void Show_SlidesUpFromBelowTheScreenTo20WithOutCubicIn180ms_ThenSettlesLinearlyIn180ms()
    {
        bool finished = false;
        panel.ShowAnimate(() => finished = true);
        // Checked before any frame runs: ShowAnimate itself must place the body off screen, or it
        // would flash at its resting place.
        Assert.Equal(new Vector2(0, -800), panel.bodyRect!.AnchoredPosition);

        // A Curve takes from, to, start, length and easing. The body overshoots to 20 during the
        // first 0.18 s and settles to 0 during the next 0.18 s.
        float took = screens.Follow(() => Y, new Curve(-800, 20, 0, 0.18f, Ease.OutCubic), new Curve(20, 0, 0.18f, 0.18f, Ease.Linear), () => finished);

        // Both phases add up to 0.36 s; with 0.001 s frames the accepted range is 0.359 to 0.363
        // s.
        Assert.InRange(took, 0.36f - ScreenHost.Frame, 0.36f + 3 * ScreenHost.Frame);
        Assert.Equal(Vector2.Zero, panel.bodyRect.AnchoredPosition);
        Assert.False(screens.UI.Block!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hide_RisesTo20LinearlyIn125ms_ThenDropsBelowTheScreenWithOutCubicIn125ms()
    {
        panel.ShowAnimate(null);
        screens.Run(0.4f);
        bool finished = false;
        panel.HideAnimate(() => finished = true);

        // The reverse path: up from 0 to 20 for 0.125 s, then down to -800 by 0.25 s.
        float took = screens.Follow(() => Y, new Curve(0, 20, 0, 0.125f, Ease.Linear), new Curve(20, -800, 0.125f, 0.125f, Ease.OutCubic), () => finished);

        Assert.InRange(took, 0.25f - ScreenHost.Frame, 0.25f + 3 * ScreenHost.Frame);
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(0, -800), panel.bodyRect!.AnchoredPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterAHide_TheNextShowBringsTheBodyBack(bool animated)
    {
        panel.ShowAnimate(null);
        screens.Run(0.4f);
        panel.HideAnimate(null);
        screens.Run(0.3f);

        if (animated)
        {
            panel.ShowAnimate(null);
            screens.Run(0.4f);
        }
        else
        {
            // The plain Show runs no tween, so it must itself undo the off-screen position left by
            // the hide.
            panel.Show();
        }

        Assert.Equal(Vector2.Zero, panel.bodyRect!.AnchoredPosition);
        Assert.True(panel.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(800, -800)]
    [InlineData(1280, -1280)]
    public void OffScreenPosition_IsMinusTheReferenceHeight(float referenceHeight, float expected)
    {
        screens.UI.canvasScaler.ReferenceResolution = new Vector2(450, referenceHeight);
        // The panel is created after the reference height changes, because the one from the
        // constructor was made under 800.
        var fresh = screens.UI.CreateUIComponent<TestPanel>("TestPanel", "Fresh", UIManager.UIType.Panel)!;

        Assert.Equal(expected, fresh.DefaultYPosition);
    }

    [Fact]
    public void Cover_FadesTo78Percent()
    {
        panel.ShowAnimate(null);
        screens.Run(0.4f);

        Assert.Equal(0.78f, panel.cover!.Background.Color.A, 3);
    }

    [Fact]
    public void PanelWithoutCover_AnimatesNormally()
    {
        var open = screens.UI.CreateUIComponent<TestPanel>("OpenPanel", "Open", UIManager.UIType.Panel)!;
        bool finished = false;

        open.ShowAnimate(() => finished = true);
        screens.Run(0.4f);
        Assert.True(finished);
        open.HideAnimate(null);
        screens.Run(0.3f);

        Assert.False(open.SceneObject.ActiveSelf);
    }

    [Fact]
    public void CallsDuringAnAnimation_AreDropped()
    {
        var calls = new List<string>();
        panel.ShowAnimate(() => calls.Add("show"));
        // The show lasts 0.36 s, so both calls below arrive while it runs and are lost together
        // with their callbacks.
        screens.Run(0.1f);
        panel.HideAnimate(() => calls.Add("hide during show"));
        panel.ShowAnimate(() => calls.Add("show during show"));
        screens.Run(0.4f);

        panel.HideAnimate(() => calls.Add("hide"));
        // Now 0.1 s into a hide of 0.25 s, so this show is dropped too and the panel ends hidden.
        screens.Run(0.1f);
        panel.ShowAnimate(() => calls.Add("show during hide"));
        screens.Run(0.3f);

        Assert.Equal(["show", "hide"], calls);
        Assert.False(panel.SceneObject.ActiveSelf);
    }

    [Fact]
    public void HidingAPanel_PlaysNoSound_AndItsCallbackRunsBeforeTheCloseIsReported()
    {
        panel.ShowAnimate(null);
        screens.Run(0.4f);
        Assert.Equal(["SFX_PopupOpen"], screens.Played);
        // Stays null if the callback never runs, which fails the check below just as false would.
        bool? queuedAtCallback = null;

        panel.HideAnimate(() => queuedAtCallback = screens.UI.queue.Entries.Contains(panel) && panel.SceneObject.ActiveSelf);
        screens.Run(0.3f);

        Assert.True(queuedAtCallback);
        // The only sound is still the one from opening; closing a panel adds none.
        Assert.Equal(["SFX_PopupOpen"], screens.Played);
        Assert.Empty(screens.UI.queue.Entries);
    }
}
