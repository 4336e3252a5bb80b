/*
 * Exercises the UI manager through a host with loaded bundles: building the layers, cloning
 * templates into them, and what happens when panels and popups open and close. A show or hide
 * raises the block cover for the length of its animation, changes the popup queue, plays a sound
 * and updates the OnUI lock that holds back the trigger queue. Animations advance only when a test
 * runs frames, so a check placed before or after Run sees a different state.
 */
using System.Numerics;
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnTests.Support;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class UIManagerTests : IDisposable
{
    private readonly ScreenHost screens = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Torn down in reverse order of creation: the log capture first, then the host.
        log.Dispose();
        screens.Dispose();
    }

    private UIManager UI => screens.UI;

    [Fact]
    public void LayerRoots_FillTheContentContainer_InDrawingOrder_WithTheBlockCoverOnTop()
    {
        var children = screens.Main.contentContainer!.SceneObject.Children;

        // Later siblings are drawn over earlier ones, so this order puts popups above panels and
        // covers above both.
        Assert.Equal(["HUD Header Root", "Panel Root", "Popup Root", "Cover Root"], children.Select(c => c.Name));
        foreach (var layer in new[] { UI.hudRoot, UI.panelRoot, UI.popupRoot, UI.coverRoot })
        {
            // Full-range anchors with no offset and no extra size make a layer fill its parent;
            // the next check confirms the resulting rectangle.
            Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero), (layer.AnchorMin, layer.AnchorMax, layer.AnchoredPosition, layer.SizeDelta));
            Assert.Equal(screens.Main.contentContainer.ScreenRect, layer.ScreenRect);
        }
        Assert.Same(UI.coverRoot.SceneObject, UI.Block!.SceneObject.Parent);
        Assert.Equal("Block Cover", UI.Block.Name);
        Assert.Equal(new Color(1, 1, 1, 0), UI.Block.Background.Color);
        Assert.False(UI.Block.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The value 9 is no declared kind: the clone is still made, but lands directly in the content
    /// container. Only popups and panels are expected in the manager's lists.
    /// </summary>
    [Theory]
    [InlineData(UIManager.UIType.Popup, "TestPopup", "Popup Root", true)]
    [InlineData(UIManager.UIType.Panel, "TestPanel", "Panel Root", true)]
    [InlineData(UIManager.UIType.HUD, "Header", "HUD Header Root", false)]
    [InlineData(UIManager.UIType.Cover, "Cover", "Cover Root", false)]
    [InlineData((UIManager.UIType)9, "Cover", "ContentContainer", false)]
    public void CreateUIComponent_ClonesFromTheKindsBundle_IntoItsLayer_Hidden(UIManager.UIType type, string template, string layer, bool listed)
    {
        // The host does not load a HUD bundle by itself, so one is written and loaded here. Its
        // Header template holds a Cover component, which suffices for a GameUI.
        screens.WriteBundle("prefab_hud", ("Header", ScreenTemplates.BlockCover()));
        screens.Bundles.LoadBundle("prefab_hud", Path.Combine(screens.BundleFolder, "prefab_hud"));

        var made = UI.CreateUIComponent<GameUI>(template, "Made", type)!;

        Assert.Equal("Made", made.Name);
        Assert.Equal(layer, made.SceneObject.Parent!.Name);
        Assert.False(made.SceneObject.ActiveSelf);
        Assert.Equal(listed, UI.panels.Any(p => ReferenceEquals(p, made)) || UI.popups.Any(p => ReferenceEquals(p, made)));
    }

    [Fact]
    public void CreatedPanelsAndPopups_AreListedInCreationOrder_AndDrawnAboveTheirSiblings()
    {
        var a = UI.CreateUIComponent<TestPopup>("TestPopup", "A", UIManager.UIType.Popup)!;
        var b = UI.CreateUIComponent<TestPopup>("TestPopup", "B", UIManager.UIType.Popup)!;
        var p = UI.CreateUIComponent<TestPanel>("TestPanel", "P", UIManager.UIType.Panel)!;

        Assert.Equal([a, b], UI.popups);
        Assert.Equal([p], UI.panels);
        // The last index in the layer means drawn on top; it is taken from the count because the
        // layer may hold other children.
        Assert.Equal(UI.popupRoot.SceneObject.Children.Count - 1, b.SceneObject.SiblingIndex);
    }

    [Fact]
    public void MissingTemplate_MakesNothing_AndSaysWhich()
    {
        // Counted beforehand so that a half-made object left in the layer would be noticed.
        int before = UI.popupRoot.SceneObject.Children.Count;

        Assert.Null(UI.CreateUIComponent<TestPopup>("NoSuchPopup", "X", UIManager.UIType.Popup));

        Assert.Equal(before, UI.popupRoot.SceneObject.Children.Count);
        Assert.True(log.Has("UI template 'NoSuchPopup' is not in the asset catalog (bundle 'prefab_popup')"));
    }

    [Fact]
    public void TemplateWithoutTheComponent_MakesNothing()
    {
        // The template exists, but its root carries a TestPopup and not the requested type.
        Assert.Null(UI.CreateUIComponent<AdMultiplierPopup>("TestPopup", "Wrong", UIManager.UIType.Popup));
        // A frame passes before the layer is searched, so a clone whose removal waits for the
        // frame's end is gone by then.
        screens.Host.StepFrame();

        Assert.DoesNotContain(UI.popupRoot.SceneObject.Children, c => c.Name == "Wrong");
        Assert.True(log.Has("has no AdMultiplierPopup"));
    }

    [Fact]
    public void OnUILock_IsHeldWhileAnyCreatedPanelOrPopupIsActive()
    {
        var popup = UI.CreateUIComponent<TestPopup>("TestPopup", "Popup", UIManager.UIType.Popup)!;
        var panel = UI.CreateUIComponent<TestPanel>("TestPanel", "Panel", UIManager.UIType.Panel)!;
        var ran = new List<string>();
        Assert.False(UI.triggerQueue.GetLockStatus(TriggerLock.OnUI));

        panel.ShowAnimate(null);
        popup.ShowAnimate(null);
        screens.Run(0.4f);
        // Queued while both are open, this trigger shows when the lock really lets go: it must not
        // run until the last one has closed.
        UI.triggerQueue.Add(new Trigger("reward", () => ran.Add("reward"), TriggerPriority.Medium), true);
        Assert.True(UI.CoverShown);
        Assert.True(UI.triggerQueue.GetLockStatus(TriggerLock.OnUI));

        popup.HideAnimate(null);
        screens.Run(0.3f);
        // The panel is still open, so closing the popup alone must not release the lock.
        Assert.True(UI.triggerQueue.GetLockStatus(TriggerLock.OnUI));
        Assert.Empty(ran);

        panel.HideAnimate(null);
        screens.Run(0.3f);
        Assert.False(UI.CoverShown);
        Assert.False(UI.triggerQueue.GetLockStatus(TriggerLock.OnUI));
        Assert.Equal(["reward"], ran);
    }

    [Fact]
    public void NoInternetPopupAlone_EntersTheQueue_ButNeverHoldsTheTriggerQueue()
    {
        UI.ShowNoInternetPopup(null);
        screens.Run(0.3f);

        // It is queued like other popups, yet does not count as a shown cover, so triggers go on
        // running behind it.
        Assert.Equal([screens.NoInternet], UI.queue.Entries);
        Assert.False(UI.CoverShown);
        Assert.False(UI.triggerQueue.lockStatus);
    }

    [Fact]
    public void ShowingAnOpenPopupAgain_AddsNoSecondQueueEntry_AndHidingOneNotQueuedChangesNothing()
    {
        var popup = UI.CreateUIComponent<TestPopup>("TestPopup", "Popup", UIManager.UIType.Popup)!;
        var other = UI.CreateUIComponent<TestPopup>("TestPopup", "Other", UIManager.UIType.Popup)!;
        popup.ShowAnimate(null);
        screens.Run(0.3f);
        popup.ShowAnimate(null);
        screens.Run(0.3f);

        // The other popup was never shown, so reporting it hidden must leave the entry of the open
        // one alone.
        UI.queue.ProcessQueue(other, false);

        Assert.Equal([popup], UI.queue.Entries);
        // The repeated show does play the sound again, although the queue still has one entry.
        Assert.Equal(["SFX_PopupOpen", "SFX_PopupOpen"], screens.Played);
    }

    [Theory]
    [InlineData("popup show")]
    [InlineData("popup hide")]
    [InlineData("panel show")]
    [InlineData("panel hide")]
    [InlineData("no-internet show")]
    public void DuringEveryAnimation_TheBlockCoverSwallowsTaps_AndAfterItTheyGetThrough(string animation)
    {
        // a button low on the screen, clear of the bodies; the covers-free templates leave it reachable
        var clicks = 0;
        var button = new SceneObject("Behind", UI.hudRoot.SceneObject).AddComponent<Button>();
        var rt = button.RectTransform;
        // Anchored to the bottom centre at 200 × 60, the button covers x 125..325 and y 740..800
        // on the 450 × 800 screen, so the click at (225, 770) hits its middle.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        rt.SizeDelta = new Vector2(200, 60);
        button.SceneObject.AddComponent<Image>();
        button.OnClick.AddListener(() => clicks++);
        var popup = UI.CreateUIComponent<TestPopup>("OpenPopup", "Popup", UIManager.UIType.Popup)!;
        var panel = UI.CreateUIComponent<TestPanel>("OpenPanel", "Panel", UIManager.UIType.Panel)!;
        // The panel's body fills the whole canvas and would take the click even after the
        // animation.
        panel.bodyRect!.SceneObject.GetComponent<Image>()!.RaycastTarget = false;
        // Without a cover of its own, the no-internet popup leaves the block cover as the only
        // thing that can stop the click.
        screens.NoInternet.cover = null;
        Action start = animation switch
        {
            "popup show" => () => popup.ShowAnimate(null),
            "popup hide" => () => popup.HideAnimate(null),
            "panel show" => () => panel.ShowAnimate(null),
            "panel hide" => () => panel.HideAnimate(null),
            _ => () => UI.ShowNoInternetPopup(null),
        };
        // A hide needs something open to begin with; Show opens it without an animation to wait
        // for.
        if (animation == "popup hide")
            popup.Show();
        if (animation == "panel hide")
            panel.Show();

        start();
        // Early enough that each of the animations is still playing; the further 0.4 s below takes
        // them past their end.
        screens.Run(0.05f);
        screens.Host.Input.Click(225, 770);
        Assert.Equal(0, clicks);

        screens.Run(0.4f);
        screens.Host.Input.Click(225, 770);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void OverlappingAnimations_KeepTheBlockCoverUpUntilTheLastHasEnded()
    {
        var popup = UI.CreateUIComponent<TestPopup>("TestPopup", "Popup", UIManager.UIType.Popup)!;
        var panel = UI.CreateUIComponent<TestPanel>("TestPanel", "Panel", UIManager.UIType.Panel)!;

        panel.ShowAnimate(null);
        popup.ShowAnimate(null);
        // Both start together, but the popup finishes first. A cover lowered by whichever
        // animation ends first would already be down here.
        screens.RunUntil(() => !popup.IsAnimating);
        Assert.True(panel.IsAnimating);
        Assert.True(UI.Block!.SceneObject.ActiveSelf);

        screens.RunUntil(() => !panel.IsAnimating);
        Assert.False(UI.Block.SceneObject.ActiveSelf);
    }

    [Fact]
    public void NotifyingAShowOrAHide_PlaysTheOpenOrCloseSound_ButAPanelClosesSilently()
    {
        var popup = UI.CreateUIComponent<TestPopup>("TestPopup", "Popup", UIManager.UIType.Popup)!;
        var panel = UI.CreateUIComponent<TestPanel>("TestPanel", "Panel", UIManager.UIType.Panel)!;

        // The notifications are sent directly, without animations. Four calls give three sounds: a
        // panel opens with the popup's sound and closes with none.
        UI.NotifyPopupStateChange(popup, true);
        UI.NotifyPopupStateChange(popup, false);
        UI.NotifyPanelStateChange(panel, true);
        UI.NotifyPanelStateChange(panel, false);

        Assert.Equal(["SFX_PopupOpen", "SFX_PopupClose", "SFX_PopupOpen"], screens.Played);
    }
}
