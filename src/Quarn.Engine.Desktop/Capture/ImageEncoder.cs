using StbImageWriteSharp;

namespace QuarnEngine.Desktop.Capture;

/// <summary>PNG and JPEG encoding of engine textures on the CPU, so it works with any GL context or none.</summary>
internal static class ImageEncoder
{
    public static byte[] Png(QuarnEngine.Texture texture)
    {
        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        if (IsOpaque(texture.Pixels))
            writer.WritePng(ToRgb(texture.Pixels), texture.Width, texture.Height, ColorComponents.RedGreenBlue, stream);
        else
            writer.WritePng(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] Jpeg(QuarnEngine.Texture texture, int quality)
    {
        using var stream = new MemoryStream();
        // JPEG has no alpha; a transparent pixel is written as its colour
        new ImageWriter().WriteJpg(ToRgb(texture.Pixels), texture.Width, texture.Height, ColorComponents.RedGreenBlue, stream, quality);
        return stream.ToArray();
    }

    private static bool IsOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255)
                return false;
        }
        return true;
    }

    private static byte[] ToRgb(byte[] rgba)
    {
        var rgb = new byte[rgba.Length / 4 * 3];
        for (int i = 0, j = 0; i < rgba.Length; i += 4, j += 3)
        {
            rgb[j] = rgba[i];
            rgb[j + 1] = rgba[i + 1];
            rgb[j + 2] = rgba[i + 2];
        }
        return rgb;
    }
}
