using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnPlatform.Desktop.Ads;

/// <summary>The ad network's canvas above the game and the look of its ads; they are built with <see cref="UiKit"/>.</summary>
internal static class AdCanvas
{
    /// <summary>Sorting order: above the game's canvases, below the purchase sheet and device alerts.</summary>
    public const int CanvasOrder = 28000;

    /// <summary>Height of a banner in the canvas's reference units (450 x 800).</summary>
    public const float BannerHeight = 56;

    public static readonly Color Ink = Color.FromBytes(255, 255, 255);
    public static readonly Color Ground = Color.FromBytes(8, 12, 20);
    /// <summary>
    /// Also fills the picture area of a creative without a picture, and the progress bar of a
    /// rewarded ad.
    /// </summary>
    public static readonly Color Badge = Color.FromBytes(242, 183, 5);
    /// <summary>
    /// Alpha 230 of 255 leaves the button about 90% opaque.
    /// </summary>
    public static readonly Color ButtonFill = Color.FromBytes(255, 255, 255, 230);
    public static readonly Color ButtonInk = Color.FromBytes(20, 28, 40);

    public static SceneObject CreateRoot() => UiKit.Canvas("AdNetwork", CanvasOrder).SceneObject;
}
