using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>
/// Draws quads given by four corners in screen pixels (origin top-left, y down) in submission order, batching
/// consecutive quads of one texture and one clip rectangle into one draw call. Colours and textures are
/// premultiplied. FontStashSharp hands its glyph quads here too, so text keeps the order and the clip of the list.
/// </summary>
internal sealed class QuadBatch : IFontStashRenderer2, IDisposable
{
    private const int MaxQuads = 4096;

    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly RasterizerState scissorOn = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private Texture2D? texture;
    private XnaRectangle clip;
    private int quads;
    private bool begun;

    public QuadBatch(GraphicsDevice device)
    {
        this.device = device;
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>A 1x1 white texture for untextured quads.</summary>
    public Texture2D White { get; }

    /// <summary>Draw calls issued since <see cref="Begin"/>.</summary>
    public int DrawCalls { get; private set; }

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => device;

    /// <summary>Starts a batch over a target of <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Begin(int width, int height)
    {
        effect.Projection = Matrix.CreateOrthographicOffCenter(0, width, height, 0, 0, 1);
        effect.View = Matrix.Identity;
        effect.World = Matrix.Identity;
        clip = new XnaRectangle(0, 0, width, height);
        quads = 0;
        DrawCalls = 0;
        texture = null;
        begun = true;
    }

    /// <summary>Sets the clip rectangle for the quads that follow; clamped to the target.</summary>
    public void SetClip(XnaRectangle rectangle, int width, int height)
    {
        var clamped = XnaRectangle.Intersect(rectangle, new XnaRectangle(0, 0, width, height));
        if (clamped == clip)
            return;
        Flush();
        clip = clamped;
    }

    /// <summary>Adds one quad; corners in the order top-left, top-right, bottom-left, bottom-right.</summary>
    public void Add(Texture2D quadTexture, in VertexPositionColorTexture topLeft, in VertexPositionColorTexture topRight,
        in VertexPositionColorTexture bottomLeft, in VertexPositionColorTexture bottomRight)
    {
        if (!begun)
            throw new InvalidOperationException($"{nameof(Begin)} must be called before quads are added");
        if (clip.Width <= 0 || clip.Height <= 0)
            return;
        if (!ReferenceEquals(quadTexture, texture) || quads == MaxQuads)
        {
            Flush();
            texture = quadTexture;
        }
        int v = quads * 4;
        vertices[v] = topLeft;
        vertices[v + 1] = topRight;
        vertices[v + 2] = bottomLeft;
        vertices[v + 3] = bottomRight;
        quads++;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D quadTexture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight) =>
        Add(quadTexture, topLeft, topRight, bottomLeft, bottomRight);

    /// <summary>Draws what is queued.</summary>
    public void End()
    {
        Flush();
        begun = false;
    }

    private void Flush()
    {
        if (quads == 0 || texture == null)
        {
            quads = 0;
            return;
        }
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = scissorOn;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        device.ScissorRectangle = clip;
        effect.Texture = texture;
        effect.CurrentTechnique.Passes[0].Apply();
        device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        DrawCalls++;
        quads = 0;
    }

    public void Dispose()
    {
        effect.Dispose();
        scissorOn.Dispose();
        White.Dispose();
    }
}
