using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.UI;

/// <summary>Plain text in a TrueType font, aligned in its rectangle and wrapped at its width.</summary>
public sealed class Label : Graphic
{
    private readonly TextBlock block = new();
    private string text = "";
    private float fontSize = 14;
    private float lineSpacing = 1;

    /// <summary>The text; line feeds break lines.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; null uses <see cref="Fonts.Default"/>.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Size in canvas units (descender to ascender).</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(FontSize)} must be finite and not negative, got {value}");
    }

    /// <summary>Bold and italic.</summary>
    public TextStyle Style { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>What happens to lines beyond the rectangle's height.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) && value > 0 ? value : 1;
    }

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            block.Update(text, Font, fontSize, Style, float.PositiveInfinity);
            return block.Width;
        }
    }

    /// <summary>Height of all lines when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeightAt(float width)
    {
        block.Update(text, Font, fontSize, Style, Wrap ? width : float.PositiveInfinity);
        return block.Height(lineSpacing);
    }

    /// <summary>The lines as drawn now (after wrapping at the current width).</summary>
    public int LineCount
    {
        get
        {
            block.Update(text, Font, fontSize, Style, Wrap ? RectTransform.Rect.Width : float.PositiveInfinity);
            return block.Count;
        }
    }

    /// <inheritdoc />
    public override Vector2? PreferredSize(float width) => new Vector2(PreferredWidth, PreferredHeightAt(width));

    internal override void Emit(DrawList list, in ElementContext context)
    {
        block.Update(text, Font, fontSize, Style, Wrap ? context.Rect.Width : float.PositiveInfinity);
        block.Emit(list, context, context.Rect, Alignment, FinalColor(context.Alpha), Overflow, lineSpacing);
    }
}
