/*
 * Checks how pointer input reaches UI objects: which graphic is hit, when a press becomes a click
 * or a drag, and how a button shows its state. Tests build canvases with UiScene's static helpers,
 * drive scene.Input, and read the clicks list, where buttons given that list write their names.
 * Helpers place boxes by fractions of the parent, input uses pixels: on the 450 by 800 screen,
 * 0.5, 0.5 is 225, 400. After MoveTo, Press, Release or Cancel a scene.Frame is run before results
 * are read; after Click and Drag the clicks can be read at once.
 */
using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    private readonly UiScene scene = new();
    private readonly List<string> clicks = [];

    public void Dispose() => scene.Dispose();

    [Fact]
    public void OverlappingButtons_TheLaterSiblingTakesTheClick()
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "Below", 0.5f, 0.5f, 100, 100, clicks);
        // Same place and size as the first, so only sibling order can decide, and just one of the
        // two may get the click.
        UiScene.ButtonBox(canvas, "Above", 0.5f, 0.5f, 100, 100, clicks);

        scene.Input.Click(225, 400);

        Assert.Equal(["Above"], clicks);
    }

    [Fact]
    public void HigherSortingOrder_WinsOverLaterHierarchy()
    {
        // Created before the other canvas, so hierarchy order alone would favour the later one;
        // only the sorting order of 5 against 0 puts this one in front.
        var top = UiScene.Canvas("Top", order: 5);
        UiScene.ButtonBox(top, "OnTopCanvas", 0.5f, 0.5f, 100, 100, clicks);
        var later = UiScene.Canvas("Later", order: 0);
        UiScene.ButtonBox(later, "OnLaterCanvas", 0.5f, 0.5f, 100, 100, clicks);

        scene.Input.Click(225, 400);

        Assert.Equal(["OnTopCanvas"], clicks);
    }

    [Fact]
    public void ButtonUnderABlockingImage_GetsNoClick()
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "Button", 0.5f, 0.5f, 100, 100, clicks);
        // Fully transparent, yet it blocks: being hit depends on RaycastTarget, not on being
        // visible.
        var cover = UiScene.ImageBox(canvas, "Cover", 0.5f, 0.5f, 450, 800, Color.Clear);

        scene.Input.Click(225, 400);
        Assert.Empty(clicks);

        // The same click now arrives, which shows that the cover alone had held it back.
        cover.RaycastTarget = false;
        scene.Input.Click(225, 400);
        Assert.Equal(["Button"], clicks);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled graphic")]
    [InlineData("group lets rays through")]
    public void SkippedCover_LetsTheClickThrough(string how)
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "Button", 0.5f, 0.5f, 100, 100, clicks);
        var cover = UiScene.ImageBox(canvas, "Cover", 0.5f, 0.5f, 450, 800, Color.Clear);
        // The default arm serves the group row. A new row would fall into it too unless it gets a
        // case of its own.
        switch (how)
        {
            case "inactive object": cover.SceneObject.SetActive(false); break;
            case "disabled graphic": cover.Enabled = false; break;
            default: cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
        }

        scene.Input.Click(225, 400);

        Assert.Equal(["Button"], clicks);
    }

    [Fact]
    public void NonInteractableGroup_StopsTheClickWithoutDeliveringIt()
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "Below", 0.5f, 0.5f, 100, 100, clicks);
        var panel = UiScene.Box(canvas, "Panel", 0.5f, 0.5f, 200, 200);
        // Unlike BlocksRaycasts = false, this leaves the panel's content in the way of the
        // pointer: the click is swallowed, reaching neither the button inside nor the one below.
        panel.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        var inside = UiScene.ButtonBox(panel, "Inside", 0.5f, 0.5f, 100, 100, clicks);

        scene.Input.Click(225, 400);
        scene.Frame();

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, inside.State);
    }

    [Fact]
    public void TargetClippedByAMask_IsNotHitOutsideTheMask()
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "Behind", 0.5f, 0.5f, 400, 400, clicks);
        // The mask spans x 175 to 275, the masked button 75 to 375 and the one behind 25 to 425. A
        // click at 325 is on the masked button but clipped, so it falls through to Behind.
        var viewport = UiScene.ImageBox(canvas, "Viewport", 0.5f, 0.5f, 100, 100);
        // Takes the viewport's own image out of the hit test, while its mask goes on clipping.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<Mask>();
        UiScene.ButtonBox(viewport.RectTransform, "Masked", 0.5f, 0.5f, 300, 300, clicks);

        scene.Input.Click(225 + 100, 400); // on the masked button, outside the mask
        scene.Input.Click(225, 400);       // inside the mask

        Assert.Equal(["Behind", "Masked"], clicks);
    }

    [Fact]
    public void Click_RequiresTheReleaseOverThePressedObject()
    {
        var canvas = UiScene.Canvas();
        // The buttons span x 62.5 to 162.5 and 287.5 to 387.5, so the pointer is never over both.
        var a = UiScene.ButtonBox(canvas, "A", 0.25f, 0.5f, 100, 100, clicks);
        var b = UiScene.ButtonBox(canvas, "B", 0.75f, 0.5f, 100, 100, clicks);

        var pa = UiScene.Center(a);
        var pb = UiScene.Center(b);
        scene.Input.MoveTo(pa.X, pa.Y);
        scene.Input.Press();
        scene.Frame();
        // Moved while still pressed: A then misses the release and B never had the press, so
        // neither is clicked.
        scene.Input.MoveTo(pb.X, pb.Y);
        scene.Frame();
        scene.Input.Release();
        scene.Frame();
        Assert.Empty(clicks);

        // A normal click must work afterwards, so the abandoned press may leave nothing behind.
        scene.Input.Click(pb);
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void CancelledPress_EndsWithoutAClick()
    {
        var canvas = UiScene.Canvas();
        UiScene.ButtonBox(canvas, "B", 0.5f, 0.5f, 100, 100, clicks);
        scene.Input.MoveTo(225, 400);
        scene.Input.Press();
        scene.Frame();

        // The pointer is still over the button, where a release would have clicked; a cancel must
        // only clear the pressed object.
        scene.Input.Cancel();
        scene.Frame();

        Assert.Empty(clicks);
        Assert.Null(EventSystem.Current!.Pressed);
    }

    [Fact]
    public void Drag_BeginsPastTheThreshold_AndEndsOnRelease()
    {
        var canvas = UiScene.Canvas();
        var image = UiScene.ImageBox(canvas, "Handle", 0.5f, 0.5f, 100, 100);
        var trigger = image.SceneObject.AddComponent<EventTrigger>();
        var events = new List<string>();
        trigger.Add(EventTriggerType.PointerDown, d => events.Add("down"));
        trigger.Add(EventTriggerType.BeginDrag, d => events.Add($"begin {d.Position.X}"));
        trigger.Add(EventTriggerType.Drag, d => events.Add($"drag {d.Position.X}"));
        trigger.Add(EventTriggerType.EndDrag, d => events.Add("end"));
        trigger.Add(EventTriggerType.PointerClick, d => events.Add("click"));

        scene.Input.Drag(new Vector2(225, 400), new Vector2(229, 400), steps: 2);
        Assert.Equal(["down", "click"], events); // 4 pixels: below the threshold, a click

        events.Clear();
        // Four steps of 10 pixels. The first already passes the threshold, so it raises both begin
        // and drag at 235. The release at 265 is still on the handle, which spans 175 to 275, so a
        // click is raised as well, before the end: dragging alone does not cancel a click.
        scene.Input.Drag(new Vector2(225, 400), new Vector2(265, 400), steps: 4);
        Assert.Equal(["down", "begin 235", "drag 235", "drag 245", "drag 255", "drag 265", "click", "end"], events);
    }

    [Fact]
    public void DragStartedOnAButtonInAScrollView_ScrollsAndCancelsTheClick()
    {
        var canvas = UiScene.Canvas();
        var view = UiScene.ImageBox(canvas, "View", 0.5f, 0.5f, 200, 200);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        // Stretched to the view's width and 600 tall with its pivot at the top, so it starts
        // aligned with the view's top edge and has 400 below the visible part to scroll to.
        var content = UiScene.Rect(view.RectTransform, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 600));
        scroll.Content = content;
        var button = UiScene.ButtonBox(content, "Item", 0.5f, 0.9f, 200, 50, clicks);
        scene.Frame();
        var start = UiScene.Center(button);

        scene.Input.Drag(start, start - new Vector2(0, 60), steps: 3);

        Assert.Empty(clicks);
        // Input y runs down and anchored y runs up, so a drag by -60 moves the content by +60. The
        // whole distance counts, including the part before the drag began.
        Assert.Equal(new Vector2(0, 60), content.AnchoredPosition);
    }

    [Fact]
    public void Button_IsTintedWhenHoveredAndPressed()
    {
        var canvas = UiScene.Canvas();
        var button = UiScene.ButtonBox(canvas, "B", 0.5f, 0.5f, 100, 100);
        var colors = ColorBlock.Default with { Highlighted = Color.Green, Pressed = Color.Red };
        button.Colors = colors;
        var image = (Image)button.TargetGraphic!;

        scene.Input.MoveTo(225, 400);
        scene.Frame();
        Assert.Equal(SelectionState.Highlighted, button.State);
        Assert.Equal(Color.Green, image.Tint);

        scene.Input.Press();
        scene.Frame();
        Assert.Equal(Color.Red, image.Tint);

        // Release and move fall in one frame. The new position is off the button, so it goes back
        // to its normal tint, not to the highlight.
        scene.Input.Release();
        scene.Input.MoveTo(5, 5);
        scene.Frame();
        Assert.Equal(Color.White, image.Tint);

        // No pointer input follows: the next frame alone must bring the disabled tint.
        button.Interactable = false;
        scene.Frame();
        Assert.Equal(colors.Disabled, image.Tint);
    }

    [Fact]
    public void HandlerThatThrows_IsLoggedAndOtherEventsGoOn()
    {
        var canvas = UiScene.Canvas();
        var button = UiScene.ButtonBox(canvas, "B", 0.5f, 0.5f, 100, 100, clicks);
        // The listener from ButtonBox, which records "B", was added first, so the throwing one
        // sits between two that work. The exception must neither skip the last listener nor escape
        // from Click.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("after"));

        scene.Input.Click(225, 400);

        Assert.Equal(["B", "after"], clicks);
    }
}
