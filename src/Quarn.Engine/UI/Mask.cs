namespace QuarnEngine.UI;

/// <summary>
/// Clips everything below its object to its rectangle, for drawing and for pointer events. Its own graphic is
/// drawn only when <see cref="ShowGraphic"/> is set; it still catches pointer events.
/// </summary>
public sealed class Mask : UiBehaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn.</summary>
    public bool ShowGraphic { get; set; } = true;
}
