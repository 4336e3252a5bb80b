using StbImageWriteSharp;

namespace QuarnTesting;

/// <summary>PNG images made in memory, RGBA with 8 bits a channel.</summary>
public static class TestPng
{
    /// <summary>An image whose pixel (x, y), counted from the top left, is given by <paramref name="pixel"/>.</summary>
    public static byte[] Make(int width, int height, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixel);
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                int i = (y * width + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    /// <summary>An opaque image of one colour.</summary>
    public static byte[] Solid(int width, int height, byte r, byte g, byte b) => Make(width, height, (_, _) => (r, g, b, 255));

    /// <summary>Writes <see cref="Solid"/> to <paramref name="path"/>, making its folder.</summary>
    public static void WriteSolid(string path, int width, int height, byte r, byte g, byte b)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Solid(width, height, r, g, b));
    }
}
