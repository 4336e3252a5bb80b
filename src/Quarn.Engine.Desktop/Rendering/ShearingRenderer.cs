/*
 * Shifts each glyph quad's corners along the text line in proportion to their height above the
 * baseline, then adds the quad to the shared QuadBatch, so slanted text keeps its place in the
 * draw order. Set's values hold until its next call, so call it before drawing each line.
 */
using System.Numerics;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>Slants glyph quads about a baseline before they reach the batch: a faked italic.</summary>
internal sealed class ShearingRenderer(QuadBatch batch, GraphicsDevice device) : IFontStashRenderer2
{
    private Vector2 origin;
    private Vector2 along = Vector2.UnitX;
    private Vector2 down = new(0, 1);
    private float shear;

    public GraphicsDevice GraphicsDevice => device;

    /// <summary>Baseline start, rotation of the line and slant for the quads that follow.</summary>
    public void Set(Vector2 baselineStart, float rotation, float slant)
    {
        origin = baselineStart;
        along = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation));
        // A quarter turn of the line's direction: rotation 0 gives along (1, 0) and down (0, 1),
        // as y grows downward.
        down = new Vector2(-along.Y, along.X);
        shear = slant;
    }

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Slant(ref topLeft);
        Slant(ref topRight);
        Slant(ref bottomLeft);
        Slant(ref bottomRight);
        batch.Add(texture, topLeft, topRight, bottomLeft, bottomRight);
    }

    private void Slant(ref VertexPositionColorTexture v)
    {
        var p = new Vector2(v.Position.X, v.Position.Y) - origin;
        // Negated so that corners above the baseline count as positive. Unrotated with shear 0.2,
        // a corner 10 pixels above moves 2 right, one 5 below moves 1 left, and one on the
        // baseline stays.
        float height = -Vector2.Dot(p, down);
        var moved = origin + p + along * (height * shear);
        v.Position = new XnaVector3(moved.X, moved.Y, 0);
    }
}
