namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the wheel turned over the object.</summary>
public interface IScrollHandler
{
    /// <summary>Handles the event.</summary>
    void OnScroll(PointerEventData data);
}
