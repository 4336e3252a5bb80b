namespace QuarnEngine.Rendering;

/// <summary>Vertical metrics of a font at one size, in pixels.</summary>
/// <param name="PixelSize">The size asked for: descender to ascender.</param>
/// <param name="Ascent">Height of the ascender above the baseline (positive).</param>
/// <param name="Descent">Depth of the descender below the baseline (positive).</param>
/// <param name="LineHeight">Distance from one baseline to the next: ascent, descent and the font's line gap.</param>
/// <param name="EmSize">The em square at this size, for rasterisers that are sized by em.</param>
public readonly record struct FontMetrics(float PixelSize, float Ascent, float Descent, float LineHeight, float EmSize);
