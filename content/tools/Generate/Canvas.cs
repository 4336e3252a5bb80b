/*
 * Rasterises shapes given as distance functions and saves the result as a PNG. Shape builds
 * functions that return how far a point lies from an edge, and these can be nested through Union
 * and Subtract; Canvas.Fill samples one at each pixel centre and blends an Rgba colour by how much
 * of the pixel is covered. Fills stack in call order, while Gradient replaces what is there and so
 * belongs before them. The picture stays in floats until Save, so many soft layers add no rounding
 * steps to bytes.
 */
using StbImageWriteSharp;

namespace QuarnContentGenerator;

/// <summary>An RGBA picture drawn with signed distances, so every edge is anti-aliased the same way.</summary>
internal sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Four floats per pixel, row by row, with the colour not multiplied by alpha. A new canvas is
    /// fully transparent.
    /// </summary>
    private readonly float[] rgba = new float[width * height * 4];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Paints <paramref name="color"/> where <paramref name="distance"/> (pixels, negative inside) covers, over what is there.</summary>
    public void Fill(Func<float, float, float> distance, Rgba color, int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative size means the whole canvas size, not the rest after x0 or y0, so a window
        // with an offset needs its own size. The window is not clipped: it must lie inside the
        // canvas, as an x past the right edge would index into the next row.
        w = w < 0 ? Width : w;
        h = h < 0 ? Height : h;
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                // Coverage falls from 1 to 0 over one pixel across the edge: a centre half a pixel
                // inside gives 1, one on the edge 0.5 and one half a pixel outside 0.
                float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1);
                if (coverage <= 0)
                    continue;
                int i = (y * Width + x) * 4;
                float a = color.A * coverage;
                // Source-over blending, divided by the new alpha because colours are stored
                // unmultiplied. White at half coverage over opaque black gives alpha 0.5 + 1 * 0.5
                // = 1 and colour 0.5; over an empty pixel it stays pure white with alpha 0.5.
                float outA = a + rgba[i + 3] * (1 - a);
                for (int c = 0; c < 3; c++)
                {
                    float src = c == 0 ? color.R : c == 1 ? color.G : color.B;
                    rgba[i + c] = outA <= 0 ? 0 : (src * a + rgba[i + c] * rgba[i + 3] * (1 - a)) / outA;
                }
                // Stored last, because the colour loop still needs the old alpha.
                rgba[i + 3] = outA;
            }
        }
    }

    /// <summary>A vertical blend from <paramref name="top"/> to <paramref name="bottom"/> over the whole canvas.</summary>
    public void Gradient(Rgba top, Rgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // A single row would divide by zero, so it takes the top colour.
            float t = Height == 1 ? 0 : y / (float)(Height - 1);
            var c = Rgba.Lerp(top, bottom, t);
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = c.A;
            }
        }
    }

    public void Save(string path)
    {
        var bytes = new byte[rgba.Length];
        for (int i = 0; i < rgba.Length; i++)
            bytes[i] = (byte)Math.Clamp(MathF.Round(rgba[i] * 255), 0, 255);
        // The path needs a folder part, since CreateDirectory rejects an empty name.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var file = File.Create(path);
        new ImageWriter().WritePng(bytes, Width, Height, ColorComponents.RedGreenBlueAlpha, file);
    }
}

internal readonly record struct Rgba(float R, float G, float B, float A = 1)
{
    public static Rgba Hex(string hex)
    {
        // Eight digits are read as red, green, blue, alpha, and any other length as red, green,
        // blue with full alpha. Text that is not hexadecimal throws.
        uint v = Convert.ToUInt32(hex.TrimStart('#'), 16);
        return hex.TrimStart('#').Length == 8
            ? new((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f)
            : new((v >> 16) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public static readonly Rgba White = new(1, 1, 1);

    public static Rgba Lerp(Rgba a, Rgba b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}

/// <summary>Signed distances of the shapes the artwork is made of (negative inside).</summary>
internal static class Shape
{
    public static Func<float, float, float> RoundRect(float x, float y, float w, float h, float r) => (px, py) =>
    {
        float cx = x + w / 2, cy = y + h / 2;
        // Symmetry folds the point into one quarter, where it is measured against the box shrunk
        // by r and the radius is then taken off. r may be at most half the shorter side; at
        // exactly half, as in Pill, the ends become half circles.
        float qx = MathF.Abs(px - cx) - (w / 2 - r), qy = MathF.Abs(py - cy) - (h / 2 - r);
        return MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0)) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    public static Func<float, float, float> Circle(float cx, float cy, float r) => (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r;

    /// <summary>
    /// r is the middle of the band: radius 62 with thickness 26 covers 49 to 75.
    /// </summary>
    public static Func<float, float, float> Ring(float cx, float cy, float r, float thickness) => (px, py) =>
        MathF.Abs(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r) - thickness / 2;

    /// <summary>A stroke from (ax, ay) to (bx, by) with round ends.</summary>
    public static Func<float, float, float> Line(float ax, float ay, float bx, float by, float thickness) => (px, py) =>
    {
        float dx = bx - ax, dy = by - ay;
        // The nearest point of the segment; the clamp holds it between the ends, which makes them
        // round. The two ends must differ, or this divides zero by zero.
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - (ax + t * dx), ey = py - (ay + t * dy);
        return MathF.Sqrt(ex * ex + ey * ey) - thickness / 2;
    };

    /// <summary>A convex polygon, corners in clockwise order on screen.</summary>
    public static Func<float, float, float> Polygon(params (float X, float Y)[] corners) => (px, py) =>
    {
        float inside = float.MinValue;
        float outside = 0;
        bool outer = false;
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            float ex = b.X - a.X, ey = b.Y - a.Y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            // outward normal of a clockwise (screen) edge
            float side = ((px - a.X) * ey - (py - a.Y) * ex) / len;
            inside = MathF.Max(inside, side);
            if (side > 0)
            {
                outer = true;
                // Outside, the distance is taken to the edge segment and not to its endless line,
                // which would stay close to points well past a sharp corner and stretch the tip.
                outside = MathF.Max(outside, Line(a.X, a.Y, b.X, b.Y, 0)(px, py));
            }
        }
        return outer ? outside : inside;
    };

    /// <summary>
    /// The smallest distance wins. At least one shape is needed, because Min throws on an empty
    /// sequence.
    /// </summary>
    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) => (px, py) => shapes.Min(s => s(px, py));

    /// <summary>
    /// Negating b turns it inside out, so the larger value is negative only inside a and outside b.
    /// </summary>
    public static Func<float, float, float> Subtract(Func<float, float, float> a, Func<float, float, float> b) => (px, py) => MathF.Max(a(px, py), -b(px, py));
}
