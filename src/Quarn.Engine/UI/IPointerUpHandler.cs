namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the button pressed on the object went up (anywhere).</summary>
public interface IPointerUpHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerUp(PointerEventData data);
}
