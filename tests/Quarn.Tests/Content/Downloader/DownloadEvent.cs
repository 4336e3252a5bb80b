using QuarnEngine.Networking;

namespace QuarnTests.Content.Downloader;

/// <summary>One callback of the downloader: which one, for which file, with what, on which thread.</summary>
/// <param name="What">"started", "progress", "completed" (the file's own), "one started", "one progress", "one completed", "all".</param>
public sealed record DownloadEvent(string What, string File, long Bytes, long Total, FileDownloadCompletedEventArgs? Completion, int Thread);
