namespace QuarnEngine.Tests.Testing;

/// <summary>The kit's pixel readers on a frame made in memory: a pixel by its place, and the pixels a rule picks.</summary>
public sealed class GameDriverPixelTests
{
    // 5 wide, 4 high, black; lit (red 200) at (1, 0), (3, 2) and (4, 3); (2, 1) is blue
    private static Texture Frame()
    {
        var rgba = new byte[5 * 4 * 4];
        void Set(int x, int y, byte r, byte g, byte b)
        {
            int i = (y * 5 + x) * 4;
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (r, g, b, 255);
        }
        Set(1, 0, 200, 0, 0);
        Set(3, 2, 200, 0, 0);
        Set(4, 3, 200, 0, 0);
        Set(2, 1, 0, 0, 250);
        return new Texture("frame", 5, 4, rgba);
    }

    [Fact]
    public void Pixel_IsReadFromTheTopLeft()
    {
        var frame = Frame();
        Assert.Equal((200, 0, 0, 0), GameDriver.Pixel(frame, 1, 0) with { A = 0 });
        Assert.Equal((0, 0, 250), GameDriver.Rgb(frame, 2.9f, 1.2f));
        Assert.Equal((0, 0, 0), GameDriver.Rgb(frame, 4, 0));
    }

    [Theory]
    [InlineData(0, int.MaxValue, 1, 0, 4, 3, 3)]
    [InlineData(1, 2, 3, 2, 3, 2, 1)]   // rows 1 to 2: only (3, 2)
    [InlineData(-5, 0, 1, 0, 1, 0, 1)]  // a range starting above the frame is cut to it
    public void Bounds_AreThoseOfThePixelsTheRulePicks_InTheRowsAsked(int fromRow, int toRow, int left, int top, int right, int bottom, int count) =>
        Assert.Equal((left, top, right, bottom, count), GameDriver.Bounds(Frame(), p => p.R >= 128, fromRow, toRow));

    [Fact]
    public void Bounds_OfNothingPicked_CountNone()
    {
        var (_, _, right, bottom, count) = GameDriver.Bounds(Frame(), p => p.G > 0);
        Assert.Equal((-1, -1, 0), (right, bottom, count));
    }

    [Theory]
    [InlineData(1, new[] { 1, 0, 3, 2, 4, 3 })]
    [InlineData(2, new int[0])]                   // every second pixel of every second row: (0,0), (2,0), (4,0), (0,2), ...
    public void PixelsWhere_VisitsEveryStepthPixel(int step, int[] expected)
    {
        var found = GameDriver.PixelsWhere(Frame(), p => p.R >= 128, step).SelectMany(p => new[] { p.X, p.Y });
        Assert.Equal(expected, found);
    }
}
