using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>Conversions between world space (y up, origin bottom-left) and the screen (y down, origin top-left).</summary>
internal static class UiMath
{
    public static Vector2 WorldToScreen(Vector2 world) => new(world.X, Screen.Height - world.Y);

    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);

    public static Rect ScreenBounds(ReadOnlySpan<Vector2> worldCorners)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var w in worldCorners)
        {
            var s = WorldToScreen(w);
            x0 = MathF.Min(x0, s.X);
            y0 = MathF.Min(y0, s.Y);
            x1 = MathF.Max(x1, s.X);
            y1 = MathF.Max(y1, s.Y);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>True when <paramref name="p"/> lies inside the convex quad a-b-c-d (either winding).</summary>
    public static bool InQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(d - c, p - c), s3 = Cross(a - d, p - d);
        bool neg = s0 < 0 || s1 < 0 || s2 < 0 || s3 < 0;
        bool pos = s0 > 0 || s1 > 0 || s2 > 0 || s3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
