using System.Globalization;
using System.Numerics;
using System.Text;

namespace QuarnEngine.UI;

/// <summary>
/// Sends the pointer (the mouse, whose left button is the touch) to the topmost raycast target under it, once per
/// frame at <see cref="FrameStage.Input"/>. Topmost: the canvas with the highest sorting order, then the later in
/// hierarchy order (later siblings and children above). Inactive objects, disabled graphics, targets under a
/// canvas group that does not block raycasts and targets clipped away by a mask are skipped; a target under a
/// non-interactable group stops the pointer but no handler gets the events.
/// An event goes to the nearest object, from the target up its parents, that has a handler for it.
/// A click needs the release over the object that took the press; once a drag begins (the pointer moved
/// <see cref="DragThreshold"/> pixels) on another object than the pressed one, the press ends without a click.
/// </summary>
public sealed class EventSystem
{
    private readonly PointerEventData data = new();
    private List<SceneObject> hoverChain = [];
    private List<SceneObject> nextChain = [];
    private SceneObject? pressHandler;
    private SceneObject? clickHandler;
    private SceneObject? dragHandler;
    private bool eligibleForClick;

    internal EventSystem() { }

    /// <summary>The event system of the running world's UI, or null.</summary>
    public static EventSystem? Current => UiSystem.Current?.Events;

    /// <summary>Pixels the pointer must move with the button down before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>False stops all pointer events (input is still read).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The topmost raycast target under the pointer, or null.</summary>
    public SceneObject? Hovered { get; private set; }

    /// <summary>True when the pointer is over a raycast target (events may still be held by a non-interactable group).</summary>
    public bool IsPointerOverUi => Hovered != null;

    /// <summary>The object that took the current press, or null.</summary>
    public SceneObject? Pressed => pressHandler;

    /// <summary>The object that gets a drag under way, or null.</summary>
    public SceneObject? Dragged => data.Dragging ? dragHandler : null;

    /// <summary>The selected object (an input field being edited), or null.</summary>
    public SceneObject? Selected { get; private set; }

    /// <summary>Makes <paramref name="target"/> the selected object; the previous one gets OnDeselect first.</summary>
    public void SetSelected(SceneObject? target)
    {
        if (target == Selected)
            return;
        var old = Selected;
        Selected = target;
        if (old != null && !old.IsDestroyed)
            Send<IDeselectHandler>(old, EventTriggerType.PointerUp, static (h, _) => h.OnDeselect(), checkTrigger: false);
        if (target != null && !target.IsDestroyed)
            Send<ISelectHandler>(target, EventTriggerType.PointerDown, static (h, _) => h.OnSelect(), checkTrigger: false);
    }

    /// <summary>A short text of the pointer state, for debug overlays.</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        sb.Append("pointer ").Append(data.Position.X.ToString("0", CultureInfo.InvariantCulture)).Append(',').Append(data.Position.Y.ToString("0", CultureInfo.InvariantCulture));
        sb.Append("\nover: ").Append(Hovered?.Name ?? "-");
        sb.Append("\npressed: ").Append(pressHandler?.Name ?? "-");
        sb.Append("\ndragging: ").Append(Dragged?.Name ?? "-");
        sb.Append("\nselected: ").Append(Selected?.Name ?? "-");
        return sb.ToString();
    }

    internal void Process(List<HitTarget> hits)
    {
        if (Selected is { } sel && (sel.IsDestroyed || !sel.ActiveInHierarchy))
            SetSelected(null);
        if (!Enabled)
            return;
        var position = Input.MousePosition;
        data.Delta = position - data.Position;
        data.Position = position;
        data.Button = MouseButton.Left;

        SceneObject? hovered = null;
        bool interactable = false;
        for (int i = hits.Count - 1; i >= 0; i--)
        {
            var h = hits[i];
            if (!h.Blocks || !h.Contains(position))
                continue;
            hovered = h.Graphic.SceneObject;
            interactable = h.Interactable;
            break;
        }
        Hovered = hovered;
        var target = interactable ? hovered : null;
        data.Hovered = hovered;

        UpdateHover(target);
        if (Input.GetMouseButtonDown(MouseButton.Left))
            Press(target);
        else if (Input.GetMouseButton(MouseButton.Left))
            Move();
        if (Input.GetMouseButtonUp(MouseButton.Left))
        {
            // a press the system took away (focus lost) ends without a click
            if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Cancelled)
                eligibleForClick = false;
            Release(target);
        }

        var wheel = Input.MouseWheel;
        if (wheel != Vector2.Zero && target != null)
        {
            data.ScrollDelta = wheel;
            var scroller = FindHandler<IScrollHandler>(target, EventTriggerType.Scroll);
            if (scroller != null)
                Send<IScrollHandler>(scroller, EventTriggerType.Scroll, static (h, d) => h.OnScroll(d));
            data.ScrollDelta = default;
        }
    }

    private void UpdateHover(SceneObject? target)
    {
        nextChain.Clear();
        for (var o = target; o != null; o = o.Parent)
            nextChain.Add(o);
        for (int i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!nextChain.Contains(o) && !o.IsDestroyed)
                Send<IPointerExitHandler>(o, EventTriggerType.PointerExit, static (h, d) => h.OnPointerExit(d));
        }
        for (int i = nextChain.Count - 1; i >= 0; i--)
        {
            var o = nextChain[i];
            if (!hoverChain.Contains(o))
                Send<IPointerEnterHandler>(o, EventTriggerType.PointerEnter, static (h, d) => h.OnPointerEnter(d));
        }
        (hoverChain, nextChain) = (nextChain, hoverChain);
    }

    private void Press(SceneObject? target)
    {
        data.PressPosition = data.Position;
        data.Dragging = false;
        eligibleForClick = true;
        if (target == null)
        {
            pressHandler = clickHandler = dragHandler = null;
            data.Pressed = null;
            SetSelected(null);
            return;
        }
        var down = FindHandler<IPointerDownHandler>(target, EventTriggerType.PointerDown);
        clickHandler = FindHandler<IPointerClickHandler>(target, EventTriggerType.PointerClick);
        dragHandler = FindHandler<IDragHandler>(target, EventTriggerType.Drag);
        pressHandler = down ?? clickHandler;
        data.Pressed = pressHandler;
        SetSelected(FindHandler<ISelectHandler>(target, EventTriggerType.PointerDown, checkTrigger: false));
        if (down != null)
            Send<IPointerDownHandler>(down, EventTriggerType.PointerDown, static (h, d) => h.OnPointerDown(d));
    }

    private void Move()
    {
        if (dragHandler == null || dragHandler.IsDestroyed)
            return;
        if (!data.Dragging)
        {
            float threshold = dragHandler.GetComponent<IImmediateDrag>() != null ? float.Epsilon : DragThreshold;
            if (Vector2.Distance(data.Position, data.PressPosition) < threshold)
                return;
            data.Dragging = true;
            if (pressHandler != null && pressHandler != dragHandler)
            {
                // the drag takes the press away: the pressed object sees it go up, and no click follows
                Send<IPointerUpHandler>(pressHandler, EventTriggerType.PointerUp, static (h, d) => h.OnPointerUp(d));
                pressHandler = null;
                data.Pressed = null;
                eligibleForClick = false;
            }
            Send<IBeginDragHandler>(dragHandler, EventTriggerType.BeginDrag, static (h, d) => h.OnBeginDrag(d));
        }
        if (dragHandler != null && !dragHandler.IsDestroyed)
            Send<IDragHandler>(dragHandler, EventTriggerType.Drag, static (h, d) => h.OnDrag(d));
    }

    private void Release(SceneObject? target)
    {
        var pressed = pressHandler;
        if (pressed != null && !pressed.IsDestroyed)
            Send<IPointerUpHandler>(pressed, EventTriggerType.PointerUp, static (h, d) => h.OnPointerUp(d));
        if (eligibleForClick && clickHandler != null && target != null && !clickHandler.IsDestroyed
            && FindHandler<IPointerClickHandler>(target, EventTriggerType.PointerClick) == clickHandler)
            Send<IPointerClickHandler>(clickHandler, EventTriggerType.PointerClick, static (h, d) => h.OnPointerClick(d));
        if (data.Dragging && dragHandler != null && !dragHandler.IsDestroyed)
            Send<IEndDragHandler>(dragHandler, EventTriggerType.EndDrag, static (h, d) => h.OnEndDrag(d));
        data.Dragging = false;
        pressHandler = clickHandler = dragHandler = null;
        data.Pressed = null;
        eligibleForClick = false;
    }

    private static SceneObject? FindHandler<T>(SceneObject start, EventTriggerType kind, bool checkTrigger = true) where T : class
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (HasHandler<T>(o, kind, checkTrigger))
                return o;
        }
        return null;
    }

    private static bool HasHandler<T>(SceneObject o, EventTriggerType kind, bool checkTrigger) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T && Accepts(list[i], kind, checkTrigger))
                return true;
        }
        return false;
    }

    private static bool Accepts(Component c, EventTriggerType kind, bool checkTrigger)
    {
        if (c is Behaviour b && !b.IsActiveAndEnabled)
            return false;
        return !checkTrigger || c is not EventTrigger t || t.Handles(kind);
    }

    private void Send<T>(SceneObject o, EventTriggerType kind, Action<T, PointerEventData> call, bool checkTrigger = true) where T : class
    {
        var list = o.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not T handler || !Accepts(list[i], kind, checkTrigger))
                continue;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{typeof(T).Name} on '{o.Name}'");
            }
        }
    }
}
