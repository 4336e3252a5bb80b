using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>How <see cref="Gui.Label(Rect, string, GuiStyle)"/> draws its text.</summary>
public sealed class GuiStyle
{
    /// <summary>Where the text sits in the rectangle.</summary>
    public Alignment Alignment { get; set; } = Alignment.UpperLeft;

    /// <summary>Size in screen pixels.</summary>
    public float FontSize { get; set; } = 14;

    /// <summary>Colour of the text.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>The font; null uses <see cref="Fonts.Default"/>.</summary>
    public FontAsset? Font { get; set; }

    /// <summary>Bold and italic.</summary>
    public TextStyle Style { get; set; }

    /// <summary>Whether lines wrap at the rectangle's width.</summary>
    public bool WordWrap { get; set; }

    /// <summary>Whether the text is cut at the rectangle's edges.</summary>
    public bool Clip { get; set; }
}
