using System.Text;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Collector;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The desktop channels' outbox: every event is appended to a buffer file in the data folder and sent to the
/// backend's collector in batches, oldest first. A batch leaves the file only once the collector has taken it;
/// while the collector is down, slow or failing, events wait (retried with back-off) up to
/// <see cref="MaxBufferedEvents"/>, past which the oldest are dropped and counted. Each event carries an id, so a
/// batch that is sent again after a lost answer is kept once. <see cref="Enqueue"/> is safe from any thread;
/// <see cref="Tick"/> runs on the main thread.
/// </summary>
public sealed class EventCollector : IDisposable
{
    /// <summary>Events kept while the collector cannot be reached.</summary>
    public const int MaxBufferedEvents = 10_000;

    /// <summary>Events sent in one request.</summary>
    public const int BatchSize = 500;

    private const double SendInterval = 1;
    private const double FirstRetry = 2;
    private const double LongestRetry = 60;

    private readonly Lock gate = new();
    private readonly string bufferPath;
    private readonly Func<string> deviceId;
    private readonly string idPrefix = Guid.NewGuid().ToString("N")[..12];
    private readonly List<CollectedEvent> pending = [];
    private StreamWriter? writer;
    private long sequence;
    private int droppedSinceLog;
    private long droppedTotal;
    private bool rewrite;
    // After Dispose (the quit path) nothing ticks any more: every late event is written through at once.
    private bool closed;
    private HashSet<string>? inFlight;
    private double nextSend;
    private double retryDelay = FirstRetry;

    /// <summary>The platform the batches name: the operating system this build runs on.</summary>
    public static string Platform { get; } =
        OperatingSystem.IsAndroid() ? "android" : OperatingSystem.IsIOS() ? "ios" : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsLinux() ? "linux" : "other";

    public EventCollector(string bufferPath, Func<string> deviceId)
    {
        this.bufferPath = bufferPath ?? throw new ArgumentNullException(nameof(bufferPath));
        this.deviceId = deviceId ?? throw new ArgumentNullException(nameof(deviceId));
        LoadBuffer();
    }

    /// <summary>Events waiting to be sent.</summary>
    public int Pending
    {
        get
        {
            lock (gate)
                return pending.Count;
        }
    }

    /// <summary>Events dropped because the buffer was full, since start.</summary>
    public long Dropped => Interlocked.Read(ref droppedTotal);

    /// <summary>Whether the last send failed; events are kept for the next attempt.</summary>
    public bool Offline { get; private set; }

    /// <summary>Queues one event; <paramref name="paramsJson"/> is its parameters as a JSON object.</summary>
    public void Enqueue(string source, string name, string paramsJson)
    {
        var record = new CollectedEvent { source = source, name = name, @params = paramsJson, at = DeviceClock.UtcNow.ToUnixTimeSeconds() };
        lock (gate)
        {
            record.id = idPrefix + "-" + (++sequence).ToString(System.Globalization.CultureInfo.InvariantCulture);
            pending.Add(record);
            if (pending.Count > MaxBufferedEvents)
            {
                int over = pending.Count - MaxBufferedEvents;
                pending.RemoveRange(0, over);
                droppedSinceLog += over;
                Interlocked.Add(ref droppedTotal, over);
                rewrite = true;
                return;
            }
            try
            {
                var output = Writer();
                output.WriteLine(RecordJson.ToJson(record));
                if (closed)
                    output.Flush();
            }
            catch (IOException)
            {
                rewrite = true;
            }
        }
    }

    /// <summary>Once a frame: writes the buffer through, reports drops, and sends the next batch when due.</summary>
    public void Tick(double now)
    {
        int dropped;
        CollectedEvent[]? batch = null;
        lock (gate)
        {
            dropped = droppedSinceLog;
            droppedSinceLog = 0;
            if (rewrite)
                RewriteBuffer();
            else
                writer?.Flush();
            if (inFlight == null && pending.Count > 0 && now >= nextSend)
            {
                batch = pending.Take(BatchSize).ToArray();
                inFlight = batch.Select(e => e.id).ToHashSet();
            }
        }
        if (dropped > 0)
            Log.Warning($"Tracking buffer full ({MaxBufferedEvents} events): dropped the {dropped} oldest, {Dropped} in all");
        if (batch != null)
            Send(batch, now);
    }

    /// <summary>Writes every waiting event to the buffer file now (pause and quit).</summary>
    public void Flush()
    {
        lock (gate)
        {
            if (rewrite)
                RewriteBuffer();
            else
                writer?.Flush();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            closed = true;
            if (rewrite)
                RewriteBuffer();
            writer?.Dispose();
            writer = null;
        }
    }

    private void Send(CollectedEvent[] batch, double now)
    {
        var request = new CollectRequest { device_id = deviceId(), platform = Platform, events = batch };
        BackendCalls.Post<CollectResponse>(BackendRoutes.Collect.Path, request,
            _ => Sent(now),
            reason => Failed(reason, now));
    }

    private void Sent(double now)
    {
        lock (gate)
        {
            var sent = inFlight;
            inFlight = null;
            if (sent != null)
                pending.RemoveAll(e => sent.Contains(e.id));
            rewrite = true;
            RewriteBuffer();
            // More waiting: the next batch goes at once, else the next events are gathered for a second.
            nextSend = pending.Count > 0 ? now : now + SendInterval;
        }
        if (Offline)
            Log.Info("Tracking collector reachable again; sending the buffered events");
        Offline = false;
        retryDelay = FirstRetry;
    }

    private void Failed(string reason, double now)
    {
        lock (gate)
        {
            inFlight = null;
            nextSend = now + retryDelay;
        }
        if (!Offline)
            Log.Warning($"Tracking collector not reachable ({reason}); {Pending} events kept for later");
        Offline = true;
        retryDelay = Math.Min(retryDelay * 2, LongestRetry);
    }

    private StreamWriter Writer()
    {
        if (writer != null)
            return writer;
        Directory.CreateDirectory(Path.GetDirectoryName(bufferPath)!);
        writer = new StreamWriter(new FileStream(bufferPath, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
        return writer;
    }

    // Under the gate: the file becomes exactly the waiting events, through a temporary file so a crash leaves one or the other.
    private void RewriteBuffer()
    {
        writer?.Dispose();
        writer = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(bufferPath)!);
            string temp = bufferPath + ".tmp";
            using (var output = new StreamWriter(temp, false, new UTF8Encoding(false)))
            {
                foreach (var e in pending)
                    output.WriteLine(RecordJson.ToJson(e));
            }
            File.Move(temp, bufferPath, true);
            rewrite = false;
        }
        catch (IOException e)
        {
            Log.Warning($"Tracking buffer could not be written: {e.Message}");
        }
    }

    private void LoadBuffer()
    {
        if (!File.Exists(bufferPath))
            return;
        int unreadable = 0;
        foreach (string line in File.ReadLines(bufferPath))
        {
            if (line.Length == 0)
                continue;
            if (RecordJson.TryFromJson<CollectedEvent>(line, out var record, out _) && record != null && record.name.Length > 0)
                pending.Add(record);
            else
                unreadable++;
        }
        if (pending.Count > MaxBufferedEvents)
        {
            int over = pending.Count - MaxBufferedEvents;
            droppedSinceLog += over;
            Interlocked.Add(ref droppedTotal, over);
            pending.RemoveRange(0, over);
        }
        if (unreadable > 0)
            Log.Warning($"Tracking buffer: {unreadable} unreadable lines skipped");
        Log.Info($"Tracking buffer: {pending.Count} events from the last run to send");
        rewrite = true;
    }
}
