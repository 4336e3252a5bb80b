using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>
/// Something a canvas draws: an image or text with a <see cref="Color"/>. A graphic that is a
/// <see cref="RaycastTarget"/> catches pointer events for its object (even when fully transparent).
/// </summary>
public abstract class Graphic : UiBehaviour
{
    /// <summary>Colour, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Multiplied with <see cref="Color"/>; widgets tint their target graphic through it.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer events stop at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    /// <summary>The size this graphic would like (text or sprite size); null when it has no opinion.</summary>
    public virtual System.Numerics.Vector2? PreferredSize(float width) => null;

    internal Color FinalColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    internal abstract void Emit(DrawList list, in ElementContext context);
}
