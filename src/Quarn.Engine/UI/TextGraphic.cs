using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>What plain and rich labels share: the text, its font and size, alignment, wrapping and spacing.</summary>
public abstract class TextGraphic : Graphic
{
    private string text = "";
    private float fontSize = 14;
    private float lineSpacing = 1;

    /// <summary>The text (the markup for a rich label); line feeds break lines.</summary>
    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>The font; null uses <see cref="Fonts.Default"/>.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Size in canvas units (descender to ascender) of untagged text.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{nameof(FontSize)} must be finite and not negative, got {value}");
    }

    /// <summary>Bold and italic of untagged text.</summary>
    public TextStyle Style { get; set; }

    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>What happens to lines beyond the rectangle's height.</summary>
    public TextOverflow Overflow { get; set; } = TextOverflow.Overflow;

    /// <summary>Multiplies the line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => lineSpacing = float.IsFinite(value) && value > 0 ? value : 1;
    }
}
