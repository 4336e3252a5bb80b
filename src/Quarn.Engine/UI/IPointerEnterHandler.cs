namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the pointer came over the object or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Handles the event.</summary>
    void OnPointerEnter(PointerEventData data);
}
