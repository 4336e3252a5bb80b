using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Overlay;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>The few pieces the stand-ins' screens are built from, in the template's look.</summary>
internal static class ScreenKit
{
    public static readonly Color Dim = TemplateLook.Dim(160);
    public static readonly Color Card = TemplateLook.Card;
    public static readonly Color Shade = TemplateLook.Shade;
    public static readonly Color Accent = TemplateLook.Accent;
    public static readonly Color Ink = TemplateLook.Ink;
    public static readonly Color Muted = TemplateLook.Muted;
    public static readonly Color OnAccent = TemplateLook.OnAccent;

    /// <summary>A canvas of its own above the game, scaled like the game's.</summary>
    public static Canvas Canvas(string name, int order) => UiKit.Canvas(name, order);

    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max) => UiKit.Area(parent, name, min, max);

    public static Image Paint(RectTransform rect, Color color) => UiKit.Paint(rect, color);

    public static Label Text(SceneObject parent, string name, string value, float size, Vector2 min, Vector2 max,
        TextStyle style = TextStyle.None, Alignment alignment = Alignment.MiddleCenter) =>
        UiKit.Text(Area(parent, name, min, max), value, size, Ink, alignment, style);

    public static Button Button(SceneObject parent, string name, string caption, Vector2 min, Vector2 max, Color color, Action clicked) =>
        UiKit.Button(Area(parent, name, min, max), caption, clicked, color, color == Accent ? OnAccent : Ink);

    /// <summary>A vertical list that scrolls; rows are added to the returned content.</summary>
    public static RectTransform ScrollList(SceneObject parent, string name, Vector2 min, Vector2 max) =>
        UiKit.ScrollList(Area(parent, name, min, max), Shade);

    /// <summary>One wrapped row of a list.</summary>
    public static Label Row(RectTransform list, string text, float size, TextStyle style = TextStyle.None, Color? color = null) =>
        UiKit.ListRow(list, text, size, color ?? Ink, style);

    public static InputField Input(SceneObject parent, string name, string placeholder, Vector2 min, Vector2 max) =>
        UiKit.Input(Area(parent, name, min, max), placeholder, 16, Shade, Ink, Muted, Accent);
}
