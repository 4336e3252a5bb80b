using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// Keeps a popup's or panel's body inside the screen on any phone shape: the scale at which the body, laid out
/// for the design size, fits the area it opens over, never above 1 (a body that fits keeps its own size) and never
/// under the scale at which its text would be drawn smaller than readable (<see cref="ReadableScale"/>). A body
/// that does not fit at that scale scrolls inside the area instead (<see cref="BodyScroll"/>).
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

    /// <summary>
    /// The smallest scale of a body under <paramref name="area"/> at which text keeps its readable size: 1 where
    /// the canvas is already at its readable minimum, less where the canvas draws larger than that.
    /// </summary>
    public static float ReadableFloor(RectTransform area)
    {
        ArgumentNullException.ThrowIfNull(area);
        // screen pixels per unit of the area: the canvas's scale and any scale above the area
        var m = area.LocalToWorld;
        float canvasScale = new Vector2(m.M11, m.M12).Length();
        return canvasScale > 0 ? MathF.Min(1, ReadableScale.Minimum(Screen.Dpi) / canvasScale) : 1;
    }

    /// <summary>
    /// Lays <paramref name="body"/> out for <paramref name="area"/>: scaled to fit down to the readable floor;
    /// where it is still too large, narrowed to the area's width, made shorter where a list inside it scrolls, and
    /// scrolling as a whole for what is left (<see cref="BodyFit"/>). Returns the body's scale.
    /// </summary>
    public static float Fit(RectTransform area, RectTransform body, float margin)
    {
        var laid = area.SceneObject.GetComponent<BodyFit>();
        laid?.Restore(body);
        float fit = Scale(area, body, margin), floor = ReadableFloor(area);
        float scale = MathF.Max(fit, floor);
        if (fit >= floor && laid == null)
            return scale;
        laid ??= area.SceneObject.AddComponent<BodyFit>();
        laid.Arrange(body, area.Rect.Size, scale, margin);
        return scale;
    }
}

/// <summary>
/// Fits a popup's or panel's body that is larger than the screen at its readable size, in its own units: a body too
/// wide is narrowed to the area less its margins (parts of a fixed width wider than it are narrowed with it); a body
/// too tall whose list stretches with it gets shorter, down to <see cref="MIN_LIST_HEIGHT"/> of list; what is still
/// too tall is pinned to the top of the area and scrolls (drag or wheel on the card or the cover). A body that fits
/// again gets its design size and place back.
/// </summary>
public sealed class BodyFit : Behaviour
{
    /// <summary>Smallest height a list inside a body is left with when the body is made shorter.</summary>
    public const float MIN_LIST_HEIGHT = 120;

    /// <summary>Room kept on each side of a part narrowed with the body.</summary>
    public const float PART_INSET = 12;

    private RectTransform? body;
    private DesignPlacement design;
    private readonly List<(RectTransform Part, DesignPlacement Design)> parts = [];
    private ScrollView? scroll;
    private RectTransform? page;

    /// <summary>Whether the body scrolls as a whole now (it is taller than the area even when fitted).</summary>
    public bool Scrolling => scroll != null && scroll.Enabled;

    /// <summary>Whether the body is narrower than its design now.</summary>
    public bool Narrowed { get; private set; }

    /// <summary>Puts <paramref name="target"/> back as its template laid it out.</summary>
    public void Restore(RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (body != target)
        {
            body = target;
            design = DesignPlacement.Of(target);
            parts.Clear();
            foreach (var child in target.SceneObject.Children)
            {
                if (child.GetComponent<RectTransform>() is { } r)
                    parts.Add((r, DesignPlacement.Of(r)));
            }
            return;
        }
        if (page != null && target.SceneObject.Parent == page.SceneObject)
        {
            target.SceneObject.SetParent(SceneObject);
            target.SceneObject.SetSiblingIndex(page.SceneObject.SiblingIndex);
            page.SceneObject.SetActive(false);
        }
        design.To(target);
        foreach (var (part, saved) in parts)
            saved.To(part);
        if (scroll != null)
            scroll.Enabled = false;
        Narrowed = false;
    }

    /// <summary>
    /// Fits the body (given to <see cref="Restore"/> first), drawn at <paramref name="scale"/>, into an area of
    /// <paramref name="room"/> units less <paramref name="margin"/> on each side and less what its parts stick out
    /// of it (a close button on its corner).
    /// </summary>
    public void Arrange(RectTransform target, Vector2 room, float scale, float margin)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (body != target)
            Restore(target);
        var (over, top) = Overhang(target);
        var size = target.Rect.Size;
        float width = room.X / scale - 2 * (margin + over.X), height = room.Y / scale - 2 * margin - over.Y;
        if (size.X > width && width > 0)
        {
            target.SizeDelta = new Vector2(target.SizeDelta.X - (size.X - width), target.SizeDelta.Y);
            foreach (var (part, saved) in parts)
            {
                // a part of a fixed width keeps inside the narrowed card
                if (saved.AnchorMin.X == saved.AnchorMax.X && saved.Size.X > width - 2 * PART_INSET)
                {
                    part.SizeDelta = new Vector2(width - 2 * PART_INSET, saved.Size.Y);
                    part.AnchoredPosition = new Vector2(0, saved.Position.Y);
                }
            }
            Narrowed = true;
        }
        if (size.Y > height && height > 0 && StretchingList(target) is { } list)
        {
            float shorter = MathF.Min(size.Y - height, MathF.Max(0, list.Rect.Height - MIN_LIST_HEIGHT));
            target.SizeDelta = new Vector2(target.SizeDelta.X, target.SizeDelta.Y - shorter);
            size.Y -= shorter;
        }
        scroll ??= SceneObject.GetComponent<ScrollView>() ?? SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.ScrollSensitivity = 40;
        scroll.Enabled = size.Y > height;
        if (!scroll.Enabled)
            return;
        // a page as tall as the card and its margins, under the area's top, moves the card; the card keeps its
        // own scale (the popup's animation) about its top
        if (page == null)
        {
            page = new SceneObject("ScrollPage", SceneObject).AddComponent<RectTransform>();
            page.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            page.Pivot = new Vector2(0.5f, 1);
        }
        page.SceneObject.SetActive(true);
        page.SceneObject.SetSiblingIndex(target.SceneObject.SiblingIndex);
        page.AnchoredPosition = Vector2.Zero;
        page.SizeDelta = new Vector2(0, (size.Y + over.Y) * scale + 2 * margin);
        target.SceneObject.SetParent(page.SceneObject);
        target.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        target.Pivot = new Vector2(0.5f, 1);
        target.AnchoredPosition = new Vector2(design.Position.X, -(margin + top * scale));
        scroll.Content = page;
    }

    /// <summary>How far the body's parts stick out of it, in its units: the larger of left and right, top and bottom together, and the top alone.</summary>
    private (Vector2 Over, float Top) Overhang(RectTransform target)
    {
        var outer = target.ScreenRect;
        var m = target.LocalToWorld;
        float pixels = new Vector2(m.M11, m.M12).Length();
        if (!(pixels > 0))
            return (Vector2.Zero, 0);
        float left = 0, right = 0, up = 0, down = 0;
        foreach (var (part, _) in parts)
        {
            if (!part.SceneObject.ActiveSelf)
                continue;
            var r = part.ScreenRect;
            left = MathF.Max(left, outer.Min.X - r.Min.X);
            right = MathF.Max(right, r.Max.X - outer.Max.X);
            up = MathF.Max(up, outer.Min.Y - r.Min.Y);
            down = MathF.Max(down, r.Max.Y - outer.Max.Y);
        }
        return (new Vector2(MathF.Max(left, right), up + down) / pixels, up / pixels);
    }

    // a list that is a direct part of the body and stretches with its height
    private static RectTransform? StretchingList(RectTransform target)
    {
        foreach (var child in target.SceneObject.Children)
        {
            if (child.GetComponent<ScrollView>() != null && child.GetComponent<RectTransform>() is { } r && r.AnchorMin.Y == 0 && r.AnchorMax.Y == 1)
                return r;
        }
        return null;
    }
}
