/*
 * Each node is handled in a fixed order: its fitter may rewrite its size, the rectangle is read
 * again, the vertical layout places the children inside it, and Run recurses with that rectangle
 * as their parent. Measuring is a separate recursion: PreferredWidth and PreferredHeight go down
 * through nested layouts to the graphics and leave the transforms as they are. Results live only
 * in the transforms' anchors, sizes and positions.
 */
using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>
/// Runs the layout controllers top-down: a fitter sizes its own rectangle, then a vertical layout places its
/// children, then the children are visited. Preferred sizes are computed from the content below, so one pass is
/// enough.
/// </summary>
internal static class LayoutEngine
{
    public static void Run(RectTransform node, Rect parentRect)
    {
        // An inactive node ends the descent, so its whole subtree keeps the geometry it had.
        if (!node.SceneObject.ActiveInHierarchy)
            return;
        if (node.Fitter is { IsActiveAndEnabled: true } fitter)
        {
            // Width goes first because the height is then measured at the width just written,
            // which decides how text wraps.
            if (fitter.Horizontal == FitMode.PreferredSize)
                SetAxis(node, parentRect, 0, PreferredWidth(node));
            if (fitter.Vertical == FitMode.PreferredSize)
                SetAxis(node, parentRect, 1, PreferredHeight(node, node.LocalRect(parentRect).Width));
        }
        var rect = node.LocalRect(parentRect);
        if (node.Layout is { IsActiveAndEnabled: true } layout)
            Arrange(node, layout, rect);
        var children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A child without a RectTransform is passed over together with everything below it.
            var child = children[i].GetComponent<RectTransform>();
            if (child != null)
                Run(child, rect);
        }
    }

    private static void Arrange(RectTransform node, VerticalLayout layout, Rect rect)
    {
        var pad = layout.Padding;
        float innerW = rect.Width - pad.Left - pad.Right;
        float innerH = rect.Height - pad.Top - pad.Bottom;
        float total = ContentHeight(node, layout, innerW);
        // Free height above the first child. With 100 inside, 60 of content and a vertical
        // alignment of 0.5 it is 20; content taller than the inside makes it zero or negative.
        float cursor = (innerH - total) * (1 - layout.ChildAlignment.Vertical());
        float h = layout.ChildAlignment.Horizontal();
        var children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = Laid(children[i]);
            if (child == null)
                continue;
            // Must be read before the anchors are overwritten below, since a stretched child still
            // takes its width from them here.
            float w = layout.ControlChildWidth ? innerW : child.LocalRect(rect).Width;
            float ht = ChildHeight(child, layout, w, rect);
            // With both anchors on the parent's upper-left corner, SizeDelta is the full size and
            // positions count from that corner.
            child.AnchorMin = new Vector2(0, 1);
            child.AnchorMax = new Vector2(0, 1);
            child.SizeDelta = new Vector2(w, ht);
            float left = pad.Left + (innerW - w) * h;
            float top = pad.Top + cursor;
            // Turns the top-left corner into a pivot position; y points up, so distances down are
            // negative. Left 10, top 5, size 40 by 20 and a centred pivot give (30, -15).
            child.AnchoredPosition = new Vector2(left + child.Pivot.X * w, -top - (1 - child.Pivot.Y) * ht);
            cursor += ht + layout.Spacing;
        }
    }

    /// <summary>
    /// Arrange and the measuring methods share this filter, so the children counted are the ones
    /// placed.
    /// </summary>
    private static RectTransform? Laid(SceneObject o) => o.ActiveSelf ? o.GetComponent<RectTransform>() : null;

    private static float ChildHeight(RectTransform child, VerticalLayout layout, float width, Rect parentRect) =>
        layout.ControlChildHeight ? PreferredHeight(child, width) : FittedHeight(child, width, parentRect);

    /// <summary>
    /// Gives a child with its own vertical fitter the height that fitter will set when Run reaches
    /// it, so later siblings are placed correctly.
    /// </summary>
    private static float FittedHeight(RectTransform child, float width, Rect parentRect) =>
        child.Fitter is { IsActiveAndEnabled: true, Vertical: FitMode.PreferredSize } ? PreferredHeight(child, width) : child.LocalRect(parentRect).Height;

    private static float ContentHeight(RectTransform node, VerticalLayout layout, float innerW)
    {
        float total = 0;
        int n = 0;
        var rect = node.Rect;
        var children = node.SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = Laid(children[i]);
            if (child == null)
                continue;
            float w = layout.ControlChildWidth ? innerW : child.LocalRect(rect).Width;
            total += ChildHeight(child, layout, w, rect);
            n++;
        }
        // Spacing lies only between children: three of 20 with spacing 5 make 70. Max keeps an
        // empty layout from counting a negative gap.
        return total + Math.Max(0, n - 1) * layout.Spacing;
    }

    /// <summary>The width the node's content asks for.</summary>
    public static float PreferredWidth(RectTransform node)
    {
        if (node.Layout is { IsActiveAndEnabled: true } layout)
        {
            float max = 0;
            var children = node.SceneObject.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = Laid(children[i]);
                if (child != null)
                    max = MathF.Max(max, PreferredWidth(child));
            }
            return max + layout.Padding.Left + layout.Padding.Right;
        }
        // Infinite width asks for the unwrapped size; a graphic that returns null falls through to
        // the current width.
        if (node.Graphic is { IsActiveAndEnabled: true } g && g.PreferredSize(float.PositiveInfinity) is { } size)
            return size.X;
        return node.Rect.Width;
    }

    /// <summary>The height the node's content asks for at <paramref name="width"/>.</summary>
    public static float PreferredHeight(RectTransform node, float width)
    {
        if (node.Layout is { IsActiveAndEnabled: true } layout)
            return ContentHeight(node, layout, width - layout.Padding.Left - layout.Padding.Right) + layout.Padding.Top + layout.Padding.Bottom;
        if (node.Graphic is { IsActiveAndEnabled: true } g && g.PreferredSize(width) is { } size)
            return size.Y;
        return node.Rect.Height;
    }

    private static void SetAxis(RectTransform node, Rect parentRect, int axis, float size)
    {
        // Solves LocalRect's size formula for SizeDelta: anchors 0 to 1 in a parent 200 wide need
        // -50 for a width of 150. The other axis is kept.
        var d = node.SizeDelta;
        if (axis == 0)
            d.X = size - (node.AnchorMax.X - node.AnchorMin.X) * parentRect.Width;
        else
            d.Y = size - (node.AnchorMax.Y - node.AnchorMin.Y) * parentRect.Height;
        node.SizeDelta = d;
    }
}
