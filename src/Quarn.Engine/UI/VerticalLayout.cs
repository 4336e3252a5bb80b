namespace QuarnEngine.UI;

/// <summary>
/// Stacks the active children from the top, <see cref="Spacing"/> apart, inside <see cref="Padding"/>, before every
/// draw. It drives the children's anchors (top-left) and position, and their width or height when it controls
/// them (a controlled height is the child's preferred height: its text, its own layout, or its current height).
/// </summary>
public sealed class VerticalLayout : UiBehaviour
{
    /// <summary>Free space inside the edges.</summary>
    public Padding Padding { get; set; }

    /// <summary>Space between children.</summary>
    public float Spacing { get; set; }

    /// <summary>Where the block of children sits when it is narrower or shorter than the inner area.</summary>
    public Alignment ChildAlignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Children take the inner width.</summary>
    public bool ControlChildWidth { get; set; }

    /// <summary>Children take their preferred height.</summary>
    public bool ControlChildHeight { get; set; }
}
