namespace QuarnDevServer.Hosting;

/// <summary>
/// The method and path of the latest requests the server received, so a test or a developer can see what a client
/// sent. Only the path is kept (no query, no header, no body), and only the last <see cref="Capacity"/> requests.
/// </summary>
public sealed class RequestJournal
{
    /// <summary>How many requests are kept; older ones are dropped.</summary>
    public const int Capacity = 2000;

    private readonly Queue<string> entries = new();
    private long received;

    /// <summary>How many requests arrived since the start, dropped ones included: a mark for <see cref="Since"/>.</summary>
    public long Received
    {
        get
        {
            lock (entries)
                return received;
        }
    }

    /// <summary>The requests ("POST /inbox/list") that arrived after <paramref name="mark"/>, oldest first.</summary>
    public IReadOnlyList<string> Since(long mark)
    {
        lock (entries)
        {
            long first = received - entries.Count;
            return entries.Skip((int)Math.Clamp(mark - first, 0, entries.Count)).ToList();
        }
    }

    internal void Add(string method, string path)
    {
        lock (entries)
        {
            entries.Enqueue(method + " " + path);
            if (entries.Count > Capacity)
                entries.Dequeue();
            received++;
        }
    }
}
