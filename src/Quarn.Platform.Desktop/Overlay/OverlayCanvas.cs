using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Overlay;

/// <summary>
/// What the desktop stand-ins draw above the game (ads, the purchase sheet, the engagement screens) stands on: a
/// canvas of its own, kept across scene loads and scaled like the game's, and rectangles between anchors.
/// </summary>
internal static class OverlayCanvas
{
    /// <summary>A canvas named <paramref name="name"/> at <paramref name="order"/>, scaled from the 450 x 800 design.</summary>
    public static Canvas Create(string name, int order) => UiKit.Canvas(name, order);

    /// <summary>A rectangle under <paramref name="parent"/> spanning its anchors from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max) => UiKit.Area(parent, name, min, max);
}
