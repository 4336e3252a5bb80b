using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text;
using QuarnEngine;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

/// <summary>
/// The in-app console of the engine log: every line with its level and time, a filter by level, a scrolling list
/// (newest at the bottom, followed while the view is at the bottom), a clear button and a copy button. Lines are
/// kept from <see cref="Start"/> on, also while the console is closed; the log may be written from any thread,
/// the console takes its lines in on the main thread. At most <see cref="Capacity"/> lines are kept and the newest
/// <see cref="ShownLines"/> that pass the filter are shown.
/// </summary>
public partial class LogConsole : IDisposable
{
    /// <summary>Lines kept; older ones are dropped.</summary>
    public const int Capacity = 2000;

    /// <summary>Lines shown at once.</summary>
    public const int ShownLines = 200;

    private static readonly LogLevel[] levels = Enum.GetValues<LogLevel>();

    private readonly ConcurrentQueue<LogConsoleEntry> incoming = new();
    private readonly List<LogConsoleEntry> entries = [];
    private readonly bool[] shownLevels = [.. levels.Select(_ => true)];
    private readonly TimeProvider clock;
    private readonly Action<LogMessage> onMessage;
    private bool listening;
    private bool dirty = true;

    /// <summary>A console stamping lines with <paramref name="clock"/> (the device clock when not given).</summary>
    public LogConsole(TimeProvider? clock = null)
    {
        this.clock = clock ?? DeviceClock.Provider;
        onMessage = m =>
        {
            incoming.Enqueue(new LogConsoleEntry(m.Level, this.clock.GetUtcNow(), m.Text));
            // lines no frame takes in (a paused or ended game) must not pile up without end
            while (incoming.Count > Capacity && incoming.TryDequeue(out _))
            {
            }
        };
    }

    /// <summary>Where this console copies to: the platform's clipboard unless set; none copies to a file.</summary>
    public ITextClipboard? Clipboard { get; set; } = PlatformServices.Current.Clipboard;

    /// <summary>True while the console is on screen.</summary>
    public bool IsShown => canvas is { IsAttached: true } c && c.SceneObject.ActiveSelf;

    /// <summary>The lines kept, oldest first (taken in by <see cref="Update"/>).</summary>
    public IReadOnlyList<LogConsoleEntry> Entries => entries;

    /// <summary>Lines logged and not yet taken in.</summary>
    internal int Pending => incoming.Count;

    /// <summary>What the last copy did, as shown in the console.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Starts keeping the lines of the engine log.</summary>
    public void Start()
    {
        if (listening)
            return;
        Log.MessageReceived += onMessage;
        listening = true;
    }

    /// <summary>Whether lines of <paramref name="level"/> are shown and copied.</summary>
    public bool IsLevelShown(LogLevel level) => shownLevels[(int)level];

    /// <summary>Shows or hides the lines of <paramref name="level"/>.</summary>
    public void SetLevelShown(LogLevel level, bool shown)
    {
        shownLevels[(int)level] = shown;
        dirty = true;
        Update();
    }

    /// <summary>Opens (true) or closes the console; it is built the first time it opens.</summary>
    public void Show(bool shown)
    {
        if (shown && canvas is not { IsAttached: true })
            Build();
        canvas?.SceneObject.SetActive(shown);
        if (shown)
        {
            dirty = true;
            followNewest = true;
            Update();
        }
    }

    /// <summary>Takes in the lines logged since the last frame and redraws the list when it is shown and changed.</summary>
    public void Update()
    {
        while (incoming.TryDequeue(out var entry))
        {
            entries.Add(entry);
            dirty = true;
        }
        if (entries.Count > Capacity)
            entries.RemoveRange(0, entries.Count - Capacity);
        if (dirty && IsShown)
        {
            dirty = false;
            Redraw();
        }
    }

    /// <summary>Forgets every line kept so far.</summary>
    public void Clear()
    {
        Update();
        entries.Clear();
        Status = "Cleared";
        dirty = true;
        Update();
    }

    /// <summary>The lines that pass the filter, one a line, as they are copied.</summary>
    public string FilteredText()
    {
        var text = new StringBuilder();
        foreach (var entry in entries)
            if (shownLevels[(int)entry.Level])
                text.Append(entry.ToString()).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// Copies the lines that pass the filter to the clipboard; without one, or when it refuses, into
    /// "log-console.txt" in the app's data folder. Answers where the text went.
    /// </summary>
    public string Copy()
    {
        Update();
        string text = FilteredText();
        int count = text.Count(c => c == '\n');
        bool copied = false;
        try
        {
            copied = Clipboard?.SetText(text) ?? false;
        }
        catch (Exception e)
        {
            Log.Warning($"The clipboard refused the console's text: {e.Message}");
        }
        if (copied)
            Status = string.Format(CultureInfo.InvariantCulture, "Copied {0} lines", count);
        else
        {
            string path = Path.Combine(AppPaths.PersistentData, "log-console.txt");
            try
            {
                Directory.CreateDirectory(AppPaths.PersistentData);
                File.WriteAllText(path, text);
                Status = string.Format(CultureInfo.InvariantCulture, "No clipboard: {0} lines written to {1}", count, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Status = "Nothing copied: " + e.Message;
            }
        }
        dirty = true;
        Update();
        return Status;
    }

    /// <summary>Stops keeping lines and removes the console from the screen.</summary>
    public void Dispose()
    {
        if (listening)
            Log.MessageReceived -= onMessage;
        listening = false;
        if (canvas is { IsAttached: true })
            SceneObject.Destroy(canvas.SceneObject);
        canvas = null;
        GC.SuppressFinalize(this);
    }
}
