namespace QuarnEngine.UI;

/// <summary>
/// Sizes its rectangle to its content before every draw: the text of a label on the object, the children of a
/// <see cref="VerticalLayout"/> on the object, or the sprite of an image. The anchors are kept; the size delta
/// absorbs the change.
/// </summary>
public sealed class ContentSizeFitter : UiBehaviour
{
    /// <summary>Fit of the width.</summary>
    public FitMode Horizontal { get; set; }

    /// <summary>Fit of the height.</summary>
    public FitMode Vertical { get; set; }
}
