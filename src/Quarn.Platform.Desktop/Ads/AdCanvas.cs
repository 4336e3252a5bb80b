using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

using QuarnPlatform.Desktop.Overlay;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>The ad network's canvas above the game, and the pieces its ads are made of.</summary>
internal static class AdCanvas
{
    /// <summary>Sorting order: above the game's canvases, below the purchase sheet and device alerts.</summary>
    public const int CanvasOrder = 28000;

    /// <summary>Height of a banner in the canvas's reference units (450 x 800).</summary>
    public const float BannerHeight = 56;

    public static readonly Color Ink = Color.FromBytes(255, 255, 255);
    public static readonly Color Ground = Color.FromBytes(8, 12, 20);
    public static readonly Color Badge = Color.FromBytes(242, 183, 5);
    public static readonly Color ButtonFill = Color.FromBytes(255, 255, 255, 230);
    public static readonly Color ButtonInk = Color.FromBytes(20, 28, 40);

    public static SceneObject CreateRoot() => OverlayCanvas.Create("AdNetwork", CanvasOrder).SceneObject;

    public static RectTransform Area(SceneObject parent, string name, Vector2 min, Vector2 max) => OverlayCanvas.Area(parent, name, min, max);

    public static Image Picture(SceneObject parent, string name, Sprite? sprite, Color fallback, Vector2 min, Vector2 max)
    {
        var image = Area(parent, name, min, max).SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = sprite != null ? Color.FromBytes(255, 255, 255) : fallback;
        return image;
    }

    public static Label Text(SceneObject parent, string name, string value, float size, Color colour, Vector2 min, Vector2 max, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Area(parent, name, min, max).SceneObject.AddComponent<Label>();
        label.Text = value;
        label.FontSize = size;
        label.Style = TextStyle.Bold;
        label.Color = colour;
        label.Alignment = alignment;
        label.Wrap = true;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(SceneObject parent, string name, string text, Vector2 min, Vector2 max, Action click, out Label label)
    {
        var area = Area(parent, name, min, max);
        area.SceneObject.AddComponent<Image>().Color = ButtonFill;
        var button = area.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => click());
        label = Text(area.SceneObject, "Label", text, 17, ButtonInk, Vector2.Zero, Vector2.One);
        return button;
    }
}
