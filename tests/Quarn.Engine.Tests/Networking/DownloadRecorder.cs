/*
 * Subscribes to both events of a client and keeps what they carried, for tests to assert on
 * afterwards. It has to be created before the download starts, or early events are missed.
 */
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>Records every event of a <see cref="FileDownloadClient"/> with the thread it was raised on.</summary>
internal sealed class DownloadRecorder
{
    public DownloadRecorder(FileDownloadClient client)
    {
        client.DownloadProgressChanged += (sender, e) =>
        {
            Assert.Same(client, sender);
            lock (Progress)
                Progress.Add(e);
            ThreadIds.Add(Environment.CurrentManagedThreadId);
        };
        client.DownloadFileCompleted += (sender, e) =>
        {
            Assert.Same(client, sender);
            // Read inside the handler, because the value at that moment is what tests need.
            BusyInCompletion = client.IsBusy;
            ThreadIds.Add(Environment.CurrentManagedThreadId);
            Completions.Add(e);
            // Set last, so a thread woken by it finds the completion already in the list.
            Completed.Set();
        };
    }

    public List<FileDownloadProgressEventArgs> Progress { get; } = [];

    public List<FileDownloadCompletedEventArgs> Completions { get; } = [];

    public System.Collections.Concurrent.ConcurrentBag<int> ThreadIds { get; } = [];

    public ManualResetEventSlim Completed { get; } = new();

    public bool BusyInCompletion { get; private set; }

    /// <summary>
    /// Fails the test unless exactly one completion was raised, so a duplicate is caught as well as
    /// a missing one.
    /// </summary>
    public FileDownloadCompletedEventArgs Completion => Assert.Single(Completions);
}
