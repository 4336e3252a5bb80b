using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// Builders for screens made in code rather than from a template: a canvas, rectangles placed by anchors or by
/// canvas units, and the few widgets such screens are made of. Each builder does what a template's object would
/// hold and nothing more; colours, sprites and sizes are the caller's (its theme).
/// </summary>
public static class UiKit
{
    /// <summary>The design size screens built in code are laid out for, as the game's templates are.</summary>
    public static readonly Vector2 DesignSize = new(450, 800);

    /// <summary>A root canvas named <paramref name="name"/> at <paramref name="order"/>, kept across scene loads and scaled from the design size.</summary>
    public static Canvas Canvas(string name, int order, bool keepAcrossLoads = true) => Canvas(name, order, DesignSize, keepAcrossLoads);

    /// <summary>
    /// A root canvas laid out for <paramref name="designSize"/> rather than the game's: the developer's tools use a
    /// square one, so they read the same in a portrait and a landscape window.
    /// </summary>
    public static Canvas Canvas(string name, int order, Vector2 designSize, bool keepAcrossLoads = true)
    {
        var root = new SceneObject(name) { KeepAcrossLoads = keepAcrossLoads };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = designSize;
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A bare rectangle under <paramref name="parent"/>, centred on it with no size until the caller places it.</summary>
    public static RectTransform Child(SceneObject parent, string name) => new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// Puts <paramref name="rect"/> at one anchor point of its parent: its <paramref name="pivot"/> lies
    /// <paramref name="position"/> units from that point, and it is <paramref name="size"/> units large.
    /// </summary>
    public static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetAnchors(anchor, anchor);
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A rectangle under <paramref name="parent"/> spanning its anchors from <paramref name="min"/> to <paramref name="max"/> (0..1, y up).</summary>
    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(min, max);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    /// <summary>A rectangle at (x, y) canvas units from the parent's top-left corner, y down.</summary>
    public static RectTransform At(SceneObject parent, string name, float x, float y, float width, float height)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = new Vector2(width, height);
        return rect;
    }

    /// <summary>A rectangle as wide as the parent less the margins, <paramref name="y"/> units below its top.</summary>
    public static RectTransform Row(SceneObject parent, string name, float y, float height, float left = 0, float right = 0)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.OffsetMin = new Vector2(left, -y - height);
        rect.OffsetMax = new Vector2(-right, -y);
        return rect;
    }

    /// <summary>A rectangle filling the parent less <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(SceneObject parent, string name, float inset = 0)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    /// <summary>Fills <paramref name="rect"/> with a colour, or with a sliced sprite tinted by it.</summary>
    public static Image Paint(RectTransform rect, Color color, Sprite? sliced = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        if (sliced != null)
        {
            image.Sprite = sliced;
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>
    /// Shows <paramref name="sprite"/> on <paramref name="rect"/> as it is drawn, untinted; where there is none, the
    /// rectangle is filled with <paramref name="fallback"/> instead, so a missing picture still takes its place.
    /// </summary>
    public static Image Picture(RectTransform rect, Sprite? sprite, Color fallback)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = sprite != null ? Color.White : fallback;
        return image;
    }

    /// <summary>A label on <paramref name="rect"/>; it lets clicks through to what lies under it.</summary>
    public static Label Text(RectTransform rect, string text, float size, Color color, Alignment alignment = Alignment.MiddleCenter,
        TextStyle style = TextStyle.None, bool wrap = true)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Style = style;
        label.Wrap = wrap;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A button on <paramref name="rect"/>: painted, clickable, its caption centred on a label named "Label" that
    /// fills it less <paramref name="captionInset"/> (see <see cref="Caption"/>). The painted image is the graphic
    /// its states tint.
    /// </summary>
    public static Button Button(RectTransform rect, string caption, Action clicked, Color color, Color captionColor, float size = 18,
        Sprite? sliced = null, TextStyle style = TextStyle.Bold, float captionInset = 4)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(clicked);
        var image = Paint(rect, color, sliced);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(clicked);
        Text(Fill(rect.SceneObject, "Label", captionInset), caption, size, captionColor, Alignment.MiddleCenter, style);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label Caption(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return button.SceneObject.Find("Label")?.GetComponent<Label>()
            ?? throw new InvalidOperationException($"the button '{button.SceneObject.Name}' has no caption label");
    }

    /// <summary>
    /// Makes <paramref name="view"/> scroll vertically: a scroll view on it, and a "Viewport" filling it that clips
    /// what it holds. The content is the caller's (see <see cref="ScrollContent"/>); the view takes its own pointer
    /// events only where something of it is painted.
    /// </summary>
    public static ScrollView Scroll(RectTransform view, float sensitivity = 40)
    {
        ArgumentNullException.ThrowIfNull(view);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = sensitivity;
        var viewport = Area(view.SceneObject, "Viewport", Vector2.Zero, Vector2.One);
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        Paint(viewport, Color.Clear);
        scroll.Viewport = viewport;
        return scroll;
    }

    /// <summary>The content of <paramref name="scroll"/>: as wide as its viewport, hanging from its top, no height until given one.</summary>
    public static RectTransform ScrollContent(ScrollView scroll, string name = "Content")
    {
        ArgumentNullException.ThrowIfNull(scroll);
        var viewport = scroll.Viewport ?? throw new InvalidOperationException("the scroll view has no viewport");
        var content = Area(viewport.SceneObject, name, new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// A scrollbar <paramref name="width"/> units wide along the right edge of <paramref name="scroll"/>'s view, its
    /// handle tracking the content. A handle with an <paramref name="overhang"/> reaches that far past its share of
    /// the track at both ends, so it never shrinks under 2 x overhang however long the content.
    /// </summary>
    public static Scrollbar VerticalScrollbar(ScrollView scroll, string name, float width, Color track, Color handle, float overhang = 0)
    {
        ArgumentNullException.ThrowIfNull(scroll);
        var rect = Area(scroll.SceneObject, name, new Vector2(1, 0), Vector2.One);
        rect.OffsetMin = new Vector2(-width, 0);
        Paint(rect, track);
        var slide = rect;
        if (overhang > 0)
        {
            slide = Area(rect.SceneObject, "SlidingArea", Vector2.Zero, Vector2.One);
            slide.SizeDelta = new Vector2(-2 * overhang, -2 * overhang);
        }
        var handleRect = Area(slide.SceneObject, "Handle", Vector2.Zero, Vector2.One);
        handleRect.SizeDelta = new Vector2(2 * overhang, 2 * overhang);
        var bar = rect.SceneObject.AddComponent<Scrollbar>();
        bar.HandleRect = handleRect;
        bar.TargetGraphic = Paint(handleRect, handle);
        bar.Direction = SliderDirection.BottomToTop;
        scroll.VerticalScrollbar = bar;
        return bar;
    }

    /// <summary>Stacks the children of <paramref name="content"/> top to bottom at their preferred heights; it grows with them.</summary>
    public static VerticalLayout Stack(RectTransform content, Padding padding, float spacing)
    {
        ArgumentNullException.ThrowIfNull(content);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = padding;
        layout.Spacing = spacing;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        return layout;
    }

    /// <summary>
    /// A vertical list that scrolls, on a background of <paramref name="background"/>; rows go into the answered
    /// content, which grows with them.
    /// </summary>
    public static RectTransform ScrollList(RectTransform view, Color background, float spacing = 8)
    {
        ArgumentNullException.ThrowIfNull(view);
        Paint(view, background);
        var content = ScrollContent(Scroll(view));
        content.SizeDelta = new Vector2(0, 10);
        Stack(content, new Padding(10, 10, 8, 12), spacing);
        return content;
    }

    /// <summary>One wrapped text row of a list made by <see cref="ScrollList"/>.</summary>
    public static Label ListRow(RectTransform list, string text, float size, Color color, TextStyle style = TextStyle.None)
    {
        ArgumentNullException.ThrowIfNull(list);
        var row = new SceneObject("Row", list.SceneObject).AddComponent<RectTransform>();
        return Text(row, text, size, color, Alignment.UpperLeft, style);
    }

    /// <summary>A one-line text field on <paramref name="rect"/> with a hint shown while it is empty.</summary>
    public static InputField Input(RectTransform rect, string placeholder, float size, Color background, Color ink, Color hint, Color caret)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Paint(rect, background);
        var field = rect.SceneObject.AddComponent<InputField>();
        field.CaretColor = caret;
        field.CharacterLimit = 2000;
        field.TextComponent = Text(Area(rect.SceneObject, "Text", new Vector2(0.03f, 0), new Vector2(0.97f, 1)), "", size, ink,
            Alignment.MiddleLeft, wrap: false);
        field.Placeholder = Text(Area(rect.SceneObject, "Placeholder", new Vector2(0.03f, 0), new Vector2(0.97f, 1)), placeholder, size,
            hint, Alignment.MiddleLeft, TextStyle.Italic);
        return field;
    }
}
