using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>Plain text in a TrueType font, aligned in its rectangle and wrapped at its width.</summary>
public sealed class Label : TextGraphic
{
    private readonly TextBlock block = new();

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            block.Update(Text, Font, FontSize, Style, float.PositiveInfinity);
            return block.Width;
        }
    }

    /// <summary>Height of all lines when wrapped at <paramref name="width"/>.</summary>
    public float PreferredHeightAt(float width)
    {
        block.Update(Text, Font, FontSize, Style, Wrap ? width : float.PositiveInfinity);
        return block.Height(LineSpacing);
    }

    /// <summary>The lines as drawn now (after wrapping at the current width).</summary>
    public int LineCount
    {
        get
        {
            block.Update(Text, Font, FontSize, Style, Wrap ? RectTransform.Rect.Width : float.PositiveInfinity);
            return block.Count;
        }
    }

    /// <inheritdoc />
    public override Vector2? PreferredSize(float width) => new Vector2(PreferredWidth, PreferredHeightAt(width));

    internal override void Emit(DrawList list, in ElementContext context)
    {
        block.Update(Text, Font, FontSize, Style, Wrap ? context.Rect.Width : float.PositiveInfinity);
        block.Emit(list, context, context.Rect, Alignment, FinalColor(context.Alpha), Overflow, LineSpacing);
    }
}
