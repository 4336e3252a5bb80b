namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the button was pressed and released on the object, and no drag took the press away.</summary>
public interface IPointerClickHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerClick(PointerEventData data);
}
