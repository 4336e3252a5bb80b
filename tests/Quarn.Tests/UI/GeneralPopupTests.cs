/*
 * Tests the one shared message popup: its texts, picture, sounds and the action behind its button.
 * OpenGeneral shows it, fills it through Setup and waits until it is open; the tests then press OK
 * by a click, by OkClick or by the back button. ShowGeneralPopup hands out the same object again,
 * so Setup has to replace whatever the last use left in it.
 */
using System.Numerics;
using Game;
using QuarnEngine;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class GeneralPopupTests : IDisposable
{
    private readonly ScreenHost screens = new();

    public void Dispose() => screens.Dispose();

    private UIManager UI => screens.UI;

    private GeneralPopup OpenGeneral(Action? action)
    {
        var popup = UI.ShowGeneralPopup()!;
        popup.Setup("Reward", "You earned 100 gems", "Collect", action);
        screens.Run(0.3f);
        // Forgets the sounds of opening, so that a test sees only those its own steps cause.
        screens.Played.Clear();
        return popup;
    }

    [Fact]
    public void ShowGeneralPopup_OpensItAboveTheOtherPopups_WithTheTextsOfSetup()
    {
        var other = UI.CreateUIComponent<TestPopup>("TestPopup", "Other", UIManager.UIType.Popup)!;
        other.ShowAnimate(null);
        screens.Run(0.3f);

        var popup = OpenGeneral(null);

        Assert.Same(UI.generalPopup, popup);
        // The last child of the popup root is the topmost one, above the popup opened before it.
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
        // The order counts: the button's sound comes first, then that of the closing popup.
        Assert.Equal(["SFX_OKButton", "SFX_PopupClose"], screens.Played);
    }

    [Fact]
    public void OkRunsTheAction_BeforeTheHideStarts()
    {
        // Nullable so that an action that did not run is noticed: Assert.False fails on null as
        // well as on true.
        bool? animatingDuringAction = null;
        // Declared ahead of the call because the action reads the variable; by the time OkClick
        // runs the action, it holds the popup.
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

        // A null action must clear the old one; if it were taken as "no change", the counter would
        // go up on OK.
        popup.Setup("t", "d", "ok", null);
        popup.OkClick();
        screens.Run(0.3f);

        Assert.Equal(0, runs);
    }

    [Fact]
    public void SetupWithAPicture_ShowsItAtItsOwnSize()
    {
        var sprite = new Sprite("Gem", Texture.Solid("Gem", 64, 48, Color.Red));
        var popup = OpenGeneral(null);

        popup.Setup("t", "d", "ok", sprite, null);

        Assert.Same(sprite, popup.popupImage!.Sprite);
        // The image takes the 64 × 48 of the texture in place of the size the template gave it.
        Assert.Equal(new Vector2(64, 48), popup.popupImage.RectTransform.Size);
    }

    [Fact]
    public void BackButton_RunsTheActionLikeOk()
    {
        int runs = 0;
        var popup = OpenGeneral(() => runs++);

        // The back button is no silent cancel here: it runs the action once and then closes the
        // popup, so callers cannot take it for a refusal.
        screens.Main.OnBackButtonPressed("1");
        screens.Run(0.3f);

        Assert.Equal(1, runs);
        Assert.False(popup.SceneObject.ActiveSelf);
    }
}
