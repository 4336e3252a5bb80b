using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

using QuarnPlatform.Desktop.Overlay;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>The few pieces the stand-ins' screens are built from, in the template's look.</summary>
internal static class ScreenKit
{
    public static readonly Color Dim = Color.FromBytes(11, 18, 32, 160);
    public static readonly Color Card = Color.FromBytes(255, 255, 255);
    public static readonly Color Shade = Color.FromBytes(236, 241, 246);
    public static readonly Color Accent = Color.FromBytes(20, 168, 154);
    public static readonly Color Ink = Color.FromBytes(30, 43, 58);
    public static readonly Color Muted = Color.FromBytes(96, 110, 128);
    public static readonly Color OnAccent = Color.FromBytes(255, 255, 255);

    /// <summary>A canvas of its own above the game, scaled like the game's.</summary>
    public static Canvas Canvas(string name, int order) => OverlayCanvas.Create(name, order);

    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max) => OverlayCanvas.Area(parent, name, min, max);

    public static Image Paint(RectTransform rect, Color color)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string value, float size, Vector2 min, Vector2 max,
        TextStyle style = TextStyle.None, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Area(parent, name, min, max).SceneObject.AddComponent<Label>();
        label.Text = value;
        label.FontSize = size;
        label.Style = style;
        label.Color = Ink;
        label.Alignment = alignment;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string caption, Vector2 min, Vector2 max, Color color, Action clicked)
    {
        var rect = Area(parent, name, min, max);
        Paint(rect, color);
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(clicked);
        var label = Text(rect.SceneObject, "Label", caption, 18, Vector2.Zero, Vector2.One, TextStyle.Bold);
        label.Color = color == Accent ? OnAccent : Ink;
        return button;
    }

    /// <summary>A vertical list that scrolls; rows are added to the returned content.</summary>
    public static RectTransform ScrollList(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var view = Area(parent, name, min, max);
        Paint(view, Shade);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.ScrollSensitivity = 40;
        var viewport = Area(view.SceneObject, "Viewport", Vector2.Zero, Vector2.One);
        viewport.SceneObject.AddComponent<Mask>().ShowGraphic = false;
        Paint(viewport, Color.Clear);
        scroll.Viewport = viewport;
        var content = new SceneObject("Content", viewport.SceneObject).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), Vector2.One);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        content.SizeDelta = new Vector2(0, 10);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(10, 10, 8, 12);
        layout.Spacing = 8;
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().Vertical = FitMode.PreferredSize;
        scroll.Content = content;
        return content;
    }

    /// <summary>One wrapped row of a list.</summary>
    public static Label Row(RectTransform list, string text, float size, TextStyle style = TextStyle.None, Color? color = null)
    {
        var label = new SceneObject("Row", list.SceneObject).AddComponent<RectTransform>().SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Style = style;
        label.Color = color ?? Ink;
        label.Alignment = Alignment.UpperLeft;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    public static InputField Input(SceneObject parent, string name, string placeholder, Vector2 min, Vector2 max)
    {
        var rect = Area(parent, name, min, max);
        Paint(rect, Shade);
        var field = rect.SceneObject.AddComponent<InputField>();
        field.CaretColor = Accent;
        field.CharacterLimit = 2000;
        field.TextComponent = Text(rect.SceneObject, "Text", "", 16, new Vector2(0.03f, 0), new Vector2(0.97f, 1), alignment: Alignment.MiddleLeft);
        field.TextComponent.Wrap = false;
        var hint = Text(rect.SceneObject, "Placeholder", placeholder, 16, new Vector2(0.03f, 0), new Vector2(0.97f, 1), TextStyle.Italic,
            Alignment.MiddleLeft);
        hint.Color = Muted;
        field.Placeholder = hint;
        return field;
    }
}
