using System.Numerics;

namespace QuarnEngine.UI;

/// <summary>The pointer as an event handler sees it; one instance is reused for every event, so copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in screen pixels (origin top-left, y down).</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement in notches (y &gt; 0: up) for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The button of this event (the left one for touches).</summary>
    public MouseButton Button { get; internal set; }

    /// <summary>The object the pointer is over (the topmost raycast target), or null.</summary>
    public SceneObject? Hovered { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public SceneObject? Pressed { get; internal set; }

    /// <summary>True while a drag is under way.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The position converted into <paramref name="rect"/>'s local space.</summary>
    public bool TryGetLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(Position, out local);
}
