using System.Numerics;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using QuarnEngine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="DrawList"/> into the current render target: quads with their four corners, text through
/// FontStashSharp, each clipped by its scissor rectangle, all alpha blended in list order.
/// </summary>
internal sealed class DrawListRenderer : IDisposable
{
    // the slant of faked italics: x moves by this much per pixel above the baseline
    private const float FakeItalicShear = 0.2f;

    private readonly GraphicsDevice device;
    private readonly QuadBatch batch;
    private readonly FontCache fonts = new();
    private readonly ShearingRenderer shearing;
    // stretch factors of recent runs: a label draws the same lines frame after frame
    private readonly Dictionary<(string Text, FontAsset Font, float Size), float> stretches = new(StretchKeyComparer.Instance);

    public DrawListRenderer(GraphicsDevice device)
    {
        this.device = device;
        batch = new QuadBatch(device);
        Textures = new TextureCache(device);
        shearing = new ShearingRenderer(batch, device);
    }

    /// <summary>GPU copies of the engine textures drawn.</summary>
    public TextureCache Textures { get; }

    /// <summary>Glyph caches of the faces drawn.</summary>
    public FontCache Fonts => fonts;

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws <paramref name="commands"/> onto a target of the given size, which the caller has set and cleared.</summary>
    public void Draw(ReadOnlySpan<DrawCommand> commands, int width, int height)
    {
        batch.Begin(width, height);
        DrawCommands(commands, width, height, new XnaRectangle(0, 0, width, height));
    }

    /// <summary>
    /// Draws again the part <paramref name="region"/> of a target that holds the last frame: the region is filled
    /// with <paramref name="clear"/> and every command is drawn clipped to it, those outside it not at all. The
    /// pixels come out as a whole frame's would: the same commands in the same order, each pixel blended alike.
    /// </summary>
    public void DrawRegion(ReadOnlySpan<DrawCommand> commands, int width, int height, XnaRectangle region, Color clear)
    {
        batch.Begin(width, height);
        batch.SetClip(region, width, height);
        // a quad in place of a clear: the device's clear ignores the scissor; an opaque colour blends to itself
        var fill = Premultiply(new Color(clear.R, clear.G, clear.B, 1f));
        batch.Add(batch.White,
            new VertexPositionColorTexture(new XnaVector3(region.Left, region.Top, 0), fill, new XnaVector2(0, 0)),
            new VertexPositionColorTexture(new XnaVector3(region.Right, region.Top, 0), fill, new XnaVector2(1, 0)),
            new VertexPositionColorTexture(new XnaVector3(region.Left, region.Bottom, 0), fill, new XnaVector2(0, 1)),
            new VertexPositionColorTexture(new XnaVector3(region.Right, region.Bottom, 0), fill, new XnaVector2(1, 1)));
        DrawCommands(commands, width, height, region);
    }

    private void DrawCommands(ReadOnlySpan<DrawCommand> commands, int width, int height, XnaRectangle region)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.Color.A <= 0f)
                continue;
            var scissor = XnaRectangle.Intersect(ToScissor(c.Clip), region);
            if (scissor.Width <= 0 || scissor.Height <= 0)
            {
                // not drawn this time, still on screen: its texture stays on the GPU
                if (c.Kind == DrawCommandKind.Quad && c.Texture != null)
                    Textures.Touch(c.Texture);
                continue;
            }
            batch.SetClip(scissor, width, height);
            if (c.Kind == DrawCommandKind.Quad)
                DrawQuad(c);
            else
                DrawText(c);
        }
        batch.End();
        DrawCalls = batch.DrawCalls;
        Textures.EndFrame();
    }

    /// <summary>
    /// Ends a frame that kept the last picture because it would have drawn the same <paramref name="commands"/>:
    /// their textures stay on the GPU, the ones no longer drawn age as in a drawn frame.
    /// </summary>
    public void Keep(ReadOnlySpan<DrawCommand> commands)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.Kind == DrawCommandKind.Quad && c.Texture != null)
                Textures.Touch(c.Texture);
        }
        Textures.EndFrame();
    }

    /// <summary>Straight RGBA floats to a premultiplied vertex colour.</summary>
    public static XnaColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XnaColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    /// <summary>A clip rectangle to whole pixels: a pixel is inside when its centre is.</summary>
    public static XnaRectangle ToScissor(Rect clip)
    {
        if (!float.IsFinite(clip.X) || !float.IsFinite(clip.Y) || !float.IsFinite(clip.Width) || !float.IsFinite(clip.Height))
            return default;
        int x0 = (int)MathF.Round(clip.X), y0 = (int)MathF.Round(clip.Y);
        int x1 = (int)MathF.Round(clip.X + clip.Width), y1 = (int)MathF.Round(clip.Y + clip.Height);
        return new XnaRectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void DrawQuad(in DrawCommand c)
    {
        Texture2D? gpu;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (c.Texture == null)
            gpu = batch.White;
        else
        {
            gpu = Textures.Get(c.Texture);
            if (gpu == null)
                return;
            float w = c.Texture.Width, h = c.Texture.Height;
            u0 = c.Source.X / w;
            v0 = c.Source.Y / h;
            u1 = (c.Source.X + c.Source.Width) / w;
            v1 = (c.Source.Y + c.Source.Height) / h;
        }
        var color = Premultiply(c.Color);
        batch.Add(gpu,
            new VertexPositionColorTexture(ToXna(c.TopLeft), color, new XnaVector2(u0, v0)),
            new VertexPositionColorTexture(ToXna(c.TopRight), color, new XnaVector2(u1, v0)),
            new VertexPositionColorTexture(ToXna(c.BottomLeft), color, new XnaVector2(u0, v1)),
            new VertexPositionColorTexture(ToXna(c.BottomRight), color, new XnaVector2(u1, v1)));
    }

    private void DrawText(in DrawCommand c)
    {
        if (c.Font == null || string.IsNullOrEmpty(c.Text) || !(c.Size >= 1f) || !float.IsFinite(c.Size)
            || !float.IsFinite(c.Position.X) || !float.IsFinite(c.Position.Y))
            return;
        var font = fonts.Get(c.Font, c.Size);
        var metrics = TextEngine.Current.GetMetrics(c.Font, c.Size);
        // FontStashSharp places the line top at the position and the baseline a rounded ascent below it
        float ascent = MathF.Round(metrics.Ascent);
        float stretch = Stretch(font, c.Font, c.Size, c.Text);
        var color = Premultiply(c.Color);
        var origin = new XnaVector2(0, ascent);
        var scale = new XnaVector2(stretch, 1f);
        var position = new XnaVector2(c.Position.X, c.Position.Y);
        IFontStashRenderer2 target = batch;
        if ((c.FakeStyle & QuarnEngine.Rendering.TextStyle.Italic) != 0)
        {
            shearing.Set(c.Position, c.Rotation, FakeItalicShear);
            target = shearing;
        }
        font.DrawText(target, c.Text, position, color, c.Rotation, origin, scale);
        if ((c.FakeStyle & QuarnEngine.Rendering.TextStyle.Bold) != 0)
        {
            // a second pass one pixel along the line thickens every stem
            var along = new XnaVector2(MathF.Cos(c.Rotation), MathF.Sin(c.Rotation));
            if (target == shearing)
                shearing.Set(c.Position + new Vector2(along.X, along.Y), c.Rotation, FakeItalicShear);
            font.DrawText(target, c.Text, position + along, color, c.Rotation, origin, scale);
        }
    }

    /// <summary>
    /// The horizontal scale that makes FontStashSharp's run (whole-pixel advances) as wide as the engine measured it,
    /// so alignment and wrapping match what is drawn.
    /// </summary>
    private float Stretch(DynamicSpriteFont font, FontAsset face, float size, string text)
    {
        var key = (text, face, size);
        if (stretches.TryGetValue(key, out float known))
            return known;
        float drawn = font.MeasureString(text).X;
        float wanted = TextEngine.Current.MeasureWidth(face, size, text);
        float stretch = drawn > 0 && wanted > 0 ? wanted / drawn : 1f;
        if (stretches.Count >= 4096)
            stretches.Clear();
        stretches[key] = stretch;
        return stretch;
    }

    private static XnaVector3 ToXna(Vector2 v) => new(v.X, v.Y, 0);

    public void Dispose()
    {
        Textures.Dispose();
        fonts.Dispose();
        batch.Dispose();
    }
}
