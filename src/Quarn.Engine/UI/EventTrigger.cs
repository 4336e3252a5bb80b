namespace QuarnEngine.UI;

/// <summary>
/// Calls listeners for chosen pointer events of its object. It takes only the events it has entries for, so a
/// trigger with only click entries does not take drags away from a scroll view above it.
/// </summary>
public sealed class EventTrigger : UiBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly UiEvent<PointerEventData>?[] entries = new UiEvent<PointerEventData>?[Enum.GetValues<EventTriggerType>().Length];

    /// <summary>The listeners of one event type, created on first use.</summary>
    public UiEvent<PointerEventData> Entry(EventTriggerType type) => entries[(int)type] ??= new UiEvent<PointerEventData>();

    /// <summary>Adds a listener for <paramref name="type"/>.</summary>
    public void Add(EventTriggerType type, Action<PointerEventData> listener) => Entry(type).AddListener(listener);

    /// <summary>True when the trigger has a listener for <paramref name="type"/>.</summary>
    public bool Handles(EventTriggerType type) => entries[(int)type] is { ListenerCount: > 0 };

    private void Raise(EventTriggerType type, PointerEventData data) => entries[(int)type]?.Invoke(data);

    void IPointerEnterHandler.OnPointerEnter(PointerEventData data) => Raise(EventTriggerType.PointerEnter, data);
    void IPointerExitHandler.OnPointerExit(PointerEventData data) => Raise(EventTriggerType.PointerExit, data);
    void IPointerDownHandler.OnPointerDown(PointerEventData data) => Raise(EventTriggerType.PointerDown, data);
    void IPointerUpHandler.OnPointerUp(PointerEventData data) => Raise(EventTriggerType.PointerUp, data);
    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Raise(EventTriggerType.PointerClick, data);
    void IBeginDragHandler.OnBeginDrag(PointerEventData data) => Raise(EventTriggerType.BeginDrag, data);
    void IDragHandler.OnDrag(PointerEventData data) => Raise(EventTriggerType.Drag, data);
    void IEndDragHandler.OnEndDrag(PointerEventData data) => Raise(EventTriggerType.EndDrag, data);
    void IScrollHandler.OnScroll(PointerEventData data) => Raise(EventTriggerType.Scroll, data);
}
