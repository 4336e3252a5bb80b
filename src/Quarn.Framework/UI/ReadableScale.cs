using QuarnEngine.UI;

namespace QuarnFramework.UI;

/// <summary>
/// The smallest canvas scale at which a game's text stays readable. Text is measured as a draw command's size
/// (descender to ascender, in screen pixels): never under <see cref="MIN_TEXT_PIXELS"/> at 160 dpi, and as many
/// physical millimetres on a denser screen. A canvas whose scaler would draw the game's smallest text
/// (<see cref="SMALLEST_TEXT_UNITS"/> canvas units) under that is held at the minimum instead; the layout then has
/// less room than its design and scrolls or reflows (docs/ui.md).
/// </summary>
public static class ReadableScale
{
    /// <summary>Smallest drawn text size in pixels at <see cref="REFERENCE_DPI"/>.</summary>
    public const float MIN_TEXT_PIXELS = 9;

    /// <summary>The density at which a canvas unit of the design is one pixel.</summary>
    public const float REFERENCE_DPI = 160;

    /// <summary>Font size, in canvas units, of the smallest text a game's templates draw.</summary>
    public const float SMALLEST_TEXT_UNITS = 14;

    /// <summary>Smallest drawn text size in pixels on a screen of <paramref name="dpi"/>; never under <see cref="MIN_TEXT_PIXELS"/>.</summary>
    public static float MinTextPixels(float dpi) =>
        float.IsFinite(dpi) && dpi > REFERENCE_DPI ? MIN_TEXT_PIXELS * dpi / REFERENCE_DPI : MIN_TEXT_PIXELS;

    /// <summary>The smallest canvas scale on a screen of <paramref name="dpi"/>.</summary>
    public static float Minimum(float dpi) => MinTextPixels(dpi) / SMALLEST_TEXT_UNITS;

    /// <summary>
    /// Holds <paramref name="scaler"/> at no less than <see cref="Minimum"/> for a screen of the given size and
    /// density: a constant scale where its own would be smaller, its own mode (<paramref name="ownMode"/>) where not.
    /// Returns the scale the canvas gets.
    /// </summary>
    public static float Apply(CanvasScaler scaler, ScaleMode ownMode, int width, int height, float dpi)
    {
        ArgumentNullException.ThrowIfNull(scaler);
        scaler.Mode = ownMode;
        if (width <= 0 || height <= 0)
            return scaler.ComputeScale(Math.Max(1, width), Math.Max(1, height));
        float own = scaler.ComputeScale(width, height), floor = Minimum(dpi);
        if (own >= floor)
            return own;
        scaler.ConstantScale = floor;
        scaler.Mode = ScaleMode.ConstantPixelSize;
        return floor;
    }
}
