using System.Numerics;
using QuarnEngine.Rendering;

namespace QuarnEngine.Desktop.Tests.Drawing;

/// <summary>Text lands on its baseline and spans the width the engine measured, so layout matches what is seen.</summary>
public sealed class TextDrawingTests : IDisposable
{
    private readonly TestWindow window = new(width: 480, height: 200);

    public void Dispose() => window.Dispose();

    /// <summary>
    /// The fake style applies to the first line only; the optional second line repeats the text
    /// unstyled for comparison. Rotation is in radians and turns both lines.
    /// </summary>
    private Texture DrawText(string text, float size, Vector2 baseline, float rotation = 0, TextStyle fake = TextStyle.None, Vector2? secondBaseline = null)
    {
        var font = Fonts.Default!;
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        new SceneObject("painter").AddComponent(new Painter
        {
            Paint = list =>
            {
                list.AddText(text, font, size, baseline, rotation, Color.White, fake, fake, screen);
                if (secondBaseline is { } second)
                    list.AddText(text, font, size, second, rotation, Color.White, TextStyle.None, TextStyle.None, screen);
            },
        });
        return window.Frame();
    }

    /// <summary>Bounds of the pixels that are more than half lit in rows <paramref name="fromRow"/> to <paramref name="toRow"/>: inclusive.</summary>
    private static (int Left, int Top, int Right, int Bottom, int Count) Ink(Texture frame, int fromRow = 0, int toRow = int.MaxValue) =>
        GameDriver.Bounds(frame, p => p.R >= 128, fromRow, toRow);

    [Theory]
    [InlineData("HIH", 24f)]
    [InlineData("MINIMUM HEIGHT", 18f)]
    [InlineData("WIDE WALLS WHIM", 33.5f)]
    [InlineData("HAVE A FEW TEN MINI KITE LAMP HEAD FLAT WEAR TIME THEN", 11.3f)]
    public void CapitalsSitOnTheBaseline_AndEndWhereTheMeasuredWidthEnds(string text, float size)
    {
        // Baseline at y = 120: the capitals stand on it, so their lowest lit row is 119, the one
        // ending at 120.
        var start = new Vector2(20, 120);
        var font = Fonts.Default!;
        float width = TextEngine.Current.MeasureWidth(font, size, text);

        var ink = Ink(DrawText(text, size, start));

        Assert.Equal(119, ink.Bottom);
        // Allows for the first letter's left bearing: at size 24 the ink may start up to 4.8
        // pixels after the start point.
        Assert.InRange(ink.Left, 20, 20 + size * 0.2f);
        // the last capital's right bearing is small: its ink ends just before the measured end
        Assert.InRange(ink.Right, start.X + width - size * 0.2f, start.X + width);
        var metrics = TextEngine.Current.GetMetrics(font, size);
        // The tops must stay within the font's ascent yet rise at least half the size above the
        // baseline, which catches text drawn far too small.
        Assert.InRange(ink.Top, start.Y - metrics.Ascent, start.Y - size * 0.5f);
    }

    [Fact]
    public void RotatedText_TurnsAboutTheStartOfItsBaseline()
    {
        var start = new Vector2(200, 40);
        float size = 24;
        var font = Fonts.Default!;
        float width = TextEngine.Current.MeasureWidth(font, size, "HHHH");
        float ascent = TextEngine.Current.GetMetrics(font, size).Ascent;

        // a quarter turn clockwise: the line runs down the screen and the letters' tops face right
        var ink = Ink(DrawText("HHHH", size, start, rotation: MathF.PI / 2));

        // After the turn the baseline is the vertical line x = 200. Letter height now runs to the
        // right from it and the measured width runs down from y = 40, so the checks of the upright
        // test swap axes.
        Assert.InRange(ink.Left, start.X, start.X + 2);
        Assert.InRange(ink.Right, start.X + size * 0.5f, start.X + ascent);
        Assert.InRange(ink.Top, start.Y, start.Y + size * 0.2f);
        Assert.InRange(ink.Bottom, start.Y + width - size * 0.2f, start.Y + width);
    }

    [Fact]
    public void FakeBold_ThickensTheSameLetters()
    {
        // styled line above, regular line below, same text
        var frame = DrawText("HIHIH", 30, new Vector2(20, 60), fake: TextStyle.Bold, secondBaseline: new Vector2(20, 160));
        // The two baselines, 60 and 160, are 100 rows apart, and so are the bands. Subtracting 100
        // from a row of the regular line gives the matching row of the styled one.
        var bold = Ink(frame, 0, 99);
        var regular = Ink(frame, 100, 199);

        // Asks for over 15 percent more lit pixels, while the next checks hold the left edge and
        // the baseline in place: the strokes widen without the line moving.
        Assert.True(bold.Count > regular.Count * 1.15, $"bold lit {bold.Count} pixels, regular {regular.Count}");
        Assert.Equal(regular.Left, bold.Left);
        Assert.Equal(regular.Bottom - 100, bold.Bottom);
    }

    [Fact]
    public void FakeItalic_LeansTheTopsRight_AndKeepsTheBaseline()
    {
        float size = 40;
        var frame = DrawText("I", size, new Vector2(40, 80), fake: TextStyle.Italic, secondBaseline: new Vector2(40, 180));
        var italic = Ink(frame, 0, 99);
        var regular = Ink(frame, 100, 199);
        // Two rows only, so Left is the edge of the letter at its top; over the whole letter it
        // would be the leftmost point of the slant.
        var italicTopRow = Ink(frame, italic.Top, italic.Top + 1);
        var italicBottomRow = Ink(frame, italic.Bottom - 1, italic.Bottom);
        var regularTopRow = Ink(frame, regular.Top, regular.Top + 1);

        Assert.Equal(regular.Bottom - 100, italic.Bottom);
        // The foot of the slanted letter stays within a pixel of the upright one, so the lean
        // pivots at the baseline.
        Assert.InRange(italicBottomRow.Left - regular.Left, -1, 1);
        // the slant moves the top by a fifth of the letter's height
        float expectedShift = 0.2f * (italic.Bottom - italic.Top);
        // If the letter spans 28 rows, the top should sit 5.6 pixels further right; 2 pixels
        // either way absorb rounding to whole pixels and the two-row sample.
        Assert.InRange(italicTopRow.Left - regularTopRow.Left, expectedShift - 2, expectedShift + 2);
    }
}
