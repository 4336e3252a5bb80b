using System.Numerics;
using QuarnEngine.UI;

namespace Game;

/// <summary>Where a rectangle sits by its design, kept so that a layout for another shape can be undone.</summary>
internal readonly record struct DesignPlacement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    public static DesignPlacement Of(RectTransform r) => new(r.AnchorMin, r.AnchorMax, r.Pivot, r.AnchoredPosition, r.SizeDelta);

    public void To(RectTransform r)
    {
        r.SetAnchors(AnchorMin, AnchorMax);
        r.Pivot = Pivot;
        r.AnchoredPosition = Position;
        r.SizeDelta = Size;
    }
}
