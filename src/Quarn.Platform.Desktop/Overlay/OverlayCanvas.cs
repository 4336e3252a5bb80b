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
    public static Canvas Create(string name, int order)
    {
        var root = new SceneObject(name) { KeepAcrossLoads = true };
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.Mode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(450, 800);
        scaler.MatchWidthOrHeight = 0.5f;
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/> spanning its anchors from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var rect = new SceneObject(name, parent).AddComponent<RectTransform>();
        rect.SetAnchors(min, max);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }
}
