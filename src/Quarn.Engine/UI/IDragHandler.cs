namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: a drag moved.</summary>
public interface IDragHandler
{
    /// <summary>Handles the event.</summary>
    void OnDrag(PointerEventData data);
}
