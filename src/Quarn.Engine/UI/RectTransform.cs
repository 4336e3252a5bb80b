using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. Anchors (0..1 of the parent's rectangle) give the reference
/// points; <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to them and
/// <see cref="SizeDelta"/> adds to the distance between them. Units are the canvas's (screen pixels divided by the
/// canvas scale); y points up.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float positionZ;

    internal Graphic? Graphic;
    internal Mask? Mask;
    internal CanvasGroup? Group;
    internal Canvas? Canvas;
    internal VerticalLayout? Layout;
    internal ContentSizeFitter? Fitter;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    /// <summary>The point the rectangle is placed, scaled and rotated about, as a fraction of its own size.</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }

    /// <summary>The size minus the distance between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var max = OffsetMax;
            sizeDelta = max - value;
            anchoredPosition = value + sizeDelta * pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var min = OffsetMin;
            sizeDelta = value - min;
            anchoredPosition = min + sizeDelta * pivot;
        }
    }

    /// <summary>Position of the pivot relative to the parent's pivot; setting it moves the anchored position.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var p = AnchorReference(ParentRect()) + anchoredPosition;
            return new Vector3(p, positionZ);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference(ParentRect());
            positionZ = value.Z;
        }
    }

    /// <summary>The rectangle in its own local space (origin at the pivot).</summary>
    public Rect Rect => LocalRect(ParentRect());

    /// <summary>The current size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the size along one axis, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = ParentRect();
        sizeDelta = size - (anchorMax - anchorMin) * parent.Size;
    }

    /// <summary>From local space to world space (screen pixels, origin bottom-left, y up).</summary>
    public override Matrix3x2 LocalToWorld
    {
        get
        {
            if (Canvas is { IsRoot: true } root)
                root.Refresh();
            return base.LocalToWorld;
        }
    }

    /// <summary>Writes the four corners in world space (bottom-left, top-left, top-right, bottom-right; y up).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException($"{nameof(corners)} must hold 4 points, got {corners.Length}", nameof(corners));
        var m = LocalToWorld;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.Y + r.Height), m);
        corners[2] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y + r.Height), m);
        corners[3] = Vector2.Transform(new Vector2(r.X + r.Width, r.Y), m);
    }

    /// <summary>The axis-aligned bounds on screen: pixels, origin top-left, y down.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            return UiMath.ScreenBounds(c);
        }
    }

    /// <summary>A screen point (origin top-left, y down) in this rectangle's local space; false when the transform cannot be inverted.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(UiMath.ScreenToWorld(screen), inverse);
        return true;
    }

    internal Rect ParentRect()
    {
        var parent = Parent as RectTransform;
        if (parent == null)
            return default;
        if (parent.Canvas is { IsRoot: true } root)
            root.Refresh();
        return parent.Rect;
    }

    internal Vector2 AnchorReference(Rect parent)
    {
        var min = parent.Min + anchorMin * parent.Size;
        var max = parent.Min + anchorMax * parent.Size;
        return min + (max - min) * pivot;
    }

    internal Rect LocalRect(Rect parent)
    {
        var size = (anchorMax - anchorMin) * parent.Size + sizeDelta;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    internal Matrix3x2 LocalMatrixIn(Rect parent) =>
        Compose(AnchorReference(parent) + anchoredPosition, LocalScale, LocalRotationZ);

    internal void Register(Component c)
    {
        switch (c)
        {
            case Graphic g: Graphic ??= g; break;
            case Mask m: Mask ??= m; break;
            case CanvasGroup cg: Group ??= cg; break;
            case Canvas cv: Canvas ??= cv; break;
            case VerticalLayout l: Layout ??= l; break;
            case ContentSizeFitter f: Fitter ??= f; break;
        }
    }

    internal void Unregister(Component c)
    {
        if (Graphic == c) Graphic = null;
        if (Mask == c) Mask = null;
        if (Group == c) Group = null;
        if (Canvas == c) Canvas = null;
        if (Layout == c) Layout = null;
        if (Fitter == c) Fitter = null;
    }
}
