namespace QuarnEngine.Rendering;

/// <summary>One line of a broken text: a range of the source string and its width in pixels.</summary>
public readonly record struct TextLine(int Start, int Length, float Width);
