using System.Numerics;

namespace QuarnEngine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels (origin top-left, y down). Every transform, scale and alpha is already
/// applied: the host draws exactly what the fields say, in list order, clipped to <see cref="Clip"/>.
/// </summary>
public struct DrawCommand
{
    /// <summary>Quad or text.</summary>
    public DrawCommandKind Kind;

    /// <summary>
    /// The scissor rectangle in screen pixels: nothing outside it is drawn. Always set; the whole screen when
    /// nothing clips. Masks that are rotated clip by their axis-aligned bounding box.
    /// </summary>
    public Rect Clip;

    /// <summary>Colour multiplied with the texture (quads) or the glyphs (text); alpha already includes every canvas group above.</summary>
    public Color Color;

    /// <summary>Quad: the texture, or null for a plain white texture.</summary>
    public Texture? Texture;

    /// <summary>Quad: region of <see cref="Texture"/> in texture pixels (origin top-left); ignored when the texture is null.</summary>
    public Rect Source;

    /// <summary>Quad: destination of the source region's top-left corner.</summary>
    public Vector2 TopLeft;

    /// <summary>Quad: destination of the source region's top-right corner.</summary>
    public Vector2 TopRight;

    /// <summary>Quad: destination of the source region's bottom-right corner.</summary>
    public Vector2 BottomRight;

    /// <summary>Quad: destination of the source region's bottom-left corner.</summary>
    public Vector2 BottomLeft;

    /// <summary>Text: one line, never containing a line break.</summary>
    public string? Text;

    /// <summary>Text: the font file to draw with, already the bold or italic face when the family has one.</summary>
    public FontAsset? Font;

    /// <summary>
    /// Text: size in screen pixels, the distance from the font's descender to its ascender
    /// (<see cref="FontMetrics.PixelSize"/>); canvas scale and local scale are applied.
    /// </summary>
    public float Size;

    /// <summary>Text: start of the baseline (left end of the line, on the baseline) in screen pixels.</summary>
    public Vector2 Position;

    /// <summary>Text: clockwise rotation in radians about <see cref="Position"/> (y down, so clockwise on screen).</summary>
    public float Rotation;

    /// <summary>Text: the style asked for.</summary>
    public TextStyle Style;

    /// <summary>Text: the part of <see cref="Style"/> that <see cref="Font"/> lacks and the host fakes (bold by double draw, italic by shear).</summary>
    public TextStyle FakeStyle;
}
