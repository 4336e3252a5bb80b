using QuarnEngine;
using QuarnEngine.Networking;

namespace QuarnFramework.Content;

/// <summary>
/// Downloads files straight to disk, several at a time, on a pool of one client fewer than the processor cores
/// (at least one). A file that finds no free client waits in a first-in first-out queue and starts on the next
/// client that finishes. Progress and completion come through each file's callbacks and the global ones, and
/// <see cref="allCompleted"/> says when the last transfer of a batch has ended.
/// </summary>
/// <remarks>
/// Every transfer must be started on the main thread (from game code or from one of these callbacks): the
/// engine's clients raise their events on the starting thread's context, so all state here is touched by the main
/// thread alone and needs no lock. A file lands at its path only once complete; a failed or cancelled one leaves
/// any earlier file there untouched.
/// </remarks>
public static partial class NetUtility
{
    /// <summary>The batch is over: nothing runs and nothing waits.</summary>
    public static Action? allCompleted;

    /// <summary>Any file ended; called before the file's own <see cref="DownloadSpec.onComplete"/>.</summary>
    public static Action<DownloadSpec, FileDownloadCompletedEventArgs>? oneCompleted;

    /// <summary>Any file started; called after the file's own <see cref="DownloadSpec.onStarted"/>.</summary>
    public static Action<DownloadSpec>? oneStarted;

    /// <summary>Any file progressed; called after the file's own <see cref="DownloadSpec.onProgress"/>.</summary>
    public static Action<DownloadSpec, long, long>? oneProgress;

    /// <summary>Every client ever made, in order of creation, with the file it works on (null when idle).</summary>
    internal static readonly OrderedDictionary<FileDownloadClient, DownloadSpec?> webClients = [];

    /// <summary>Files waiting for a client, oldest first.</summary>
    internal static readonly Queue<DownloadSpec> downloadQueue = new();

    /// <summary>The most clients; 0 until the first download sets it.</summary>
    internal static int maxThread;

    /// <summary>Seconds a transfer may receive nothing before it fails, unless its spec says otherwise.</summary>
    public const double IDLE_TIMEOUT = 30;

    /// <summary>The silence allowed in use: <see cref="IDLE_TIMEOUT"/>, shortened by tests.</summary>
    internal static double idleTimeoutSeconds = IDLE_TIMEOUT;

    /// <summary>Restores the class-wide settings that tests change to their start values.</summary>

    /// <summary>True once the certificate check is installed.</summary>
    internal static bool initialized;

    static NetUtility() => ClassState.Register(typeof(NetUtility), Reset);

    /// <summary>
    /// Back to a downloader that never ran: every client forgotten (a running transfer is cancelled without
    /// events), nothing queued, no global callbacks, the pool size and the certificate check not set yet.
    /// </summary>
    internal static void Reset()
    {
        CleanUpWebClients();
        allCompleted = null;
        oneCompleted = null;
        oneStarted = null;
        oneProgress = null;
        maxThread = 0;
        initialized = false;
        idleTimeoutSeconds = IDLE_TIMEOUT;
    }

    /// <summary>Starts <paramref name="ds"/> on a free client, or queues it. Never fails: every outcome reaches the completion callbacks.</summary>
    public static void DownloadFile(DownloadSpec ds)
    {
        ArgumentNullException.ThrowIfNull(ds);
        InitSslCallback();
        if (maxThread == 0)
            maxThread = PoolSizeFor(Environment.ProcessorCount);
        // Waiting files go first, even when a completion callback finds its client idle for a moment.
        var client = downloadQueue.Count == 0 ? ChooseClient() : null;
        if (client == null)
        {
            downloadQueue.Enqueue(ds);
            return;
        }
        webClients[client] = ds;
        StartDownload(ds, client);
    }

    /// <summary>Empties the queue and cancels every running transfer; each then completes as cancelled.</summary>
    public static void CancelAll()
    {
        downloadQueue.Clear();
        foreach (var (client, spec) in webClients)
        {
            if (spec != null)
                client.CancelAsync();
        }
    }

    /// <summary>
    /// Forgets every client, busy or idle. A transfer still running is cancelled, without any further event, and
    /// the files still waiting are dropped too, so that nothing of an abandoned batch runs into the next one.
    /// </summary>
    public static void CleanUpWebClients()
    {
        foreach (var client in webClients.Keys)
        {
            client.DownloadProgressChanged -= OnDownloadProgressChanged;
            client.DownloadFileCompleted -= OnDownloadFileCompleted;
            client.Dispose();
        }
        webClients.Clear();
        downloadQueue.Clear();
    }

    /// <summary>Clients for a device with <paramref name="processorCount"/> cores: one fewer, at least one.</summary>
    internal static int PoolSizeFor(int processorCount) => Math.Max(1, processorCount - 1);

    /// <summary>The last idle client, else a new one while the pool has room, else null.</summary>
    private static FileDownloadClient? ChooseClient()
    {
        for (int i = webClients.Count - 1; i >= 0; i--)
        {
            var (client, spec) = webClients.GetAt(i);
            if (spec == null)
                return client;
        }
        if (webClients.Count >= maxThread)
            return null;
        var created = new FileDownloadClient();
        created.DownloadProgressChanged += OnDownloadProgressChanged;
        created.DownloadFileCompleted += OnDownloadFileCompleted;
        return created;
    }

    private static void StartDownload(DownloadSpec ds, FileDownloadClient client)
    {
        if (!IsPlainTarget(ds.savePath) || !Uri.TryCreate(ds.url, UriKind.Absolute, out var uri))
        {
            Quarn.Log(QuarnLogType.MgrDownload, "Refused to download {0} to '{1}': the target must be a full file path without . or .. parts, the URL absolute",
                ds.url, ds.savePath);
            CompleteLater(client, new FileDownloadException($"Refused to download '{ds.url}' to '{ds.savePath}'"));
            return;
        }
        client.DownloadFileAsync(uri, ds.savePath, ds.check ?? new FileDownloadCheck { IdleTimeout = TimeSpan.FromSeconds(idleTimeoutSeconds) });
        Invoke(ds.onStarted, ds);
        Invoke(oneStarted, ds);
    }

    /// <summary>
    /// True for a fully qualified path to a file with no "." or ".." part, so that a name joined onto a folder
    /// cannot lead out of it.
    /// </summary>
    internal static bool IsPlainTarget(string? path)
    {
        if (string.IsNullOrEmpty(path) || !Path.IsPathFullyQualified(path) || Path.GetFileName(path).Length == 0)
            return false;
        foreach (var part in path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]))
        {
            if (part is "." or "..")
                return false;
        }
        return true;
    }

    /// <summary>Ends a transfer that never started the way a client would: through the starting thread's context.</summary>
    private static void CompleteLater(FileDownloadClient client, Exception error)
    {
        var args = new FileDownloadCompletedEventArgs(error, cancelled: false);
        var context = SynchronizationContext.Current;
        if (context != null)
            context.Post(_ => OnDownloadFileCompleted(client, args), null);
        else
            ThreadPool.QueueUserWorkItem(_ => OnDownloadFileCompleted(client, args));
    }

    private static void OnDownloadProgressChanged(object? sender, FileDownloadProgressEventArgs e)
    {
        if (sender is not FileDownloadClient client || !webClients.TryGetValue(client, out var ds) || ds == null)
            return;
        Invoke(ds.onProgress, ds, e.BytesReceived, e.TotalBytesToReceive);
        Invoke(oneProgress, ds, e.BytesReceived, e.TotalBytesToReceive);
    }

    private static void OnDownloadFileCompleted(object? sender, FileDownloadCompletedEventArgs e)
    {
        if (sender is not FileDownloadClient client || !webClients.TryGetValue(client, out var ds) || ds == null)
            return;
        webClients[client] = null;
        Invoke(oneCompleted, ds, e);
        Invoke(ds.onComplete, ds, e);
        // A callback may have forgotten the clients, or already given this one the next file.
        if (!webClients.TryGetValue(client, out var now) || now != null)
            return;
        if (downloadQueue.Count == 0)
        {
            if (AllIdle())
                Invoke(allCompleted);
            return;
        }
        var next = downloadQueue.Dequeue();
        webClients[client] = next;
        StartDownload(next, client);
    }

    private static bool AllIdle()
    {
        foreach (var (_, spec) in webClients)
        {
            if (spec != null)
                return false;
        }
        return true;
    }

    // A failing callback must not leave the pool and the queue half-updated: the batch would never end.
    private static void Invoke(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(NetUtility)} callback");
        }
    }

    private static void Invoke<T>(Action<T>? callback, T value)
    {
        try
        {
            callback?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(NetUtility)} callback");
        }
    }

    private static void Invoke<T1, T2>(Action<T1, T2>? callback, T1 first, T2 second)
    {
        try
        {
            callback?.Invoke(first, second);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(NetUtility)} callback");
        }
    }

    private static void Invoke<T1, T2, T3>(Action<T1, T2, T3>? callback, T1 first, T2 second, T3 third)
    {
        try
        {
            callback?.Invoke(first, second, third);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{nameof(NetUtility)} callback");
        }
    }
}
