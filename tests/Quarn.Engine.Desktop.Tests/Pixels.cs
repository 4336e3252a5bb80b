namespace QuarnEngine.Desktop.Tests;

/// <summary>Reading and comparing pixels of a captured frame.</summary>
internal static class Pixels
{
    public static (byte R, byte G, byte B, byte A) At(Texture t, float x, float y)
    {
        var (r, g, b) = GameDriver.Rgb(t, x, y);
        return (r, g, b, GameDriver.Pixel(t, (int)MathF.Floor(x), (int)MathF.Floor(y)).A);
    }

    /// <summary>Asserts the pixel at (x, y) is <paramref name="expected"/> within <paramref name="tolerance"/> per channel (0..255).</summary>
    public static void AssertColor(Texture t, float x, float y, Color expected, int tolerance = 3, string what = "")
    {
        var p = At(t, x, y);
        byte er = ToByte(expected.R), eg = ToByte(expected.G), eb = ToByte(expected.B);
        bool ok = Math.Abs(p.R - er) <= tolerance && Math.Abs(p.G - eg) <= tolerance && Math.Abs(p.B - eb) <= tolerance;
        Assert.True(ok, $"{what} pixel ({x}, {y}) is #{p.R:X2}{p.G:X2}{p.B:X2}, expected #{er:X2}{eg:X2}{eb:X2}");
    }

    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
}
