using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// Shows a part of <see cref="Content"/> through <see cref="Viewport"/> (which gets a <see cref="Mask"/>, so the
/// rest is clipped). Dragging moves the content with the pointer, the wheel moves it by
/// <see cref="ScrollSensitivity"/> per notch; with <see cref="MovementType.Clamped"/> it never leaves the viewport
/// uncovered. The vertical scrollbar follows and drives the position. No inertia: the content stops with the pointer.
/// </summary>
public sealed class ScrollView : UiBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Scrollbar? scrollbar;
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private bool dragging;
    private Vector2 lastPosition = new(float.NaN);

    /// <summary>The moving content, usually a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set
        {
            viewport = value;
            viewport?.SceneObject.GetOrAddComponent<Mask>();
        }
    }

    /// <summary>Scrolling along x.</summary>
    public bool Horizontal { get; set; }

    /// <summary>Scrolling along y.</summary>
    public bool Vertical { get; set; } = true;

    /// <summary>Clamped (default) or unrestricted.</summary>
    public MovementType MovementType { get; set; } = MovementType.Clamped;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20;

    /// <summary>The vertical scrollbar (1 = top), or null.</summary>
    public Scrollbar? VerticalScrollbar
    {
        get => scrollbar;
        set
        {
            scrollbar?.OnValueChanged.RemoveListener(OnScrollbar);
            scrollbar = value;
            scrollbar?.OnValueChanged.AddListener(OnScrollbar);
        }
    }

    /// <summary>When the scrollbar shows.</summary>
    public ScrollbarVisibility ScrollbarVisibility { get; set; } = ScrollbarVisibility.Permanent;

    /// <summary>Room between viewport and scrollbar while the scrollbar shows, for <see cref="ScrollbarVisibility.AutoHideAndExpandViewport"/>.</summary>
    public float ScrollbarSpacing { get; set; }

    /// <summary>Raised with the normalized position after it changed.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform View => viewport ?? RectTransform;

    /// <summary>0 when the content's bottom is at the viewport's bottom, 1 when its top is at the viewport's top.</summary>
    public float VerticalNormalizedPosition
    {
        get => Bounds(out var view, out var content) ? VerticalPosition(view, content) : 1;
        set
        {
            if (Content == null || !Bounds(out var view, out var content))
                return;
            float range = MathF.Max(0, content.Height - view.Height);
            float n = Math.Clamp(float.IsFinite(value) ? value : 1, 0, 1);
            float wantedTop = view.Y + view.Height + (1 - n) * range;
            Move(new Vector2(0, wantedTop - (content.Y + content.Height)));
        }
    }

    /// <summary>0 when the content's left edge is at the viewport's left edge, 1 when its right edge is at the viewport's right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Bounds(out var view, out var content) ? HorizontalPosition(view, content) : 0;
        set
        {
            if (Content == null || !Bounds(out var view, out var content))
                return;
            float range = MathF.Max(0, content.Width - view.Width);
            float n = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1);
            Move(new Vector2(view.X - n * range - content.X, 0));
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => UiSystem.Install(SceneObject.World).AddScrollView(this);

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        UiSystem.Current?.RemoveScrollView(this);
        dragging = false;
    }

    /// <inheritdoc />
    public void OnBeginDrag(PointerEventData data)
    {
        // from the press, so the threshold's first pixels are not lost
        if (Content == null || !View.ScreenToLocal(data.PressPosition, out dragStartPointer))
            return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
    }

    /// <inheritdoc />
    public void OnDrag(PointerEventData data)
    {
        if (!dragging || Content == null || !View.ScreenToLocal(data.Position, out var now))
            return;
        var delta = now - dragStartPointer;
        var target = dragStartContent + new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        Content.AnchoredPosition = new Vector2(Horizontal ? target.X : Content.AnchoredPosition.X, Vertical ? target.Y : Content.AnchoredPosition.Y);
        Clamp();
    }

    /// <inheritdoc />
    public void OnEndDrag(PointerEventData data) => dragging = false;

    /// <inheritdoc />
    public void OnScroll(PointerEventData data)
    {
        if (Content == null)
            return;
        var wheel = data.ScrollDelta;
        float dy = Vertical ? -wheel.Y * ScrollSensitivity : 0;
        float dx = Horizontal ? wheel.X * ScrollSensitivity * -1 : 0;
        if (!Vertical && Horizontal && wheel.X == 0)
            dx = -wheel.Y * ScrollSensitivity;
        Move(new Vector2(dx, dy));
    }

    /// <summary>After layout, before drawing: clamps the content and brings the scrollbar up to date.</summary>
    internal void AfterLayout()
    {
        if (Content == null)
            return;
        // one walk up the hierarchy for the bounds serves the clamp, the scrollbar and the position
        if (!Bounds(out var view, out var content))
            return;
        if (Clamp(view, content) && !Bounds(out view, out content))
            return;
        bool needed = content.Height > view.Height + 0.01f;
        if (scrollbar != null)
        {
            bool resized = false;
            if (ScrollbarVisibility != ScrollbarVisibility.Permanent && scrollbar.SceneObject.ActiveSelf != needed)
            {
                scrollbar.SceneObject.SetActive(needed);
                if (ScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport && viewport != null)
                {
                    float room = needed ? scrollbar.RectTransform.Rect.Width + ScrollbarSpacing : 0;
                    viewport.OffsetMax = new Vector2(-room, viewport.OffsetMax.Y);
                    resized = true;
                }
            }
            // the handle's size from the bounds before the viewport made room, the positions from after
            scrollbar.HandleSize = content.Height <= 0 ? 1 : Math.Clamp(view.Height / content.Height, 0, 1);
            if (resized && !Bounds(out view, out content))
                return;
            scrollbar.SetValueWithoutNotify(VerticalPosition(view, content));
        }
        var position = new Vector2(HorizontalPosition(view, content), VerticalPosition(view, content));
        if (position != lastPosition)
        {
            bool first = float.IsNaN(lastPosition.X);
            lastPosition = position;
            if (!first)
                OnValueChanged.Invoke(position);
        }
    }

    private void OnScrollbar(float value) => VerticalNormalizedPosition = value;

    private void Move(Vector2 delta)
    {
        if (Content == null)
            return;
        Content.AnchoredPosition += delta;
        Clamp();
    }

    private void Clamp()
    {
        if (Bounds(out var view, out var content))
            Clamp(view, content);
    }

    /// <summary>Moves the content back into the viewport from the given bounds; true when it moved.</summary>
    private bool Clamp(Rect view, Rect content)
    {
        if (MovementType != MovementType.Clamped || Content == null)
            return false;
        var fix = Vector2.Zero;
        if (Vertical)
        {
            if (content.Height <= view.Height || content.Y + content.Height < view.Y + view.Height)
                fix.Y = view.Y + view.Height - (content.Y + content.Height);
            else if (content.Y > view.Y)
                fix.Y = view.Y - content.Y;
        }
        if (Horizontal)
        {
            if (content.Width <= view.Width || content.X > view.X)
                fix.X = view.X - content.X;
            else if (content.X + content.Width < view.X + view.Width)
                fix.X = view.X + view.Width - (content.X + content.Width);
        }
        if (fix == Vector2.Zero)
            return false;
        Content.AnchoredPosition += fix;
        return true;
    }

    private static float VerticalPosition(Rect view, Rect content)
    {
        float range = content.Height - view.Height;
        if (range <= 0)
            return 1;
        return Math.Clamp(1 - (content.Y + content.Height - (view.Y + view.Height)) / range, 0, 1);
    }

    private static float HorizontalPosition(Rect view, Rect content)
    {
        float range = content.Width - view.Width;
        return range <= 0 ? 0 : Math.Clamp((view.X - content.X) / range, 0, 1);
    }

    /// <summary>The viewport's rectangle and the content's bounds, both in the viewport's local space.</summary>
    private bool Bounds(out Rect view, out Rect content)
    {
        view = View.Rect;
        content = default;
        if (Content == null)
            return false;
        if (!Matrix3x2.Invert(View.LocalToWorld, out var toView))
            return false;
        var m = Content.LocalToWorld * toView;
        var r = Content.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        content = Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        return true;
    }
}
