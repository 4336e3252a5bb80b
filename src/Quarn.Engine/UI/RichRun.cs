using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>A stretch of rich text with one style.</summary>
/// <param name="Text">The characters, tags removed.</param>
/// <param name="Style">Bold and italic.</param>
/// <param name="Color">The colour from a colour tag, or null for the label's colour.</param>
/// <param name="Size">The size from a size tag, or null for the label's size.</param>
public readonly record struct RichRun(string Text, TextStyle Style, Color? Color, float? Size);
