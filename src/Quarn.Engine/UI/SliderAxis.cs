using System.Numerics;

namespace QuarnEngine.UI;

internal static class SliderAxis
{
    public static int Axis(this SliderDirection d) => d is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(this SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Where a screen point falls along <paramref name="track"/>, 0..1 in the direction of growth.</summary>
    public static float NormalizedAt(this SliderDirection d, RectTransform track, Vector2 screen)
    {
        if (!track.ScreenToLocal(screen, out var local))
            return 0;
        var r = track.Rect;
        int axis = d.Axis();
        float length = axis == 0 ? r.Width : r.Height;
        if (length <= 0)
            return 0;
        float t = ((axis == 0 ? local.X - r.X : local.Y - r.Y) / length);
        t = Math.Clamp(t, 0, 1);
        return d.Reversed() ? 1 - t : t;
    }

    /// <summary>Anchors a rectangle over the part from <paramref name="from"/> to <paramref name="to"/> of its parent along the axis.</summary>
    public static void Span(this SliderDirection d, RectTransform rect, float from, float to)
    {
        if (d.Reversed())
            (from, to) = (1 - to, 1 - from);
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (d.Axis() == 0)
        {
            min.X = from;
            max.X = to;
        }
        else
        {
            min.Y = from;
            max.Y = to;
        }
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
