namespace QuarnEngine.UI;

/// <summary>Receives an event of the <see cref="EventSystem"/>: the object became the selected one (it took a press).</summary>
public interface ISelectHandler
{
    /// <summary>Handles the event.</summary>
    void OnSelect();
}
