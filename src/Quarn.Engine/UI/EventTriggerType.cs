namespace QuarnEngine.UI;

/// <summary>The pointer events an <see cref="EventTrigger"/> can react to.</summary>
public enum EventTriggerType
{
    /// <summary>See <see cref="IPointerEnterHandler"/>.</summary>
    PointerEnter,
    /// <summary>See <see cref="IPointerExitHandler"/>.</summary>
    PointerExit,
    /// <summary>See <see cref="IPointerDownHandler"/>.</summary>
    PointerDown,
    /// <summary>See <see cref="IPointerUpHandler"/>.</summary>
    PointerUp,
    /// <summary>See <see cref="IPointerClickHandler"/>.</summary>
    PointerClick,
    /// <summary>See <see cref="IBeginDragHandler"/>.</summary>
    BeginDrag,
    /// <summary>See <see cref="IDragHandler"/>.</summary>
    Drag,
    /// <summary>See <see cref="IEndDragHandler"/>.</summary>
    EndDrag,
    /// <summary>See <see cref="IScrollHandler"/>.</summary>
    Scroll,
}
