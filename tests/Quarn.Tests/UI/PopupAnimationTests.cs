/*
 * Checks how a popup scales in and out, frame by frame against expected curves, and what the UI
 * manager is told about it. Each test makes a popup on a ScreenHost, starts a show or hide, steps
 * one-millisecond frames and reads the card's scale, the dimming cover, the queue of open entries
 * and the sounds played. A popup runs one animation at a time: a show or hide requested during
 * another is dropped with its callback, and several tests pin that down.
 */
using System.Numerics;
using Game;
using QuarnEngine.Tweening;

namespace QuarnTests.UI;

/// <summary>
/// These tests share a collection with other users of static state, such as the Resources.Root that
/// ScreenHost sets, because xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class PopupAnimationTests : IDisposable
{
    private readonly ScreenHost screens = new();
    private readonly TestPopup popup;

    public PopupAnimationTests() => popup = screens.UI.CreateUIComponent<TestPopup>("TestPopup", "Test Popup", UIManager.UIType.Popup)!;

    public void Dispose() => screens.Dispose();

    private float Scale => popup.bodyRect!.LocalScale.X;

    [Fact]
    public void Show_ScalesFrom40PercentTo105WithOutCubicIn132ms_ThenTo100LinearlyIn88ms()
    {
        bool finished = false;
        popup.ShowAnimate(() => finished = true);
        // Read before the first frame, so ShowAnimate must set the starting scale itself.
        Assert.Equal(0.4f, Scale);
        Assert.True(popup.SceneObject.ActiveSelf);

        // The scale overshoots to 1.05 by 0.132 s, then returns to 1 over 0.088 s, which makes
        // 0.22 s in all.
        float took = screens.Follow(() => Scale, new Curve(0.4f, 1.05f, 0, 0.132f, Ease.OutCubic), new Curve(1.05f, 1, 0.132f, 0.088f, Ease.Linear), () => finished);

        // Allows one frame less and three more than 0.22 s, so 0.219 to 0.223 s.
        Assert.InRange(took, 0.22f - ScreenHost.Frame, 0.22f + 3 * ScreenHost.Frame);
        Assert.Equal(Vector3.One, popup.bodyRect!.LocalScale);
        Assert.False(popup.IsAnimating);
        Assert.False(screens.UI.Block!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hide_ScalesTo105LinearlyIn80ms_ThenDownTo40WithInCubicIn120ms_AndDeactivates()
    {
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        bool finished = false;
        popup.HideAnimate(() => finished = true);

        // Swells to 1.05 by 0.08 s, then shrinks to 0.4 by 0.2 s.
        float took = screens.Follow(() => Scale, new Curve(1, 1.05f, 0, 0.08f, Ease.Linear), new Curve(1.05f, 0.4f, 0.08f, 0.12f, Ease.InCubic), () => finished);

        Assert.InRange(took, 0.2f - ScreenHost.Frame, 0.2f + 3 * ScreenHost.Frame);
        // The scale stays where the hide left it; the next animated show begins at the same value.
        Assert.Equal(0.4f, Scale, 4);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.False(screens.UI.Block!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Hide_FadesTheDimWithTheCard_SoTheCardIsNeverFullSizeOverNoDim()
    {
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        var dim = popup.cover!.Background;
        popup.HideAnimate(null);

        while (popup.SceneObject.ActiveSelf)
        {
            screens.Run(ScreenHost.Frame);
            // Asked again because the frame just stepped may have ended the hide. Only a card
            // above 0.7 scale needs a visible dim; a smaller one may outlast it.
            if (popup.SceneObject.ActiveSelf && Scale > 0.7f)
                Assert.True(dim.Color.A > 0.05f, $"dim at alpha {dim.Color.A} under a card at scale {Scale}");
        }
        Assert.False(popup.cover.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(240, 800)]   // narrower than the 300-unit card
    [InlineData(450, 1000)]
    [InlineData(1280, 800)]
    public void Popup_OpensInsideTheScreen_WithItsMargin_AtAnyShape(int width, int height)
    {
        screens.Host.SetScreen(width, height);
        screens.Run(ScreenHost.Frame);
        popup.ShowAnimate(null);
        screens.Run(0.3f);

        var card = popup.bodyRect!.ScreenRect;
        // The canvas is matched to the height against 800 units, so one unit is height / 800
        // pixels: 1.25 on a screen 1000 tall. Half a pixel is taken off for rounding.
        float margin = ScreenFit.POPUP_MARGIN * height / 800f - 0.5f;
        Assert.True(card.Min.X >= margin && card.Max.X <= width - margin, $"card {card} inside a {width}x{height} screen with its margin");
        // a card that fits keeps its own size
        if (width >= 324 * height / 800f)
            Assert.Equal(1f, Scale, 3);
    }

    [Fact]
    public void SecondHideDuringAHide_IsDropped_WithItsCallback()
    {
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        screens.Played.Clear();
        var calls = new List<string>();

        popup.HideAnimate(() => calls.Add("first"));
        // At 0.05 s the hide of 0.2 s is still running, so both the second hide and the close
        // click below must do nothing.
        screens.Run(0.05f);
        popup.HideAnimate(() => calls.Add("second"));
        popup.OnCloseClick();
        screens.Run(0.3f);

        Assert.Equal(["first"], calls);
        Assert.Equal(["SFX_PopupClose"], screens.Played);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ShowDuringAHide_IsDropped_SoThePopupEndsHidden()
    {
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        bool shown = false;

        popup.HideAnimate(null);
        // Halfway through the hide; the show is refused rather than queued, so nothing reopens the
        // popup afterwards.
        screens.Run(0.1f);
        popup.ShowAnimate(() => shown = true);
        screens.Run(0.3f);

        Assert.False(shown);
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Empty(screens.UI.queue.Entries);
    }

    [Fact]
    public void HideDuringAShow_IsDropped_SoThePopupEndsShown()
    {
        popup.ShowAnimate(null);
        // The show needs 0.22 s, so the hide arrives in the middle of it and is ignored.
        screens.Run(0.1f);
        popup.HideAnimate(null);
        screens.Run(0.4f);

        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, popup.bodyRect!.LocalScale);
    }

    [Fact]
    public void HideCallback_RunsWhileThePopupIsActive_BeforeTheCloseIsReported()
    {
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        screens.Played.Clear();
        (bool Active, bool Queued, int Sounds)? seen = null;

        popup.HideAnimate(() => seen = (popup.SceneObject.ActiveSelf, screens.UI.queue.Entries.Contains(popup), screens.Played.Count));
        screens.Run(0.3f);

        // At callback time the popup is active, still queued and silent. The close sound and the
        // removal from the queue come after it, so a callback can still rely on the popup being
        // open.
        Assert.Equal((true, true, 0), seen);
        Assert.Equal(["SFX_PopupClose"], screens.Played);
    }

    [Fact]
    public void PlainShowAndHide_SwitchAtOnce_AndAreReported()
    {
        popup.Show();
        // No frame is stepped in this test, so both switches and their reports must happen inside
        // the calls.
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(popup.IsAnimating);
        Assert.Equal([popup], screens.UI.queue.Entries);

        popup.Hide();
        Assert.False(popup.SceneObject.ActiveSelf);
        Assert.Empty(screens.UI.queue.Entries);
        Assert.Equal(["SFX_PopupOpen", "SFX_PopupClose"], screens.Played);
    }

    [Fact]
    public void Cover_FadesTo55PercentOnShow_AndOutAndAwayOnHide()
    {
        var cover = popup.cover!;
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        Assert.True(cover.SceneObject.ActiveSelf);
        Assert.Equal(0.55f, cover.Background.Color.A, 3);

        popup.HideAnimate(null);
        screens.Run(0.3f);
        // The cover is switched off as well as faded, so no fully transparent object stays active.
        Assert.False(cover.SceneObject.ActiveSelf);
        Assert.Equal(0f, cover.Background.Color.A, 3);
    }

    [Fact]
    public void PopupWithoutCover_AnimatesAndDimsNothing()
    {
        // The OpenPopup template is written with its cover left out, so the animation has to cope
        // with a null cover.
        var open = screens.UI.CreateUIComponent<TestPopup>("OpenPopup", "Open", UIManager.UIType.Popup)!;
        bool finished = false;

        open.ShowAnimate(() => finished = true);
        screens.Run(0.3f);

        Assert.True(finished);
        Assert.Null(open.cover);
        Assert.Equal(Vector3.One, open.bodyRect!.LocalScale);
    }
}
