/*
 * Drives the slider, dropdown, input field, scroll view and toggle through simulated mouse and
 * keyboard input, and checks their values, events and layout. Each Make method builds one widget
 * from plain UiScene parts, by default in the middle of the 450 x 800 canvas, which is why so many
 * tests click at 225, 400. Listeners collect the events in lists, so a test can check their order
 * and also that nothing extra was raised. The click and drag coordinates follow from the sizes in
 * the Make methods, so changing a size there means working them out again.
 */
using System.Numerics;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UiScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The track and the fill area both stretch over the 200-unit box, so a share of the value is
    /// the same share of the width. The handle and the fill are placed by their anchors, which the
    /// slider moves.
    /// </summary>
    private static Slider MakeSlider(Canvas canvas, out RectTransform track)
    {
        var root = UiScene.ImageBox(canvas, "Slider", 0.5f, 0.5f, 200, 40);
        var slider = root.SceneObject.AddComponent<Slider>();
        track = UiScene.Rect(root.RectTransform, "Area", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = UiScene.ImageBox(track, "Handle", 0, 0.5f, 20, 20);
        slider.HandleRect = handle.RectTransform;
        var fillArea = UiScene.Rect(root.RectTransform, "FillArea", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        slider.FillRect = UiScene.ImageBox(fillArea, "Fill", 0, 0, 0, 0).RectTransform;
        slider.FillRect.SizeDelta = Vector2.Zero;
        return slider;
    }

    [Fact]
    public void Slider_WithWholeNumbers_RoundsAndDragsAlongItsTrack()
    {
        var canvas = UiScene.Canvas();
        var slider = MakeSlider(canvas, out _);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        // Raising the maximum and turning on whole numbers leaves the value at 0 and reports
        // nothing, so the events begin here with 3 and then 10. That is why the press is looked up
        // at index 2 further down.
        slider.Value = 3.4f;
        Assert.Equal(3, slider.Value);
        slider.Value = 99;
        Assert.Equal(10, slider.Value);

        // the track spans x 125..325 on screen; press at 20% and drag to 75%
        scene.Input.Drag(new Vector2(165, 400), new Vector2(275, 400), steps: 3);

        Assert.Equal(8, slider.Value); // 7.5 rounds up
        Assert.All(seen, v => Assert.Equal(MathF.Round(v), v));
        Assert.Equal(2, seen[2]); // the press itself set 20%
        // The handle and the fill follow the rounded value, 8 of 10, and not the pointer's 0.75.
        Assert.Equal(0.8f, slider.HandleRect!.AnchorMin.X, 4);
        Assert.Equal(0.8f, slider.FillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void Slider_ClampsAndReportsOnlyChanges()
    {
        var slider = MakeSlider(UiScene.Canvas(), out _);
        slider.MinValue = -1;
        slider.MaxValue = 1;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        // The first assignment is clamped to -1 and reported; the second changes nothing and stays
        // silent. A normalized 0.75 on the range -1 to 1 is -1 + 0.75 * 2 = 0.5. The last call
        // moves the value to 0, the middle of the range, without an event.
        slider.Value = -5;
        slider.Value = -1;
        slider.NormalizedValue = 0.75f;
        slider.SetValueWithoutNotify(0);

        Assert.Equal([-1f, 0.5f], seen);
        Assert.Equal(0.5f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Slider_WhoseFillArrivesAfterItsValue_DrawsTheFillAtTheValue()
    {
        // a template sets plain values before references: a full-size fill must not stay full at value 0
        var root = UiScene.ImageBox(UiScene.Canvas(), "Slider", 0.5f, 0.5f, 200, 40);
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.Value = 0.25f;
        var fill = UiScene.Rect(root.RectTransform, "Fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // No frame is stepped after this, so the assignment itself has to apply the current value
        // to the fill's anchors.
        slider.FillRect = fill;

        Assert.Equal(0.25f, fill.AnchorMax.X, 4);
        Assert.Equal(0f, fill.AnchorMin.X, 4);
    }

    /// <summary>
    /// The options are added before the listener, so the list of picks holds only what happens
    /// after the dropdown is set up.
    /// </summary>
    private Dropdown MakeDropdown(Canvas canvas, List<int> picks)
    {
        var box = UiScene.ImageBox(canvas, "Dropdown", 0.5f, 0.5f, 180, 40);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        var caption = UiScene.Rect(box.RectTransform, "Label", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Label>();
        dropdown.CaptionLabel = caption;
        dropdown.AddOptions(["one", "two", "three"]);
        dropdown.OnValueChanged.AddListener(picks.Add);
        return dropdown;
    }

    [Fact]
    public void Dropdown_OpensAboveEverything_AndPicksTheClickedOption()
    {
        var canvas = UiScene.Canvas();
        var picks = new List<int>();
        var dropdown = MakeDropdown(canvas, picks);
        // The other button is centred 50 units below the middle, so it covers y 430 to 470 on a
        // canvas sorted above the dropdown's. The second click, at 448, lies within both that
        // button and the row \"two\", and only the row may take it.
        var overlay = UiScene.Canvas("Overlay", order: 100);
        var clicks = new List<string>();
        // a button of a higher canvas right where the list opens
        UiScene.ButtonBox(overlay, "Other", 0.5f, 0.5f, 180, 40, clicks).RectTransform.AnchoredPosition = new Vector2(0, -50);

        scene.Input.Click(225, 400);
        Assert.True(dropdown.IsOpen);
        var items = dropdown.OpenList!.FindDeep("Content")!.Children;
        Assert.Equal(3, items.Count);

        // item rows are 20 high from 2 units above the dropdown's bottom (y 420 on screen): "two" is 438..458
        scene.Input.Click(225, 448);

        // Picks are indexes counted from zero, so \"two\" is 1.
        Assert.Equal([1], picks);
        Assert.Equal("two", dropdown.CaptionLabel!.Text);
        Assert.False(dropdown.IsOpen);
        Assert.Empty(clicks);
    }

    [Fact]
    public void Dropdown_ClickOutsideTheList_ClosesWithoutPicking()
    {
        var canvas = UiScene.Canvas();
        var picks = new List<int>();
        var clicks = new List<string>();
        var dropdown = MakeDropdown(canvas, picks);
        // At a tenth of the height from the bottom the button is centred at y 720, exactly where
        // the second click goes. It would record that click if nothing lay over it.
        UiScene.ButtonBox(canvas, "Elsewhere", 0.5f, 0.1f, 100, 40, clicks);

        scene.Input.Click(225, 400);
        scene.Input.Click(225, 720);
        scene.Frame();

        Assert.False(dropdown.IsOpen);
        Assert.Empty(picks);
        Assert.Empty(clicks); // the blocker took the click
        Assert.Null(SceneObject.Find("Blocker"));
    }

    [Fact]
    public void Dropdown_ValueIsClampedToTheOptions()
    {
        var picks = new List<int>();
        var dropdown = MakeDropdown(UiScene.Canvas(), picks);
        // Index 5 is clamped to the last of three options, 2. The caption follows although the
        // listener is not called.
        dropdown.SetValueWithoutNotify(5);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("three", dropdown.CaptionLabel!.Text);
        Assert.Empty(picks);
    }

    private static InputField MakeInput(Canvas canvas, ContentType type)
    {
        var box = UiScene.ImageBox(canvas, "Input", 0.5f, 0.5f, 180, 40);
        var field = box.SceneObject.AddComponent<InputField>();
        field.ContentType = type;
        field.TextComponent = UiScene.Rect(box.RectTransform, "Text", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Label>();
        var placeholder = UiScene.Rect(box.RectTransform, "Placeholder", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Label>();
        placeholder.Text = "Enter text...";
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest is kept. In \"-12a-3.4\" the
    /// leading minus stays, while the letter, the second minus and the point go, leaving -1234. A
    /// decimal field keeps its first point only, and the alphanumeric row loses the accented letter
    /// along with the space and the underscore.
    /// </summary>
    [Theory]
    [InlineData(ContentType.Standard, "a1-.b é", "a1-.b é")]
    [InlineData(ContentType.IntegerNumber, "-12a-3.4", "-1234")]
    [InlineData(ContentType.IntegerNumber, "1-2", "12")]
    [InlineData(ContentType.DecimalNumber, "-1.2.3a", "-1.23")]
    [InlineData(ContentType.DecimalNumber, ".5", ".5")]
    [InlineData(ContentType.Alphanumeric, "ab c_1é2", "abc12")]
    public void InputField_KeepsWhatItsContentTypeAccepts(ContentType type, string typed, string kept)
    {
        var canvas = UiScene.Canvas();
        var field = MakeInput(canvas, type);
        // The second field gets the same text by assignment, to show that typing and setting Text
        // filter alike. It is moved 200 units up so that the click at y 400 reaches only the first
        // one.
        var set = MakeInput(canvas, type);
        set.SceneObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0, 200);

        scene.Input.Click(225, 400);
        scene.Input.Type(typed);
        set.Text = typed;

        Assert.Equal(kept, field.Text);
        Assert.Equal(kept, set.Text);
    }

    [Fact]
    public void InputField_EditsAtTheCaret_AndEndsOnEnter()
    {
        var canvas = UiScene.Canvas();
        var field = MakeInput(canvas, ContentType.Standard);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);
        var placeholder = field.Placeholder!;

        scene.Input.Click(225, 400);
        Assert.True(field.IsFocused);
        scene.Input.Type("abd");
        Assert.False(placeholder.Enabled);
        // The text goes from abd to abcd, as the caret steps back before the d. End and Backspace
        // then leave abc, and Home and Delete leave bc.
        scene.Input.PressKey(Key.Left);
        scene.Input.Type("c");
        scene.Input.PressKey(Key.End);
        scene.Input.PressKey(Key.Backspace);
        scene.Input.PressKey(Key.Home);
        scene.Input.PressKey(Key.Delete);
        scene.Input.PressKey(Key.Enter);

        Assert.Equal(["bc"], ended);
        Assert.False(field.IsFocused);
        Assert.Equal("bc", field.TextComponent!.Text);
    }

    [Fact]
    public void InputField_EndsEditingWhenAPressLandsElsewhere()
    {
        var canvas = UiScene.Canvas();
        var field = MakeInput(canvas, ContentType.IntegerNumber);
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        scene.Input.Click(225, 400);
        scene.Input.Type("42");
        // The field covers x 135 to 315 and y 380 to 420, so this press lands outside it. It must
        // end the edit once, and the 7 typed afterwards must go nowhere.
        scene.Input.Click(20, 20);
        scene.Input.Type("7");

        Assert.Equal(["42"], ended);
        Assert.Equal("42", field.Text);
    }

    [Fact]
    public void InputField_LongText_IsClippedToTheField_AndTheCaretStaysInView()
    {
        var canvas = UiScene.Canvas();
        var field = MakeInput(canvas, ContentType.Standard);
        var box = field.RectTransform.ScreenRect;

        scene.Input.Click(225, 400);
        scene.Input.Type("a promo code far longer than the field can show at once");
        // The frame brings the scroll offset, the caret and the draw list up to date with the
        // typed text before they are read.
        scene.Host.StepFrame();

        var caret = field.TextComponent!.SceneObject.Find("Caret")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(field.HorizontalScroll > 0, "the text scrolled to follow the caret");
        Assert.InRange(caret.Center.X, box.Min.X, box.Max.X);
        // Only the draw command that carries the field's own text is checked, with half a unit of
        // tolerance for rounding.
        foreach (ref readonly var c in UiSystem.Current!.DrawList.Commands)
        {
            if (c.Kind == QuarnEngine.Rendering.DrawCommandKind.Text && c.Text == field.Text)
                Assert.True(c.Clip.Min.X >= box.Min.X - 0.5f && c.Clip.Max.X <= box.Max.X + 0.5f, $"text clipped to {c.Clip}, field {box}");
        }
        // Long text has to scroll on a single line and not wrap.
        Assert.Equal(1, field.TextComponent.LineCount);

        // Home takes the caret back to the start, so the scroll must return to 0 and the caret
        // must sit within 4 units of the left edge.
        scene.Input.PressKey(Key.Home);
        scene.Host.StepFrame();
        caret = field.TextComponent.SceneObject.Find("Caret")!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(0, field.HorizontalScroll);
        Assert.InRange(caret.Center.X, box.Min.X, box.Min.X + 4);
    }

    [Fact]
    public void InputField_TabMovesToTheNextField_AndShiftTabBack()
    {
        var canvas = UiScene.Canvas();
        var fields = new[] { MakeInput(canvas, ContentType.Standard), MakeInput(canvas, ContentType.Standard), MakeInput(canvas, ContentType.Standard) };
        // The fields are centred at y 300, 400 and 500 in the order they were made, so creation
        // order and top-to-bottom order agree.
        for (int i = 0; i < fields.Length; i++)
            fields[i].RectTransform.AnchoredPosition = new Vector2(0, 100 - 100 * i);
        var ended = new List<string>();
        fields[0].OnEndEdit.AddListener(ended.Add);

        scene.Input.Click(fields[0].RectTransform.ScreenRect.Center);
        scene.Input.Type("first");
        scene.Input.PressKey(Key.Tab);
        scene.Input.Type("second");
        scene.Input.PressKey(Key.Tab);
        Assert.True(fields[2].IsFocused);
        // Shift is held down around the Tab press, because PressKey sends only the one key.
        scene.Input.KeyDown(Key.LeftShift);
        scene.Input.PressKey(Key.Tab);
        scene.Input.KeyUp(Key.LeftShift);

        // Leaving by Tab ends the edit just as Enter does, and it is reported once for the first
        // field.
        Assert.Equal(["first"], ended);
        Assert.Equal("second", fields[1].Text);
        Assert.Equal([false, true, false], fields.Select(f => f.IsFocused));
    }

    /// <summary>
    /// The content hangs from the view's top edge with its pivot there, so its Y position is the
    /// distance scrolled down. It may run from 0 to the content height less the view's 200.
    /// </summary>
    private (ScrollView Scroll, RectTransform Content) MakeScroll(Canvas canvas, float contentHeight)
    {
        var view = UiScene.ImageBox(canvas, "View", 0.5f, 0.5f, 200, 200);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = 30;
        var content = UiScene.Rect(view.RectTransform, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, contentHeight));
        scroll.Content = content;
        return (scroll, content);
    }

    [Fact]
    public void ScrollView_ClampsWheelAndDragToTheContent()
    {
        var canvas = UiScene.Canvas();
        var (scroll, content) = MakeScroll(canvas, 500);
        scene.Frame();

        scene.Input.Scroll(225, 400, 2); // up, already at the top
        Assert.Equal(0, content.AnchoredPosition.Y);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);

        // Four notches at a sensitivity of 30 move 120 units. Of the 300 that can be scrolled, 180
        // are left, hence 0.6.
        scene.Input.Scroll(225, 400, -4);
        Assert.Equal(120, content.AnchoredPosition.Y);
        Assert.Equal(0.6f, scroll.VerticalNormalizedPosition, 4);

        // A hundred notches would be 3000 units, so the position stops at the limit of 500 - 200 =
        // 300.
        scene.Input.Scroll(225, 400, -100);
        Assert.Equal(300, content.AnchoredPosition.Y);
        Assert.Equal(0, scroll.VerticalNormalizedPosition);

        // Dragging down by 300 pixels pulls the content back to its top, even though the pointer
        // leaves the view, which ends at y 500.
        scene.Input.Drag(new Vector2(225, 400), new Vector2(225, 700), steps: 3);
        Assert.Equal(0, content.AnchoredPosition.Y);
    }

    [Fact]
    public void ScrollView_ShortContentStaysAtTheTop_AndTheScrollbarHidesWhenNotNeeded()
    {
        var canvas = UiScene.Canvas();
        var (scroll, content) = MakeScroll(canvas, 100);
        var barImage = UiScene.ImageBox(scroll.RectTransform, "Bar", 1, 0.5f, 10, 200);
        var bar = barImage.SceneObject.AddComponent<Scrollbar>();
        scroll.VerticalScrollbar = bar;
        scroll.ScrollbarVisibility = ScrollbarVisibility.AutoHide;

        // Content of 100 units in a view of 200 has nowhere to scroll, so the next frame must undo
        // this shift and hide the bar.
        content.AnchoredPosition = new Vector2(0, -50);
        scene.Frame();
        Assert.Equal(0, content.AnchoredPosition.Y);
        Assert.False(bar.SceneObject.ActiveSelf);

        // With 800 units of content the view shows 200 / 800 = 0.25 of it. Bar value 0 is the
        // bottom, 800 - 200 = 600 units down, and it moves the content without another frame.
        content.SizeDelta = new Vector2(0, 800);
        scene.Frame();
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0.25f, bar.HandleSize, 4);
        bar.Value = 0;
        Assert.Equal(600, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Toggle_FlipsOnClick_AndShowsItsCheckmarkOnlyWhenOn()
    {
        var canvas = UiScene.Canvas();
        var box = UiScene.ImageBox(canvas, "Toggle", 0.5f, 0.5f, 40, 40);
        var toggle = box.SceneObject.AddComponent<Toggle>();
        var check = UiScene.ImageBox(box.RectTransform, "Check", 0.5f, 0.5f, 20, 20);
        // The mark lies over the middle of the box, where the test clicks, so it must let the
        // pointer through to the toggle.
        check.RaycastTarget = false;
        toggle.Checkmark = check;
        Assert.False(check.Enabled); // a check mark given to a toggle that is off is hidden at once
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        scene.Input.Click(225, 400);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        scene.Input.Click(225, 400);

        Assert.Equal([true, false], seen);
        Assert.False(check.Enabled);
    }
}
