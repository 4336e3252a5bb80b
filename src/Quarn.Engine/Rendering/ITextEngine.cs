namespace QuarnEngine.Rendering;

/// <summary>
/// Measures text so that layout is the same in every host. A size is always a pixel size: descender to ascender
/// (<see cref="FontMetrics.PixelSize"/>). Line breaking is built on it by <see cref="TextLayout"/>.
/// </summary>
public interface ITextEngine
{
    /// <summary>Vertical metrics of <paramref name="font"/> at <paramref name="size"/>.</summary>
    FontMetrics GetMetrics(FontAsset font, float size);

    /// <summary>Advance width of <paramref name="text"/> on one line, kerning included; line breaks count as nothing.</summary>
    float MeasureWidth(FontAsset font, float size, ReadOnlySpan<char> text);
}
