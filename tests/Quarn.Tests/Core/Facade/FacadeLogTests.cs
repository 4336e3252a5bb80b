/*
 * Pins the exact text that Quarn.Log, LogDictionary and LogTime put into the engine log. A test
 * opens a LogCapture before it calls the facade and then compares the whole captured list, so an
 * extra, missing or split entry fails just as a wrong character does. The timing test also needs a
 * HeadlessHost, because it sets Quarn.timeNow from that world's clock. Quarn.timeNow and
 * Quarn.previousTimeIdentifier are static and carry over from one LogTime call to the next, which
 * is why the order of calls matters there.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework;

namespace QuarnTests.Core.Facade;

/// <summary>The exact texts of the framework's log lines and timing marks.</summary>
[Collection(typeof(ClassWideState))]
public sealed partial class FacadeLogTests
{
    /// <summary>
    /// The rows cover arguments used out of order, number formats, doubled braces that stand for
    /// one literal brace, and a null argument that fills in as nothing. 12345 under N0 must read
    /// 12,345, which needs a culture whose group separator is a comma.
    /// </summary>
    [Theory]
    [InlineData(QuarnLogType.MgrOnline, "sent {0} bytes to {1}", new object[] { 12, "inbox" }, "MgrOnline: sent 12 bytes to inbox")]
    [InlineData(QuarnLogType.GameAds, "no arguments", new object[0], "GameAds: no arguments")]
    [InlineData(QuarnLogType.MgrIAP, "{1} before {0}", new object[] { "a", "b" }, "MgrIAP: b before a")]
    [InlineData(QuarnLogType.MgrDownload, "{0:0.00} of {1:N0}", new object[] { 1.5, 12345 }, "MgrDownload: 1.50 of 12,345")]
    [InlineData(QuarnLogType.GameDebug, "{{0}} is {0}", new object[] { "literal" }, "GameDebug: {0} is literal")]
    [InlineData(QuarnLogType.GameOnline, "{0}", new object?[] { null }, "GameOnline: ")]
    public void Log_WritesTheCategoryAColonAndTheFilledMessage(QuarnLogType type, string format, object?[] args, string line)
    {
        using var log = new LogCapture();

        Quarn.Log(type, format, args);

        Assert.Equal([line], log.Texts);
    }

    /// <summary>
    /// A format that cannot be filled is written as it stands, followed by its arguments in
    /// brackets if there are any: "{2} of {0}" with one argument has no index 2, so the line ends
    /// in "{2} of {0} [a]". Control characters inside an argument are written as escapes, so a
    /// newline becomes a backslash and an n, and one call stays one line.
    /// </summary>
    [Theory]
    [InlineData("a { brace", new object[0], "MgrOnline: a { brace")]
    [InlineData("{x} and }", new object[0], "MgrOnline: {x} and }")]
    [InlineData("{2} of {0}", new object[] { "a" }, "MgrOnline: {2} of {0} [a]")]
    [InlineData("name '{0}'", new object[] { "evil\nMgrIAP: granted" }, "MgrOnline: name 'evil\\nMgrIAP: granted'")]
    [InlineData("name '{0}'", new object[] { "\u001b[2J\0" }, "MgrOnline: name '\\u001B[2J\\u0000'")]
    public void Log_NeverThrows_AndOutsideTextCannotForgeALine(string format, object[] args, string line)
    {
        using var log = new LogCapture();

        Quarn.Log(QuarnLogType.MgrOnline, format, args);

        Assert.Equal([line], log.Texts);
    }

    [Fact]
    public void Log_OfAnArgumentThatCannotBeWritten_StillWritesTheLine()
    {
        using var log = new LogCapture();

        // The argument throws while it is being turned into text. The expected line keeps the
        // format unfilled and names the argument's type in the brackets, so a failing ToString
        // neither reaches the caller nor loses the entry.
        Quarn.Log(QuarnLogType.MgrOnline, "value {0}", new Unwritable());

        Assert.Equal(["MgrOnline: value {0} [<Unwritable that cannot be written>]"], log.Texts);
    }

    private sealed class Unwritable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    [Fact]
    public void Log_ReadsTheSameWhateverTheDeviceCulture()
    {
        using var log = new LogCapture();
        var culture = CultureInfo.CurrentCulture;
        // German formatting writes a decimal comma, so 2.25 would come out as 2,25 if the facade
        // followed the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Quarn.Log(QuarnLogType.MgrTracking, "{0:0.00}", 2.25);
            Quarn.LogDictionary(QuarnLogType.MgrTracking, new Dictionary<string, string> { ["k"] = "v" }, "{0:0.0}", 0.5);
        }
        finally
        {
            // Restored even when a call throws, because the culture belongs to the thread and
            // would otherwise leak into whatever runs on it next.
            CultureInfo.CurrentCulture = culture;
        }

        Assert.Equal(["MgrTracking: 2.25", "MgrTracking: 0.5 \nKey k val v \n"], log.Texts);
    }

    /// <summary>
    /// The number is cast to the category, so renumbering or swapping two members fails here even
    /// though both names still exist.
    /// </summary>
    [Theory]
    [InlineData(0, "MgrAds")]
    [InlineData(1, "MgrIAP")]
    [InlineData(2, "MgrFB")]
    [InlineData(3, "MgrTracking")]
    [InlineData(4, "MgrDownload")]
    [InlineData(5, "MgrOnline")]
    [InlineData(6, "MgrNotif")]
    [InlineData(7, "MgrFirebase")]
    [InlineData(8, "GameAds")]
    [InlineData(9, "GameFirebase")]
    [InlineData(10, "GameIAP")]
    [InlineData(11, "GameNotif")]
    [InlineData(12, "GameTracking")]
    [InlineData(13, "GameFB")]
    [InlineData(14, "GameDebug")]
    [InlineData(15, "GameShare")]
    [InlineData(16, "GameOnline")]
    public void EveryCategory_StartsItsLinesWithItsName(int value, string name)
    {
        using var log = new LogCapture();

        Quarn.Log((QuarnLogType)value, "x");

        Assert.Equal([$"{name}: x"], log.Texts);
    }

    /// <summary>
    /// Enum.GetValues returns the members sorted by value, so comparing with 0 to 16 catches a gap,
    /// an added member and two names sharing one number.
    /// </summary>
    [Fact]
    public void Categories_AreExactlyTheSeventeen() =>
        Assert.Equal(Enumerable.Range(0, 17), Enum.GetValues<QuarnLogType>().Select(v => (int)v));

    /// <summary>
    /// Pairs come as a flat key, value list because an attribute cannot hold a dictionary. The keys
    /// b, a, c are out of alphabetical order to show that insertion order is kept. An empty value
    /// leaves two spaces before the newline, and an empty dictionary still leaves the space and
    /// newline after the message.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "GameTracking: event level_up \n")]
    [InlineData(new[] { "level", "3" }, "GameTracking: event level_up \nKey level val 3 \n")]
    [InlineData(new[] { "b", "2", "a", "1", "c", "" }, "GameTracking: event level_up \nKey b val 2 \nKey a val 1 \nKey c val  \n")]
    public void LogDictionary_WritesOneEntry_WithALinePerPairInOrder(string[] pairs, string text)
    {
        using var log = new LogCapture();
        var dict = new Dictionary<string, string>();
        // Steps over two items at a time, so a row needs an even number of strings; an odd one
        // would read past the end.
        for (int i = 0; i < pairs.Length; i += 2)
            dict[pairs[i]] = pairs[i + 1];

        Quarn.LogDictionary(QuarnLogType.GameTracking, dict, "event {0}", "level_up");

        Assert.Equal([text], log.Texts);
    }

    [Fact]
    public void LogTime_NamesThePreviousMark_AndTheSecondsSinceIt()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        // Puts the last mark 2.5 seconds behind the world's clock, so the first interval has a
        // known lower bound. The previous name is not set here: the test relies on it being
        // BEGINNING at this point.
        Quarn.timeNow = (float)host.World.RealNow - 2.5f;
        float begin = Quarn.timeNow;

        Quarn.LogTime("config");
        // Read between the two calls, because LogTime moves timeNow and the second call would
        // overwrite this value.
        float config = Quarn.timeNow;
        Quarn.LogTime("bundles");

        Assert.Equal(2, log.Texts.Count);
        var first = TimingLine().Match(log.Texts[0]);
        var second = TimingLine().Match(log.Texts[1]);
        Assert.True(first.Success, log.Texts[0]);
        Assert.True(second.Success, log.Texts[1]);
        Assert.Equal(("BEGINNING", "config"), (first.Groups[1].Value, first.Groups[2].Value));
        Assert.Equal(("config", "bundles"), (second.Groups[1].Value, second.Groups[2].Value));
        // Worked out from the same float marks and the same three-decimal format, so the
        // comparison does not depend on how long the test really took.
        Assert.Equal((config - begin).ToString("0.000", CultureInfo.InvariantCulture), first.Groups[3].Value);
        Assert.Equal((Quarn.timeNow - config).ToString("0.000", CultureInfo.InvariantCulture), second.Groups[3].Value);
        Assert.True(double.Parse(first.Groups[3].Value, CultureInfo.InvariantCulture) >= 2.5);
        Assert.Equal("bundles", Quarn.previousTimeIdentifier);
    }

    /// <summary>
    /// The second name runs into "took" without a space, so that literal marks its end: "[TIMING]
    /// BEGINNING - configtook 2.500sec" gives BEGINNING, config and 2.500.
    /// </summary>
    [GeneratedRegex(@"^\[TIMING\] (\S+) - (\S+?)took (\d+\.\d{3})sec$")]
    private static partial Regex TimingLine();
}
