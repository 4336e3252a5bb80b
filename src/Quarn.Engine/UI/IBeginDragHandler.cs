namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the pointer moved beyond the drag threshold with the button down.</summary>
public interface IBeginDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnBeginDrag(PointerEventData data);
}
