/*
 * Checks how RichText.Parse cuts markup into runs of text with style, colour and size. Each theory
 * row compares the whole run list, which Describe flattens into one string, so order, run
 * boundaries and attributes are tested together. Markup that is not understood is expected back as
 * plain text, while a known closing tag with nothing open is dropped. A separate fact covers text
 * without tags, which must come back as the same string with nothing allocated.
 */
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnEngine.Tests.UI;

public sealed class RichTextTests
{
    [Theory]
    [InlineData("plain", ":plain")]
    [InlineData("<b>bold</b> plain", "B:bold|: plain")]
    [InlineData("<b>a<i>b</i></b>c", "B:a|BI:b|:c")]
    [InlineData("<B>x</B>", "B:x")]
    [InlineData("<color=#FF0000>r</color>g", "#FF0000FF:r|:g")]
    [InlineData("<color=#00FF0080>h</color>", "#00FF0080:h")]
    [InlineData("<color=red>r</color>", "#FF0000FF:r")]
    [InlineData("<color=\"blue\">b</color>", "#0000FFFF:b")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "#FF0000FF:a|#0000FFFF:b|#FF0000FF:c")]
    [InlineData("<size=20>x</size>y", "20:x|:y")]
    [InlineData("<size=9999>x", "500:x")]
    [InlineData("<b><i>x</b>y</i>z", "BI:x|I:y|:z")]
    [InlineData("<b>unclosed", "B:unclosed")]
    [InlineData("</b>stray", ":stray")]
    [InlineData("<u>x</u>", ":<u>x</u>")]
    [InlineData("a < b", ":a < b")]
    [InlineData("a <b", ":a <b")]
    [InlineData("<<b>x", ":<|B:x")]
    [InlineData("<color=#GG0000>x", ":<color=#GG0000>x")]
    [InlineData("<color=nocolour>x", ":<color=nocolour>x")]
    [InlineData("<size=abc>x", ":<size=abc>x")]
    [InlineData("<size=-3>x", ":<size=-3>x")]
    [InlineData("<b=1>x", ":<b=1>x")]
    [InlineData("<>", ":<>")]
    [InlineData("", "")]
    public void Markup_ParsesIntoRuns(string markup, string expected)
    {
        var runs = new List<RichRun>();
        RichText.Parse(markup, runs);
        Assert.Equal(expected, string.Join("|", runs.Select(Describe)));
    }

    [Fact]
    public void TaglessMarkup_IsItsOwnRun_WithoutCopying()
    {
        // a money label changes every frame: parsing its new text must not allocate
        var runs = new List<RichRun>(4);
        string text = "1,234,567";
        // The first parse takes the one-time costs, such as compiling the method. Clearing keeps
        // the list's capacity, so the measured call needs no new array.
        RichText.Parse("warm", runs);
        runs.Clear();

        long before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse(text, runs);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(text, Assert.Single(runs).Text);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Absent parts are left empty, so bold italic x reads BI:x. The invariant culture keeps a
    /// fractional size the same on every machine.
    /// </summary>
    private static string Describe(RichRun r)
    {
        var style = (r.Style.HasFlag(TextStyle.Bold) ? "B" : "") + (r.Style.HasFlag(TextStyle.Italic) ? "I" : "");
        var color = r.Color?.ToHex() ?? "";
        var size = r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "";
        return $"{style}{color}{size}:{r.Text}";
    }
}
