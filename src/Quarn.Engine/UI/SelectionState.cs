namespace QuarnEngine.UI;

/// <summary>The look of a widget.</summary>
public enum SelectionState
{
    /// <summary>At rest.</summary>
    Normal,
    /// <summary>The pointer is over it.</summary>
    Highlighted,
    /// <summary>It holds the press.</summary>
    Pressed,
    /// <summary>Not interactable.</summary>
    Disabled,
}
