/*
 * Runs the UI's per-frame pass, once for input and once for drawing. Both go through Prepare,
 * which collects the active sorting canvases, lays out the root ones, lets scroll views react,
 * sorts, and then walks each canvas with Visit. The walk carries transform, clip and group state
 * down the hierarchy and fills the hit list, and it emits graphics only when drawing. The lists
 * are fields reused between passes, so each pass clears what the last one left before collecting.
 */
using System.Numerics;

namespace QuarnEngine.UI;

public sealed partial class UiSystem
{
    private readonly List<(Canvas Canvas, int Order)> sorting = [];
    private readonly List<HitTarget> hits = [];
    private readonly List<ScrollView> scrollViews = [];
    private int visitCounter;

    /// <summary>The event system that sends pointer events to this UI.</summary>
    public EventSystem Events { get; } = new();

    internal void AddScrollView(ScrollView view) => scrollViews.Add(view);

    internal void RemoveScrollView(ScrollView view) => scrollViews.Remove(view);

    private void DispatchInput()
    {
        // Rebuilds the hit targets first, so events are tested against the current layout rather
        // than that of the last draw.
        Prepare(draw: false);
        Events.Process(hits);
    }

    private void Render()
    {
        Prepare(draw: true);
    }

    /// <summary>Lays out every canvas, then walks them in sorting order collecting raycast targets (and drawing).</summary>
    private void Prepare(bool draw)
    {
        if (draw)
            DrawList.Clear();
        hits.Clear();
        sorting.Clear();
        visitCounter = 0;
        var roots = World.Roots;
        for (int i = 0; i < roots.Count; i++)
            CollectCanvases(roots[i]);
        foreach (var (canvas, _) in sorting)
        {
            if (canvas.IsRoot)
            {
                canvas.Refresh();
                LayoutEngine.Run(canvas.RectTransform, default);
            }
        }
        // Runs between layout and the walk, so that what a view changes here shows in this pass's
        // drawing and hit targets.
        for (int i = 0; i < scrollViews.Count; i++)
        {
            if (scrollViews[i].IsActiveAndEnabled)
                scrollViews[i].AfterLayout();
        }
        SortCanvases(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(sorting));
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        foreach (var (canvas, _) in sorting)
        {
            var rt = canvas.RectTransform;
            if (canvas.IsRoot)
            {
                // A root canvas starts with no inherited transform or group state and is clipped
                // only by the screen.
                Visit(rt.SceneObject, Matrix3x2.Identity, default, screen, 1, true, true, draw, rt.SceneObject);
                continue;
            }
            // A nested canvas is walked from itself, so its ancestors' group state is gathered
            // here: alphas 0.5 and 0.8 give 0.4. The loop starts at the parent because Visit
            // applies the canvas's own group. Ancestor masks are not gathered; the clip is the
            // whole screen.
            float alpha = 1;
            bool interactable = true, blocks = true;
            for (var o = rt.SceneObject.Parent; o != null; o = o.Parent)
            {
                if (o.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
                {
                    alpha *= g.Alpha;
                    interactable &= g.Interactable;
                    blocks &= g.BlocksRaycasts;
                }
            }
            var parent = rt.Parent;
            var parentWorld = parent?.LocalToWorld ?? Matrix3x2.Identity;
            var parentRect = (parent as RectTransform)?.Rect ?? default;
            Visit(rt.SceneObject, parentWorld, parentRect, screen, alpha, interactable, blocks, draw, rt.SceneObject);
        }
    }

    private void CollectCanvases(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
            return;
        // Numbers active objects parent first, which breaks ties between equal sorting orders.
        int order = visitCounter++;
        var canvas = o.GetComponent<Canvas>();
        if (canvas != null && canvas.IsActiveAndEnabled && canvas.IsSortingRoot)
            sorting.Add((canvas, order));
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            CollectCanvases(children[i]);
    }

    /// <summary>
    /// State is passed by value, so what an object changes reaches its descendants but not its
    /// siblings.
    /// </summary>
    private void Visit(SceneObject o, Matrix3x2 parentWorld, Rect parentRect, Rect clip, float alpha, bool interactable, bool blocks, bool draw, SceneObject start)
    {
        if (!o.ActiveInHierarchy)
            return;
        var rt = o.GetComponent<RectTransform>();
        Matrix3x2 world;
        Rect rect;
        if (rt != null)
        {
            // The start object is exempt; otherwise a nested canvas would return at once from its
            // own walk.
            if (o != start && rt.Canvas is { IsActiveAndEnabled: true, OverrideSorting: true })
                return; // drawn in its own place in the sorting order
            rect = rt.LocalRect(parentRect);
            world = rt.LocalMatrixIn(parentRect) * parentWorld;
            if (rt.Group is { IsActiveAndEnabled: true } group)
            {
                alpha *= group.Alpha;
                interactable &= group.Interactable;
                blocks &= group.BlocksRaycasts;
            }
            if (rt.Graphic is { IsActiveAndEnabled: true } graphic)
            {
                var context = new ElementContext(world, rect, alpha, clip);
                // A mask with ShowGraphic off hides its graphic, which can still be a raycast
                // target below.
                if (draw && !(rt.Mask is { IsActiveAndEnabled: true, ShowGraphic: false }))
                    graphic.Emit(DrawList, context);
                if (graphic.RaycastTarget)
                {
                    hits.Add(new HitTarget(graphic,
                        context.ToScreen(new Vector2(rect.X, rect.Y + rect.Height)),
                        context.ToScreen(new Vector2(rect.X + rect.Width, rect.Y + rect.Height)),
                        context.ToScreen(new Vector2(rect.X + rect.Width, rect.Y)),
                        context.ToScreen(new Vector2(rect.X, rect.Y)),
                        clip, interactable, blocks));
                }
            }
            // Narrowed after the object's own graphic is handled, so a mask clips only its
            // descendants. The clip is an axis-aligned box: a 100 x 100 mask turned by 45 degrees
            // clips to about 141 x 141.
            if (rt.Mask is { IsActiveAndEnabled: true })
            {
                Span<Vector2> corners =
                [
                    Vector2.Transform(new Vector2(rect.X, rect.Y), world),
                    Vector2.Transform(new Vector2(rect.X, rect.Y + rect.Height), world),
                    Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y + rect.Height), world),
                    Vector2.Transform(new Vector2(rect.X + rect.Width, rect.Y), world),
                ];
                clip = clip.Intersect(UiMath.ScreenBounds(corners));
            }
        }
        else
        {
            // An object without a rect transform still moves its children, which are laid out
            // against the rectangle it was handed.
            var t = o.GetComponent<Transform>();
            world = t != null ? t.LocalMatrix * parentWorld : parentWorld;
            rect = parentRect;
        }
        // Children follow their parent's graphic, so they are drawn over it, and later siblings
        // over earlier ones.
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], world, rect, clip, alpha, interactable, blocks, draw, start);
    }

    /// <summary>
    /// By sorting order, then hierarchy order. An insertion sort: a screen has a handful of canvases, nearly always
    /// already in order, and unlike List.Sort with a comparer it allocates nothing.
    /// </summary>
    private static void SortCanvases(Span<(Canvas Canvas, int Order)> items)
    {
        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            // As (sorting order, visit order), the items (5,0), (0,1), (5,2) become (0,1), (5,0),
            // (5,2); the last is drawn on top.
            while (j >= 0 && Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private static int Compare((Canvas Canvas, int Order) x, (Canvas Canvas, int Order) y)
    {
        int c = x.Canvas.SortingOrder.CompareTo(y.Canvas.SortingOrder);
        return c != 0 ? c : x.Order.CompareTo(y.Order);
    }
}
