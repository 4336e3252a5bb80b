namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the object stopped being the selected one.</summary>
public interface IDeselectHandler
{
    /// <summary>Handles the event.</summary>
    void OnDeselect();
}
