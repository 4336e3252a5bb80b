namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: a drag ended: the button went up.</summary>
public interface IEndDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnEndDrag(PointerEventData data);
}
