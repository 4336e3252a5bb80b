/*
 * Checks the current text engine's metrics and widths, the choice of font faces, and how text is
 * broken into lines. The tests share a headless host, the default font and the engine, all set up
 * anew for each test. Expected widths come from measuring sample text with the same engine, so the
 * tests state relations between widths rather than fixed pixel values. The last test runs the
 * line-breaking rule through a real label and its draw commands.
 */
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;

namespace QuarnEngine.Tests.Rendering;

public sealed class TextEngineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the default font and the
    /// engine are looked up. Keep it first.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly FontAsset font = Fonts.Default!;
    private readonly ITextEngine engine = TextEngine.Current;

    public void Dispose() => host.Dispose();

    [Fact]
    public void Metrics_SpanThePixelSizeFromDescenderToAscender()
    {
        var m = engine.GetMetrics(font, 20);
        Assert.Equal(20, m.Ascent + m.Descent, 3);
        Assert.True(m.Ascent > m.Descent && m.Descent > 0);
        Assert.True(m.LineHeight >= 20);
        Assert.True(m.EmSize < 20); // DejaVu's ascender and descender reach beyond its em square
    }

    [Fact]
    public void Width_GrowsWithTheGlyphsAndScalesWithTheSize()
    {
        float narrow = engine.MeasureWidth(font, 20, "iiii");
        float wide = engine.MeasureWidth(font, 20, "WWWW");
        Assert.True(wide > 2 * narrow);
        Assert.Equal(2 * engine.MeasureWidth(font, 10, "Hello"), engine.MeasureWidth(font, 20, "Hello"), 3);
        Assert.Equal(0, engine.MeasureWidth(font, 20, ""));
    }

    [Fact]
    public void BoldFace_IsResolvedFromTheShippedFamily()
    {
        var bold = Fonts.Resolve(font, TextStyle.Bold, out var fake);
        Assert.NotSame(font, bold);
        Assert.Equal(TextStyle.None, fake);
        Assert.True(engine.MeasureWidth(bold, 20, "Hello") > engine.MeasureWidth(font, 20, "Hello"));

        // The copy has the same data but is not part of the shipped family, so Resolve finds no
        // bold or italic face, returns the font itself and reports both styles as ones to fake.
        var unknown = new FontAsset("copy", font.Data);
        Assert.Same(unknown, Fonts.Resolve(unknown, TextStyle.Bold | TextStyle.Italic, out fake));
        Assert.Equal(TextStyle.Bold | TextStyle.Italic, fake);
    }

    [Theory]
    // the line width is that of a sample text plus half a pixel, so the table does not depend on the font
    [InlineData("one two three", null, new[] { "one two three" })]
    [InlineData("one two three", "one two", new[] { "one two", "three" })]
    [InlineData("one two three", "one tw", new[] { "one", "two", "three" })]
    [InlineData("one\ntwo", null, new[] { "one", "two" })]
    [InlineData("a\n\nb", null, new[] { "a", "", "b" })]
    [InlineData("abcdefghij", "abcd", new[] { "abcd", "efgh", "ij" })]
    // a closing mark after a space never starts a line: the number goes down with it
    [InlineData("progress 45 %", "progress 45", new[] { "progress", "45 %" })]
    [InlineData("is it ready ?", "is it ready", new[] { "is it", "ready ?" })]
    public void BreakLines_BreaksAtSpacesLineFeedsAndInsideLongWords(string text, string? fits, string[] expected)
    {
        // A null sample means no limit, so only line feeds break the text. With "one tw" the limit
        // is too narrow for "one two", and each word gets its own line.
        float width = fits == null ? float.PositiveInfinity : engine.MeasureWidth(font, 20, fits) + 0.5f;
        var lines = new List<TextLine>();
        TextLayout.BreakLines(engine, font, 20, text, width, lines);
        // Lines are ranges into the text, not copies. The space or line feed at a break belongs to
        // neither line, and an empty line has length 0.
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.All(lines, l => Assert.True(l.Width <= width));
    }

    [Fact]
    public void RichLabel_KeepsAPercentSignWithItsNumber()
    {
        var canvas = new SceneObject("Canvas").AddComponent<QuarnEngine.UI.Canvas>();
        var rect = new SceneObject("Text", canvas.SceneObject).AddComponent<QuarnEngine.UI.RectTransform>();
        // The same width as the "progress 45" case above: the number would fit on the first line,
        // but then the percent sign would start the second.
        rect.SizeDelta = new System.Numerics.Vector2(engine.MeasureWidth(font, 20, "progress 45") + 0.5f, 200);
        var label = rect.SceneObject.AddComponent<QuarnEngine.UI.RichLabel>();
        label.FontSize = 20;
        label.Text = "progress 45 %";
        host.StepFrame();

        var drawn = new List<string>();
        foreach (ref readonly var c in QuarnEngine.UI.UiSystem.Current!.DrawList.Commands)
        {
            // Other kinds of command are skipped, and trimming leaves edge spaces out of the
            // comparison.
            if (c.Kind == DrawCommandKind.Text && c.Text != null)
                drawn.Add(c.Text.Trim());
        }
        Assert.Equal(["progress", "45 %"], drawn);
    }
}
