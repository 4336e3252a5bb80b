using QuarnEngine.UI;

namespace Game;

/// <summary>
/// Keeps a popup's or panel's body inside the screen on any phone shape: the scale at which the body, laid out
/// for the design size, fits the area it opens over, never above 1 (a body that fits keeps its own size).
/// </summary>
public static class ScreenFit
{
    /// <summary>Canvas units kept free on each side of a popup's card.</summary>
    public const float POPUP_MARGIN = 12;

    /// <summary>The largest scale up to 1 at which <paramref name="body"/> fits inside <paramref name="area"/> less <paramref name="margin"/> on each side.</summary>
    public static float Scale(RectTransform area, RectTransform body, float margin)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(body);
        var room = area.Rect.Size;
        var size = body.Rect.Size;
        if (!(size.X > 0 && size.Y > 0 && room.X > 2 * margin && room.Y > 2 * margin))
            return 1;
        return MathF.Min(1, MathF.Min((room.X - 2 * margin) / size.X, (room.Y - 2 * margin) / size.Y));
    }
}
