using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.UI;

/// <summary>A sprite (or a plain colour when there is none) filling the rectangle.</summary>
public sealed class Image : Graphic
{
    /// <summary>What is drawn; null draws a plain rectangle in <see cref="Graphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple or sliced.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Sets the size to the sprite's size in pixels; nothing without a sprite.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null)
            RectTransform.SetSize(Sprite.Size);
    }

    /// <inheritdoc />
    public override Vector2? PreferredSize(float width) => Sprite?.Size;

    internal override void Emit(DrawList list, in ElementContext context)
    {
        var color = FinalColor(context.Alpha);
        if (color.A <= 0)
            return;
        var r = context.Rect;
        var sprite = Sprite;
        if (sprite == null)
        {
            context.Quad(list, r, null, default, color);
            return;
        }
        if (Type != ImageType.Sliced || !sprite.HasBorder)
        {
            context.Quad(list, r, sprite.Texture, sprite.Region, color);
            return;
        }
        EmitSliced(list, context, sprite, r, color);
    }

    private static void EmitSliced(DrawList list, in ElementContext context, Sprite sprite, Rect r, Color color)
    {
        var b = sprite.Border;
        var src = sprite.Region;
        // borders shrink together when the rectangle is smaller than they are
        float sx = b.Left + b.Right > r.Width && b.Left + b.Right > 0 ? r.Width / (b.Left + b.Right) : 1;
        float sy = b.Bottom + b.Top > r.Height && b.Bottom + b.Top > 0 ? r.Height / (b.Bottom + b.Top) : 1;
        Span<float> xs = [r.X, r.X + b.Left * sx, r.X + r.Width - b.Right * sx, r.X + r.Width];
        Span<float> ys = [r.Y, r.Y + b.Bottom * sy, r.Y + r.Height - b.Top * sy, r.Y + r.Height];
        // texture rows run downwards: the bottom slice is the last rows of the region
        Span<float> us = [src.X, src.X + b.Left, src.X + src.Width - b.Right, src.X + src.Width];
        Span<float> vs = [src.Y + src.Height, src.Y + src.Height - b.Bottom, src.Y + b.Top, src.Y];
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var local = new Rect(xs[col], ys[row], xs[col + 1] - xs[col], ys[row + 1] - ys[row]);
                var source = new Rect(us[col], vs[row + 1], us[col + 1] - us[col], vs[row] - vs[row + 1]);
                if (source.Width <= 0 || source.Height <= 0)
                    continue;
                context.Quad(list, local, sprite.Texture, source, color);
            }
        }
    }
}
