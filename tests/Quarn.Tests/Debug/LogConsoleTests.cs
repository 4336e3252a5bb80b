/*
 * Tests the in-app log console: it collects engine log lines from any thread, and shows, filters,
 * clears and copies them. The constructor builds a fresh headless world with a fixed clock and its
 * own data folder for each test, then starts the console, which listens from then on. New lines
 * first wait in a bounded queue, counted by Pending, and move into Entries when the console takes
 * them in, for instance in Update. Entries feeds both the visible rows and the copied text, and
 * the level filter applies to both.
 */
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.UI;
using QuarnFramework.Debug;

namespace QuarnTests.Debug;

/// <summary>The in-app console of the engine log: what it keeps, shows, filters, clears and copies.</summary>
[Collection(typeof(ClassWideState))]
public sealed class LogConsoleTests : IDisposable
{
    /// <summary>
    /// Keeps the text it was given and answers with Accept. Setting Accept to false plays a
    /// platform whose clipboard refuses the text, which sends Copy to its file.
    /// </summary>
    private sealed class TakenText : ITextClipboard
    {
        public string? Text;
        public bool Accept = true;

        public bool SetText(string text)
        {
            Text = text;
            return Accept;
        }
    }

    /// <summary>
    /// The random part gives each test its own folder, so a log file written by one cannot be found
    /// by another.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "quarn-console-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;
    private readonly LogConsole console;

    public LogConsoleTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = data });
        // The console reads this clock for its time stamps, so the expected texts can hold
        // 05:06:07.890 literally.
        host.ManualClock!.Set(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 890, TimeSpan.Zero));
        console = new LogConsole(host.ManualClock);
        console.Start();
    }

    [Fact]
    public void LinesFromAnyThread_AreKeptWithLevelAndTime_AndShownNewestAtTheBottom()
    {
        Log.Info("first line");
        var worker = new Thread(() => Log.Warning("from a worker"));
        worker.Start();
        // Joining the worker before the next line is logged fixes the order of the three lines;
        // without it the last two could swap.
        worker.Join();
        Log.Error("third line");
        console.Show(true);
        host.StepFrame();

        // Only the test's own lines are picked, so anything else that reaches the engine log does
        // not upset the comparison.
        var mine = console.Entries.Where(e => e.Text is "first line" or "from a worker" or "third line").ToList();
        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], mine.Select(e => e.Level));
        Assert.Equal("05:06:07.890 [Warning] from a worker", mine[1].ToString());
        var shown = console.Rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Text).ToList();
        Assert.EndsWith("[Error] third line", shown[^1]);
        Assert.True(console.IsShown);
        // The debug menu's canvas sorts at 100, so at 110 the console lies above it.
        Assert.Equal(110, console.Canvas!.SortingOrder);
    }

    [Fact]
    public void FilterByLevel_HidesThoseLines_FromTheListAndTheCopy()
    {
        Log.Info("an info line");
        Log.Warning("a warning line");
        console.Show(true);
        // The same button switches the level off and on again. The line itself stays in Entries
        // while hidden, which is why the second press can bring it back.
        console.FilterButton(LogLevel.Info)!.OnClick.Invoke();
        host.StepFrame();

        Assert.False(console.IsLevelShown(LogLevel.Info));
        var shown = console.Rows.Where(r => r.SceneObject.ActiveSelf).Select(r => r.Text).ToList();
        Assert.DoesNotContain(shown, t => t.Contains("an info line", StringComparison.Ordinal));
        Assert.Contains(shown, t => t.Contains("a warning line", StringComparison.Ordinal));
        Assert.DoesNotContain("an info line", console.FilteredText());

        console.FilterButton(LogLevel.Info)!.OnClick.Invoke();
        host.StepFrame();
        Assert.Contains(console.Rows.Where(r => r.SceneObject.ActiveSelf), r => r.Text.Contains("an info line", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_ForgetsEveryLine_AndLaterLinesStillArrive()
    {
        Log.Info("before clear");
        console.Show(true);
        console.Clear();
        Assert.Empty(console.Entries);
        Assert.DoesNotContain(console.Rows, r => r.SceneObject.ActiveSelf);
        Log.Info("after clear");
        host.StepFrame();
        console.Update();
        // An exact match of the whole list: neither a line already kept nor one still waiting at
        // the time of Clear may turn up later.
        Assert.Equal(["after clear"], console.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Copy_PutsTheShownLinesOnTheClipboard_OrIntoAFileWhenThereIsNone()
    {
        Log.Info("copy me");
        var clipboard = new TakenText();
        console.Clipboard = clipboard;
        // No Update has run since the line was logged, so Copy itself has to take in the waiting
        // lines before it builds the text.
        string status = console.Copy();
        Assert.Contains("05:06:07.890 [Info] copy me\n", clipboard.Text);
        Assert.StartsWith("Copied ", status);

        clipboard.Accept = false;
        status = console.Copy();
        string file = Path.Combine(data, "log-console.txt");
        // The status names the full path, which is how the user learns where the text went.
        Assert.Contains(file, status);
        Assert.Contains("[Info] copy me", File.ReadAllText(file));
    }

    [Fact]
    public void Close_HidesTheConsole_AndLinesKeepBeingKept()
    {
        console.Show(true);
        console.Canvas!.SceneObject.FindDeep("Button_Close")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.False(console.IsShown);
        Log.Info("while closed");
        console.Update();
        Assert.Contains(console.Entries, e => e.Text == "while closed");
    }

    /// <summary>
    /// Ten lines more than the capacity are logged, numbered from 0, so the newest is Capacity + 9.
    /// The limit has to hold twice: in the waiting queue, which would otherwise grow for as long as
    /// nobody calls Update, and in Entries after the transfer.
    /// </summary>
    [Fact]
    public void KeepsAtMostItsCapacity_DroppingTheOldest()
    {
        for (int i = 0; i < LogConsole.Capacity + 10; i++)
            Log.Debug("line " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // nothing took them in yet: the waiting lines are bounded too
        Assert.Equal(LogConsole.Capacity, console.Pending);
        console.Update();
        Assert.Equal(LogConsole.Capacity, console.Entries.Count);
        Assert.Equal("line " + (LogConsole.Capacity + 9).ToString(System.Globalization.CultureInfo.InvariantCulture), console.Entries[^1].Text);
    }

    /// <summary>
    /// The console goes before the host whose log and clock it uses. A missing folder also raises
    /// an IOException, so a test that wrote nothing ends quietly as well.
    /// </summary>
    public void Dispose()
    {
        console.Dispose();
        host.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
