/*
 * Build assembles the gallery in code: a canvas scaled by width, a vertical scroll view, one
 * section per topic and a fixed header. Each section method receives the scroll content, adds a
 * panel of a stated height and places its widgets at fixed coordinates inside it, so adding
 * widgets may mean raising that height. There is no shared state in fields; widgets talk through
 * listeners that capture local variables. The popup is built ahead of the sections because the
 * Buttons section binds its Open method.
 */
using System.Numerics;
using QuarnEngine.Rendering;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using static QuarnSamples.Gallery.Kit;

namespace QuarnSamples.Gallery;

/// <summary>
/// Every widget of the engine's UI and every easing on one scrollable screen, for a person to look at and click:
/// images (simple, sliced, rotating), labels and rich text, buttons, toggles, sliders, a dropdown, input fields,
/// a nested scroll view with a mask, a canvas group, a drag handle, tween helpers, all easings, a popup that
/// animates in and out, and an immediate-mode label from the GUI pass.
/// </summary>
public static class GalleryScene
{
    /// <summary>Width of the canvas in its own units; the height follows the window.</summary>
    public const float ReferenceWidth = 450;

    private const float HeaderHeight = 64;

    /// <summary>Builds the gallery in the running world and returns its root object.</summary>
    public static SceneObject Build()
    {
        var canvas = new SceneObject("Gallery").AddComponent<Canvas>();
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(ReferenceWidth, 800);
        // Zero matches the width alone, so 450 units span the window at any size and the fixed x
        // positions in the sections hold. FrameCounter works out the same scale by itself.
        scaler.MatchWidthOrHeight = 0;
        Paint(Fill(canvas.RectTransform, "Backdrop"), Theme.Background, rounded: false).RaycastTarget = false;

        var popup = GalleryPopup.Build();
        // The sections go into a stack, so the order of the calls below is their order on the
        // screen.
        var content = BuildScroll(canvas);
        Images(content);
        Texts(content);
        Buttons(content, popup);
        TogglesAndSliders(content);
        DropdownAndInput(content);
        NestedScroll(content);
        Group(content);
        Drag(content);
        TweenHelpers(content);
        Easings(content);
        Header(canvas);
        canvas.SceneObject.AddComponent<FrameCounter>();
        return canvas.SceneObject;
    }

    private static void Header(Canvas canvas)
    {
        var bar = Row(canvas.RectTransform, "Header", 0, HeaderHeight);
        Paint(bar, Theme.Panel, rounded: false);
        Text(At(bar, "Title", 16, 10, 300, 26), "Quarn widget gallery", 21, Theme.Text, style: TextStyle.Bold);
        Text(At(bar, "Hint", 16, 36, 300, 18), "Scroll, click, drag and type: everything here works.", 12, Theme.TextDim);
    }

    private static RectTransform BuildScroll(Canvas canvas)
    {
        var view = Fill(canvas.RectTransform, "Scroll");
        // Offsets are y up, so the negative value lowers the view's top edge to the bottom of the
        // header.
        view.OffsetMax = new Vector2(0, -HeaderHeight);
        // An invisible graphic that still takes raycasts, so the pointer also finds the scroll
        // view in the gaps between sections.
        Paint(view, Color.Clear, rounded: false).RaycastTarget = true;
        var scroll = UiKit.Scroll(view);
        // Leaves 14 units at the right for the bar, which Bar places from 12 to 4 units off the
        // edge; 2 units stay free between them.
        scroll.Viewport!.OffsetMax = new Vector2(-14, 0);
        var content = UiKit.ScrollContent(scroll);
        // The stack must not set heights: each section keeps the height it was created with.
        UiKit.Stack(content, new Padding(12, 6, 12, 24), 12).ControlChildHeight = false;
        Bar(scroll, Theme.Panel, Theme.TextDim);
        return content;
    }

    // The kit's bar, set in from the view's edge so its rounded track stands clear of the border.
    private static void Bar(ScrollView scroll, Color track, Color handle)
    {
        var bar = UiKit.VerticalScrollbar(scroll, "Scrollbar", 8, track, handle);
        // Track and handle both get the rounded look. The cast requires the bar's target graphic
        // to be an Image.
        foreach (var image in new[] { bar.RectTransform.SceneObject.GetComponent<Image>()!, (Image)bar.TargetGraphic! })
        {
            image.Sprite = GallerySprites.RoundedPanel;
            image.Type = ImageType.Sliced;
        }
        // The right and left offsets, -4 and -12, keep the width of 8 asked for above; the 6 units
        // at top and bottom shorten the track.
        bar.RectTransform.OffsetMin = new Vector2(-12, 6);
        bar.RectTransform.OffsetMax = new Vector2(-4, -6);
    }

    private static void Images(RectTransform content)
    {
        var s = Section(content, "Images: simple, sliced, native size, rotating", 170);
        Color[] colours = [Theme.Accent, Theme.Warm, Theme.Good];
        // A step of 44 with squares of 36 leaves gaps of 8: they start at 14, 58 and 102.
        for (int i = 0; i < colours.Length; i++)
            Paint(At(s, $"Plain{i}", 14 + i * 44, 46, 36, 36), colours[i], rounded: false);
        Paint(At(s, "SlicedSmall", 150, 46, 60, 36), Theme.AccentSoft);
        Paint(At(s, "SlicedWide", 218, 46, 170, 36), Theme.Warm);
        Paint(At(s, "SlicedTall", 14, 92, 120, 64), Theme.PanelLight);
        // The 1 by 1 size is a placeholder that SetNativeSize replaces with the sprite's own, so
        // the sprite has to be assigned first.
        var disc = At(s, "Disc", 150, 100, 1, 1).SceneObject.AddComponent<Image>();
        disc.Sprite = GallerySprites.Disc;
        disc.Color = Theme.Good;
        disc.SetNativeSize();
        var spin = At(s, "Spinner", 230, 100, 48, 48);
        // The square must turn about its middle. Moving the pivot would shift it, so the position
        // is restated for the centre: 230 + 24 = 254 across and 100 + 24 = 124 down, negative
        // because y points up.
        spin.Pivot = new Vector2(0.5f, 0.5f);
        spin.AnchoredPosition = new Vector2(254, -124);
        Paint(spin, Theme.Accent);
        spin.SceneObject.AddComponent<Spinner>();
        Text(At(s, "SpinLabel", 296, 104, 110, 40), "turning by tweens", 12, Theme.TextDim);
    }

    private static void Texts(RectTransform content)
    {
        var s = Section(content, "Labels and rich text", 236);
        string[] names = ["Left", "Centre", "Right"];
        Alignment[] alignments = [Alignment.MiddleLeft, Alignment.MiddleCenter, Alignment.MiddleRight];
        // The two arrays are paired by index, and the names serve as both object names and
        // captions.
        for (int i = 0; i < 3; i++)
        {
            var cell = At(s, names[i], 14 + i * 132, 44, 124, 30);
            Paint(cell, Theme.PanelLight);
            Text(Fill(cell, "Text", 8), names[i], 14, Theme.Text, alignments[i]);
        }
        var para = Text(Row(s, "Wrapped", 84, 60, 14, 14),
            "A long label wraps at spaces inside its rectangle, so a paragraph of text keeps to the panel it sits in.",
            14, Theme.TextDim, Alignment.UpperLeft);
        para.Wrap = true;
        Text(At(s, "Bold", 14, 150, 120, 24), "Bold face", 16, style: TextStyle.Bold);
        Text(At(s, "Italic", 140, 150, 120, 24), "Italic face", 16, style: TextStyle.Italic);
        Text(At(s, "BoldItalic", 266, 150, 140, 24), "Bold italic", 16, style: TextStyle.Bold | TextStyle.Italic);
        var rich = Row(s, "Rich", 186, 60, 14, 14).SceneObject.AddComponent<RichLabel>();
        rich.FontSize = 15;
        rich.Color = Theme.Text;
        rich.RaycastTarget = false;
        rich.Text = "Rich text: <b>bold</b>, <i>italic</i>, <color=#FF8A5B>coloured</color>, <size=22>bigger</size> and <b><i><color=#4CC38A>all at once</color></i></b>.";
    }

    private static void Buttons(RectTransform content, GalleryPopup popup)
    {
        var s = Section(content, "Buttons", 120);
        int clicks = 0;
        // Declared ahead of the button because its handler writes to the label, which is created
        // afterwards. The handler runs on a click, by which time the label is set. The count lives
        // in the captured local and lasts as long as the handler.
        Label? counter = null;
        Button(s, "Click", "Click me", 14, 46, 130, 40, () => counter!.Text = $"Clicked {++clicks} time{(clicks == 1 ? "" : "s")}");
        counter = Text(At(s, "Counter", 14, 90, 160, 22), "Not clicked yet", 13, Theme.TextDim);
        var disabled = Button(s, "Disabled", "Disabled", 154, 46, 120, 40, () => { }, Theme.TextDim);
        disabled.Interactable = false;
        // Relies on the button's caption object being named "Label"; the null-forgiving operators
        // mean a rename would fail here with a null reference.
        disabled.SceneObject.FindDeep("Label")!.GetComponent<Label>()!.Color = Theme.TextDim;
        Button(s, "OpenPopup", "Open popup", 284, 46, 130, 40, popup.Open, Theme.Warm);
    }

    private static void TogglesAndSliders(RectTransform content)
    {
        var s = Section(content, "Toggles and sliders", 190);
        var state = Text(At(s, "ToggleState", 214, 48, 190, 60), "", 13, Theme.TextDim, Alignment.UpperLeft);
        var sound = Toggle(s, "Sound", "Sound", 14, 46, true);
        var music = Toggle(s, "Music", "Music", 14, 80, false);
        // Ignores the value passed in and reads both toggles, so one listener serves either and
        // the line shows the full state. Both toggles must exist before it first runs.
        void Show(bool _) => state.Text = $"sound {(sound.IsOn ? "on" : "off")}, music {(music.IsOn ? "on" : "off")}";
        sound.OnValueChanged.AddListener(Show);
        music.OnValueChanged.AddListener(Show);
        // Fills in the first text, since no toggle has changed yet; the argument has no effect.
        Show(true);

        var volume = Slider(s, "Volume", 14, 118, 300, 0, 1, 0.35f);
        var volumeText = Text(At(s, "VolumeValue", 324, 118, 90, 28), "", 14);
        volume.OnValueChanged.AddListener(v => volumeText.Text = $"{v:0.00}");
        // The listener reports changes, so the starting value is written by hand, here and for the
        // stars below.
        volumeText.Text = $"{volume.Value:0.00}";
        var stars = Slider(s, "Stars", 14, 152, 300, 0, 10, 4);
        // Set before the first text is written. The slider then moves in whole steps from 0 to 10,
        // and the label's format needs no decimals.
        stars.WholeNumbers = true;
        var starsText = Text(At(s, "StarsValue", 324, 152, 90, 28), "", 14);
        stars.OnValueChanged.AddListener(v => starsText.Text = $"{v:0} of 10");
        starsText.Text = $"{stars.Value:0} of 10";
    }

    private static void DropdownAndInput(RectTransform content)
    {
        var s = Section(content, "Dropdown and input fields", 176);
        var box = At(s, "Dropdown", 14, 46, 200, 34);
        Paint(box, Theme.Field);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionLabel = Text(Fill(box, "Caption", 10), "", 15, Theme.FieldText);
        Text(At(box, "Arrow", 170, 0, 24, 34), "\u25BE", 16, Theme.FieldText, Alignment.MiddleCenter);
        dropdown.ItemHeight = 28;
        dropdown.ItemFontSize = 15;
        dropdown.ItemTextColor = Theme.FieldText;
        dropdown.AddOptions(["Bakery", "Harbour", "Mine", "Observatory", "Windmill"]);
        var picked = Text(At(s, "Picked", 226, 46, 180, 34), "Choose a building", 13, Theme.TextDim);
        // The event carries an index into Options, not the text. Until a choice is made the label
        // keeps its prompt.
        dropdown.OnValueChanged.AddListener(i => picked.Text = $"Picked {dropdown.Options[i]}");

        var name = Input(s, "Name", 14, 96, 240, "Type your name", ContentType.Standard);
        var count = Input(s, "Count", 266, 96, 134, "Digits only", ContentType.IntegerNumber);
        var echo = Text(Row(s, "Echo", 140, 44, 14, 14), "Enter or a click elsewhere ends an edit.", 13, Theme.TextDim, Alignment.UpperLeft);
        // These listeners fire when an edit ends, not on each key. An empty entry is spelled out
        // so that the echo does not look unfinished.
        name.OnEndEdit.AddListener(t => echo.Text = $"Name: {(t.Length == 0 ? "(empty)" : t)}");
        count.OnEndEdit.AddListener(t => echo.Text = $"Count: {(t.Length == 0 ? "(empty)" : t)}");
    }

    private static void NestedScroll(RectTransform content)
    {
        var s = Section(content, "Scroll view with a mask and a scrollbar", 250);
        var view = Row(s, "List", 46, 190, 14, 14);
        Paint(view, Theme.PanelLight);
        var scroll = UiKit.Scroll(view, sensitivity: 20);
        var viewport = scroll.Viewport!;
        // The larger inset on the right, 16 against 4 elsewhere, makes room for the bar, whose
        // left edge lies 12 units in.
        viewport.OffsetMin = new Vector2(4, 4);
        viewport.OffsetMax = new Vector2(-16, -4);
        Paint(viewport, Color.White, rounded: false);
        var list = UiKit.ScrollContent(scroll, "Rows");
        // No stack sizes this list, so its height is given by hand: 30 rows at a pitch of 32 make
        // 960. The last row starts at 928 and ends at 958. Changing the row count or the pitch
        // means changing the loop and this line together.
        list.SizeDelta = new Vector2(0, 30 * 32);
        for (int i = 0; i < 30; i++)
        {
            var row = Row(list, $"Row{i + 1}", i * 32, 30);
            // Alternating colours and the 2 units left between rows of 30 make the scrolling easy
            // to follow.
            Paint(row, i % 2 == 0 ? Theme.Panel : Theme.Background, rounded: false);
            Text(Fill(row, "Text", 10), $"Row {i + 1} of 30", 14, Theme.Text);
        }
        Bar(scroll, Theme.Background, Theme.Accent);
    }

    private static void Group(RectTransform content)
    {
        var s = Section(content, "Canvas group: alpha and interactable", 170);
        var panel = At(s, "Grouped", 14, 46, 250, 110);
        Paint(panel, Theme.PanelLight);
        // The group covers the panel and what is inside it. The slider and toggle that drive it
        // are placed in the section instead, so they stay visible and usable when the group is
        // faded or switched off.
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        int clicks = 0;
        Label? said = null;
        Button(panel, "Inside", "Inside the group", 12, 12, 226, 40, () => said!.Text = $"Pressed {++clicks}x");
        said = Text(At(panel, "Said", 12, 62, 226, 36), "Fade me, or turn me off", 13, Theme.TextDim, Alignment.MiddleCenter);
        var alpha = Slider(s, "Alpha", 274, 60, 140, 0, 1, 1);
        alpha.OnValueChanged.AddListener(v => group.Alpha = v);
        Text(At(s, "AlphaLabel", 278, 90, 130, 20), "group alpha", 12, Theme.TextDim, Alignment.MiddleCenter);
        var interactable = Toggle(s, "Interactable", "Interactable", 278, 118, true);
        interactable.OnValueChanged.AddListener(on => group.Interactable = on);
    }

    private static void Drag(RectTransform content)
    {
        var s = Section(content, "Drag (begin, drag, end)", 170);
        var area = Row(s, "Area", 46, 110, 14, 14);
        Paint(area, Theme.Background);
        var status = Text(At(area, "Status", 10, 6, 300, 20), "Drag the chip around", 12, Theme.TextDim, Alignment.UpperLeft);
        var chip = At(area, "Chip", 20, 34, 96, 40);
        Paint(chip, Theme.Good);
        Text(Fill(chip, "Text"), "drag me", 14, Theme.Background, Alignment.MiddleCenter, TextStyle.Bold);
        var trigger = chip.SceneObject.AddComponent<EventTrigger>();
        trigger.Add(EventTriggerType.BeginDrag, _ =>
        {
            status.Text = "Dragging...";
            chip.TweenScale(1.1f, 0.12f, Ease.OutQuad);
        });
        trigger.Add(EventTriggerType.Drag, e =>
        {
            // Looked up on each drag event, so a resized window is taken into account; without a
            // canvas the factor is 1.
            float scale = chip.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
            // Pointer movement comes in screen pixels with y down, while positions are canvas
            // units with y up. At a scale of 2, a delta of (10, 6) moves the chip by (5, -3).
            var p = chip.AnchoredPosition + new Vector2(e.Delta.X, -e.Delta.Y) / scale;
            var size = area.Rect.Size;
            // Keeps the 96 by 40 chip inside the area, measured from the top left corner: with a
            // height of 110, y runs from -70 to 0. The literals repeat the chip's size above and
            // must change with it; the area must not be smaller than the chip, or Clamp throws.
            chip.AnchoredPosition = new Vector2(Math.Clamp(p.X, 0, size.X - 96), Math.Clamp(p.Y, -(size.Y - 40), 0));
        });
        trigger.Add(EventTriggerType.EndDrag, _ =>
        {
            // Negates y so that it reads as a distance down from the top.
            status.Text = $"Dropped at {chip.AnchoredPosition.X:0}, {-chip.AnchoredPosition.Y:0}";
            chip.TweenScale(1f, 0.2f, Ease.OutBack);
        });
    }

    private static void TweenHelpers(RectTransform content)
    {
        var s = Section(content, "Tweens: scale, colour, turn, fade, move", 180);
        var track = Row(s, "Stage", 46, 70, 14, 14);
        Paint(track, Theme.Background);
        // wider than tall, so that a turn shows
        var target = At(track, "Target", 12, 15, 64, 40);
        // Scaling and turning should happen about the middle, so the position becomes that of the
        // centre: 12 + 32 = 44 across, 15 + 20 = 35 down.
        target.Pivot = new Vector2(0.5f, 0.5f);
        target.AnchoredPosition = new Vector2(44, -35);
        var image = Paint(target, Theme.Accent);
        bool right = false;
        float y = 126;
        // The shrink starts from the completion of the growth; started together, the two would
        // fight over the scale.
        Button(s, "Pulse", "Pulse", 14, y, 72, 36, () => target.TweenScale(1.4f, 0.18f, Ease.OutQuad).OnComplete(() => target.TweenScale(1, 0.3f, Ease.OutBack)));
        // Compares with the exact accent colour, so a click while the colour is still changing
        // heads for the accent.
        Button(s, "Colour", "Colour", 92, y, 76, 36, () => image.TweenColor(image.Color == Theme.Accent ? Theme.Warm : Theme.Accent, 0.4f, Ease.InOutSine));
        // Adds to the current angle, so repeated clicks keep turning the same way instead of going
        // back.
        Button(s, "Turn", "Turn", 174, y, 66, 36, () => target.TweenRotationZ(target.LocalRotationZ + 90, 0.4f, Ease.OutBack));
        Button(s, "Fade", "Fade", 246, y, 66, 36, () => image.TweenAlpha(image.Color.A > 0.5f ? 0.2f : 1f, 0.4f, Ease.InOutQuad));
        Button(s, "Move", "Move", 318, y, 82, 36, () =>
        {
            // The direction is remembered in a flag, not read from the position, so a click in
            // mid-move reverses the target.
            right = !right;
            target.TweenAnchoredPosition(new Vector2(right ? 340 : 44, -35), 0.6f, Ease.InOutCubic);
        });
    }

    private static void Easings(RectTransform content)
    {
        // Read from the enum, so a new easing gets a row, and the section its height, without a
        // change here.
        var eases = Enum.GetValues<Ease>();
        const float rowHeight = 24;
        // Rows start at 44 and the fixed part is 50, which leaves 6 units below the last one.
        var s = Section(content, $"All {eases.Length} easings, back and forth", 50 + eases.Length * rowHeight);
        for (int i = 0; i < eases.Length; i++)
        {
            var row = Row(s, eases[i].ToString(), 44 + i * rowHeight, rowHeight, 14, 14);
            Text(At(row, "Name", 0, 0, 110, rowHeight), eases[i].ToString(), 13, Theme.TextDim);
            // The lane's left and right margins, 118 and 6, and the dot's start and size below are
            // repeated as numbers in EasingDot, which computes its travel from them. Change both
            // places together.
            var lane = Row(row, "Lane", 11, 2, 118, 6);
            Paint(lane, Theme.PanelLight, rounded: false).RaycastTarget = false;
            // The dot must be a direct child of the row, not of the lane, because EasingDot takes
            // its parent's width as the row width.
            var dot = At(row, "Dot", 118, 2, 20, 20);
            var disc = dot.SceneObject.AddComponent<Image>();
            disc.Sprite = GallerySprites.Disc;
            disc.Color = i % 3 == 0 ? Theme.Accent : i % 3 == 1 ? Theme.Warm : Theme.Good;
            disc.RaycastTarget = false;
            dot.SceneObject.AddComponent<EasingDot>().Ease = eases[i];
        }
    }
}
