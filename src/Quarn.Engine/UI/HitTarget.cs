using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>A raycast target as laid out this frame, in screen pixels.</summary>
internal readonly record struct HitTarget(Graphic Graphic, Vector2 A, Vector2 B, Vector2 C, Vector2 D, Rect Clip, bool Interactable, bool Blocks)
{
    public bool Contains(Vector2 p)
    {
        if (!Clip.Contains(p))
            return false;
        // a collapsed rectangle catches nothing
        var e1 = B - A;
        var e2 = D - A;
        if (MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) < 1e-6f)
            return false;
        return UiMath.InQuad(p, A, B, C, D);
    }
}
