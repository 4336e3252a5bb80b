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
