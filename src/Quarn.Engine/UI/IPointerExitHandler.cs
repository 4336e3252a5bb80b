namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the pointer left the object and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerExit(PointerEventData data);
}
