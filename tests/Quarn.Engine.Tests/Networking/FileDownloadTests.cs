/*
 * Covers downloads that succeed: the file's content, the progress counts, and the thread and
 * moment at which events are raised. Most tests create a MainThreadLoop first, start a client
 * under it, and let RunUntil deliver events until a condition holds. One test holds back the pump
 * to show that events wait for it, and another runs without a context, where they come from other
 * threads. A DownloadRecorder collects the events for the asserts.
 */
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>A successful download: the whole file at its path, progress up to the final count, events on the starting thread.</summary>
public sealed class FileDownloadTests(ScriptedServer server) : IClassFixture<ScriptedServer>, IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Download_WritesTheCompleteFile_WithProgressUpToTheFinalCount()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var target = folder.File("large.bin");

        client.DownloadFileAsync(new Uri(server.Url("/large")), target);

        // Busy as soon as the call returns, before any event has been delivered.
        Assert.True(client.IsBusy);
        Assert.True(loop.RunUntil(() => events.Completed.IsSet), "the download did not complete");
        Assert.True(events.Completion.Succeeded, events.Completion.Error?.ToString());
        Assert.Equal(ScriptedServer.LargeBody, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ".part"));
        Assert.False(client.IsBusy);
        Assert.NotEmpty(events.Progress);
        // Counts must strictly rise, so a repeated count fails as well as a falling one. The loop
        // starts at 1 because each event is compared with the one before it.
        for (int i = 1; i < events.Progress.Count; i++)
            Assert.True(events.Progress[i].BytesReceived > events.Progress[i - 1].BytesReceived, $"progress event {i} did not advance");
        Assert.All(events.Progress, e => Assert.Equal(ScriptedServer.LargeBody.Length, e.TotalBytesToReceive));
        // The last event has to carry the full length, so a listener's display ends at 100
        // percent.
        Assert.Equal(ScriptedServer.LargeBody.Length, events.Progress[^1].BytesReceived);
        Assert.Equal(100, events.Progress[^1].ProgressPercentage);
    }

    [Fact]
    public void Progress_ArrivesWhileTheTransferRuns()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var id = Guid.NewGuid().ToString("N");

        client.DownloadFileAsync(new Uri(server.Url($"/gated/{id}")), folder.File("gated.bin"));

        // Waits for exactly the first half. The server holds the rest until the gate opens, so
        // this progress can't come from a finished transfer.
        Assert.True(loop.RunUntil(() => events.Progress.Count > 0 && events.Progress[^1].BytesReceived == ScriptedServer.GatedHalf),
            "the first half never showed as progress");
        // Half of the gated body has arrived, which gives 50 percent.
        Assert.Equal(50, events.Progress[^1].ProgressPercentage);
        Assert.Empty(events.Completions);
        Assert.True(client.IsBusy);

        server.OpenGate(id);

        Assert.True(loop.RunUntil(() => events.Completed.IsSet));
        Assert.True(events.Completion.Succeeded);
        Assert.Equal(ScriptedServer.GatedBody, File.ReadAllBytes(folder.File("gated.bin")));
    }

    [Fact]
    public void UnknownLength_ReportsMinusOneTotal()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);

        client.DownloadFileAsync(new Uri(server.Url("/unsized")), folder.File("unsized.bin"));

        Assert.True(loop.RunUntil(() => events.Completed.IsSet));
        Assert.True(events.Completion.Succeeded);
        Assert.Equal(ScriptedServer.UnsizedBody, File.ReadAllBytes(folder.File("unsized.bin")));
        // With no announced length the total is -1 and the percentage stays 0, even in the last
        // event. BytesReceived still counts up to the real size.
        Assert.All(events.Progress, e => Assert.Equal(-1, e.TotalBytesToReceive));
        Assert.All(events.Progress, e => Assert.Equal(0, e.ProgressPercentage));
        Assert.Equal(ScriptedServer.UnsizedBody.Length, events.Progress[^1].BytesReceived);
    }

    [Fact]
    public void Events_AreRaisedOnTheStartingThread_OnlyAtThePump()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        var target = folder.File("ok.txt");

        client.DownloadFileAsync(new Uri(server.Url("/ok")), target);

        // Lets the transfer finish while this thread delivers nothing, which separates the end of
        // the transfer from the raising of its events.
        Assert.True(MainThreadLoop.WaitWithoutPumping(() => client.LastTransfer.IsCompleted), "the transfer did not end");
        Assert.Empty(events.ThreadIds);
        // Still busy although the transfer is over: the client becomes idle only when its
        // completion is delivered.
        Assert.True(client.IsBusy);

        // A single pump has to deliver the progress and the completion together.
        loop.Dispatcher.Pump();

        Assert.True(events.Completed.IsSet);
        Assert.NotEmpty(events.Progress);
        Assert.All(events.ThreadIds, id => Assert.Equal(loop.ThreadId, id));
        Assert.Equal(ScriptedServer.OkText, File.ReadAllText(target));
    }

    [Fact]
    public void WithoutContext_EventsAreRaisedOnAPoolThread()
    {
        // Has to be in place before the download starts, so that the client finds no context to
        // post its events to.
        using var noContext = new NoContext();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);

        client.DownloadFileAsync(new Uri(server.Url("/large")), folder.File("large.bin"));

        // Blocking is fine here because the events don't need this thread. Under a MainThreadLoop
        // the same wait would hold up the pump that raises them.
        Assert.True(events.Completed.Wait(MainThreadLoop.Bound, TestContext.Current.CancellationToken), "the download did not complete");
        Assert.True(events.Completion.Succeeded);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, events.ThreadIds);
        Assert.Equal(ScriptedServer.LargeBody.Length, events.Progress[^1].BytesReceived);
    }

    [Fact]
    public void Completion_FindsTheClientIdle_SoTheNextDownloadStartsThere()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        // Added after the recorder's handler, so it runs second and finds the first completion
        // already counted. The count is 1 only for the first download, so the second completion
        // doesn't start a third.
        client.DownloadFileCompleted += (_, _) =>
        {
            if (events.Completions.Count == 1)
                client.DownloadFileAsync(new Uri(server.Url("/unsized")), folder.File("second.bin"));
        };

        client.DownloadFileAsync(new Uri(server.Url("/ok")), folder.File("first.txt"));

        // Waits on the count, because Completed stays set after the first download.
        Assert.True(loop.RunUntil(() => events.Completions.Count == 2), "the second download did not complete");
        // The recorder reads IsBusy before the handler above starts the next download, so that
        // start can't turn the value true.
        Assert.False(events.BusyInCompletion);
        Assert.All(events.Completions, e => Assert.True(e.Succeeded));
        Assert.Equal(ScriptedServer.UnsizedBody, File.ReadAllBytes(folder.File("second.bin")));
    }

    [Fact]
    public void DownloadWhileBusy_IsRefused()
    {
        using var loop = new MainThreadLoop();
        using var client = new FileDownloadClient();
        var events = new DownloadRecorder(client);
        client.DownloadFileAsync(new Uri(server.Url("/ok")), folder.File("a.txt"));

        // The refusal is thrown straight to the caller and not reported as a completion. The first
        // download isn't disturbed: it still completes below, and nothing is written for the
        // refused one.
        Assert.Throws<InvalidOperationException>(() => client.DownloadFileAsync(new Uri(server.Url("/ok")), folder.File("b.txt")));

        Assert.True(loop.RunUntil(() => events.Completed.IsSet));
        Assert.False(File.Exists(folder.File("b.txt")));
    }
}
