using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Networking;
using QuarnFramework.Content;

namespace QuarnTests.Content.Downloader;

/// <summary>
/// A headless host and a fresh download folder, with every callback, global and per file, written to one ordered <see cref="Events"/> list.
/// </summary>
internal sealed class DownloaderScope : IDisposable
{
    public DownloaderScope(DownloadServer server, int maxThread = 0)
    {
        Server = server;
        Host = new HeadlessHost();
        Folder = Directory.CreateDirectory(Path.Combine(AppPaths.PersistentData, "Bundle")).FullName;
        NetUtility.maxThread = maxThread;
        NetUtility.oneStarted = ds => Record("one started", ds);
        NetUtility.oneProgress = (ds, bytes, total) => Record("one progress", ds, bytes, total);
        NetUtility.oneCompleted = (ds, e) => Record("one completed", ds, completion: e);
        NetUtility.allCompleted = () => Events.Add(new("all", "", 0, 0, null, Environment.CurrentManagedThreadId));
    }

    public DownloadServer Server { get; }

    public HeadlessHost Host { get; }

    public string Folder { get; }

    public List<DownloadEvent> Events { get; } = [];

    public int AllCompletedCount => Events.Count(e => e.What == "all");

    /// <summary>A spec for <paramref name="route"/> saved as <paramref name="file"/> in the folder, its own callbacks recorded.</summary>
    public DownloadSpec Spec(string route, string file) => new()
    {
        url = Server.Url(route),
        savePath = Path.Combine(Folder, file),
        crc = "crc-" + file,
        onStarted = ds => Record("started", ds),
        onProgress = (ds, bytes, total) => Record("progress", ds, bytes, total),
        onComplete = (ds, e) => Record("completed", ds, completion: e),
    };

    /// <summary>Specs for /gated/{name}, saved under the same names.</summary>
    public DownloadSpec[] Gated(params string[] names) => names.Select(n => Spec($"/gated/{n}", n)).ToArray();

    public IEnumerable<string> FilesOf(string what) => Events.Where(e => e.What == what).Select(e => e.File);

    public DownloadEvent Completion(string file) => Events.Single(e => e.What == "completed" && e.File == file);

    /// <summary>The client working on <paramref name="spec"/>, or null.</summary>
    public static FileDownloadClient? ClientOf(DownloadSpec spec) =>
        NetUtility.webClients.FirstOrDefault(pair => pair.Value == spec).Key;

    public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, timeoutSeconds: 20);

    public void Dispose() => Host.Dispose();

    private void Record(string what, DownloadSpec ds, long bytes = 0, long total = 0, FileDownloadCompletedEventArgs? completion = null) =>
        Events.Add(new(what, Path.GetFileName(ds.savePath), bytes, total, completion, Environment.CurrentManagedThreadId));
}
