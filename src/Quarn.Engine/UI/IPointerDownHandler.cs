namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: a button went down over the object.</summary>
public interface IPointerDownHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerDown(PointerEventData data);
}
