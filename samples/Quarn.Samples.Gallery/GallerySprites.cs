namespace QuarnSamples.Gallery;

/// <summary>The gallery's artwork, drawn here so that it ships no files: a rounded panel for slicing and a disc.</summary>
internal static class GallerySprites
{
    /// <summary>A white rounded rectangle of 48 pixels with 14-pixel corners, sliced 16 pixels in from each edge.</summary>
    public static Sprite RoundedPanel { get; } = MakeRounded(48, 14);

    /// <summary>A white disc of 32 pixels.</summary>
    public static Sprite Disc { get; } = new("disc", Shape("disc", 32, 16f, (x, y) => new(MathF.Abs(x - 16), MathF.Abs(y - 16), 16)));

    private static Sprite MakeRounded(int size, float radius)
    {
        float half = size / 2f;
        var texture = Shape("rounded", size, radius, (x, y) =>
        {
            // distance into the corner square of the nearest corner
            float dx = MathF.Max(0, MathF.Abs(x - half) - (half - radius));
            float dy = MathF.Max(0, MathF.Abs(y - half) - (half - radius));
            return (dx, dy, radius);
        });
        return new Sprite("rounded", texture, new Rect(0, 0, size, size), new Border(16, 16, 16, 16));
    }

    /// <summary>An anti-aliased white shape: a pixel is inside when its offset from the corner centre is within the radius.</summary>
    private static Texture Shape(string name, int size, float radius, Func<float, float, (float Dx, float Dy, float R)> offset)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var (dx, dy, r) = offset(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        }
        return new Texture(name, size, size, pixels);
    }
}
