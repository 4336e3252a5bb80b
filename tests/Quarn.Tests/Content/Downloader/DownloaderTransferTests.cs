/*
 * Follows single transfers from DownloadFile to their callbacks and files, using the event list
 * that DownloaderScope records. It covers the callback order, failures by status, broken
 * connection and closed port, callbacks that throw, and save paths that are refused. A transfer
 * that fails or is refused still reports a completion, which lets the batch reach its
 * all-completed call.
 */
using System.Net;
using System.Net.Sockets;
using QuarnEngine;
using QuarnEngine.Networking;
using QuarnFramework.Content;

namespace QuarnTests.Content.Downloader;

/// <summary>What one transfer reports, in which order and on which thread; how failures end; what is refused.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DownloaderTransferTests(DownloadServer server) : IClassFixture<DownloadServer>
{
    [Fact]
    public void Transfer_ReportsToTheFileThenToTheGlobalCallbacks_OnTheMainThread()
    {
        using var scope = new DownloaderScope(server);
        var id = $"p-{Guid.NewGuid():N}";
        var spec = scope.Gated(id)[0];
        // The server sends 32768 of 65536 bytes and then waits for the gate, so progress at
        // exactly this count shows a report made in mid-transfer.
        int half = DownloadServer.GatedSize / 2;

        NetUtility.DownloadFile(spec);
        Assert.True(scope.RunUntil(() => scope.Events.Any(e => e.What == "one progress" && e.Bytes == half)));
        Assert.DoesNotContain(scope.Events, e => e.What == "completed");
        server.OpenGate(id);
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));

        var kinds = scope.Events.Select(e => e.What).ToArray();
        Assert.Equal(["started", "one started"], kinds[..2]);
        // The order turns round at the end: started and progress go to the file first, but
        // completion goes to the global callback first, then to the file, and then the batch ends.
        Assert.Equal(["completed", "all"], kinds[^2..]);
        Assert.Equal("one completed", kinds[^3]);
        var progress = scope.Events.Where(e => e.What.EndsWith("progress", StringComparison.Ordinal)).ToArray();
        // Builds the expected alternation from the number of events: 4 progress events must read
        // progress, one progress, progress, one progress.
        Assert.Equal(Enumerable.Repeat(new[] { "progress", "one progress" }, progress.Length / 2).SelectMany(p => p), progress.Select(e => e.What));
        Assert.All(progress, e => Assert.Equal(DownloadServer.GatedSize, e.Total));
        Assert.Equal(DownloadServer.GatedSize, progress[^1].Bytes);
        Assert.All(scope.Events, e => Assert.Equal(Environment.CurrentManagedThreadId, e.Thread));
        Assert.True(scope.Completion(id).Completion!.Succeeded);
        Assert.Equal(DownloadServer.GatedBody(id), File.ReadAllBytes(spec.savePath));
    }

    [Fact]
    public void BatchWhoseEveryTransferFails_StillEnds_AndLeavesEarlierFilesUntouched()
    {
        using var scope = new DownloaderScope(server, maxThread: 2);
        // Nothing listens on this port, so the fourth transfer fails without any HTTP answer.
        int closed = LoopbackServer.ClosedPort();
        var specs = new[]
        {
            scope.Spec("/status/404", "missing.bundle"),
            scope.Spec("/status/500", "broken.bundle"),
            scope.Spec("/drop", "dropped.bundle"),
            scope.Spec("/file/x", "unreachable.bundle"),
        };
        specs[3].url = $"http://127.0.0.1:{closed}/file/x";
        // Old content is put at each target, so that a failed transfer which touched the file
        // would show.
        foreach (var spec in specs)
            File.WriteAllText(spec.savePath, "the old " + Path.GetFileName(spec.savePath));

        foreach (var spec in specs)
            NetUtility.DownloadFile(spec);
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount > 0));
        scope.Host.Run(0.5);

        Assert.Equal(1, scope.AllCompletedCount);
        Assert.Equal("all", scope.Events[^1].What);
        // Looked up by file name, so the errors stand in the order of the specs, whichever
        // transfer ended first.
        var errors = specs.Select(s => (FileDownloadException)scope.Completion(Path.GetFileName(s.savePath)).Completion!.Error!).ToArray();
        // The dropped and the unreachable transfer have no failing HTTP status to report and give
        // 0.
        Assert.Equal([404, 500, 0, 0], errors.Select(e => e.StatusCode));
        Assert.All(specs, s => Assert.Equal("the old " + Path.GetFileName(s.savePath), File.ReadAllText(s.savePath)));
        // Four targets and four files: no partial download stays in the folder.
        Assert.Equal(specs.Length, Directory.GetFiles(scope.Folder).Length);
    }

    [Fact]
    public void FailingCallback_IsLogged_AndTheBatchGoesOn()
    {
        using var scope = new DownloaderScope(server, maxThread: 1);
        using var log = new LogCapture("handler broke");
        // Replaces the scope's recorder, so no one completed event appears in this test.
        NetUtility.oneCompleted = (_, _) => throw new InvalidOperationException("handler broke");
        NetUtility.DownloadFile(scope.Spec("/file/first.bundle", "first.bundle"));
        NetUtility.DownloadFile(scope.Spec("/file/second.bundle", "second.bundle"));

        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));

        // The file's own callback runs after the global one, so both entries show that the
        // exception did not cut it off.
        Assert.Equal(["first.bundle", "second.bundle"], scope.FilesOf("completed"));
        Assert.Equal(2, log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// Dots count only when they make up a whole path part: a..b.bundle passes, while a part that
    /// is . or .. does not. A doubled slash is accepted, but a path ending in a slash names no
    /// file. GetTempPath already ends with a separator, so the parts are simply joined.
    /// </summary>
    [Theory]
    [InlineData("Bundle/a.bundle", true)]
    [InlineData("Bundle//a.bundle", true)]
    [InlineData("Bundle/a..b.bundle", true)]
    [InlineData("Bundle/../a.bundle", false)]
    [InlineData("Bundle/../../../etc/a.bundle", false)]
    [InlineData("Bundle/./a.bundle", false)]
    [InlineData("Bundle/", false)]
    public void TargetInsideAFolder_IsAFullPathWithoutDotParts(string relative, bool plain) =>
        Assert.Equal(plain, NetUtility.IsPlainTarget(Path.GetTempPath() + relative));

    [Theory]
    [InlineData("a.bundle")]
    [InlineData("Bundle/a.bundle")]
    [InlineData("")]
    [InlineData(null)]
    public void RelativeOrMissingTarget_IsRefused(string? path) =>
        Assert.False(NetUtility.IsPlainTarget(path));

    [Fact]
    public void RefusedTarget_IsLogged_NeverWritten_AndEndsThroughTheCompletion()
    {
        using var scope = new DownloaderScope(server);
        using var log = new LogCapture();
        var escape = scope.Spec("/file/evil.bundle", "evil.bundle");
        // Resolves to a file beside the Bundle folder, while its last part, evil.bundle, is still
        // the name the events are recorded under.
        escape.savePath = scope.Folder + "/../evil.bundle";
        var good = scope.Spec("/file/good.bundle", "good.bundle");

        NetUtility.DownloadFile(escape);
        NetUtility.DownloadFile(good);
        // The first all-completed call has to wait for the good file too, so the refusal before it
        // must not end the batch early.
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));

        Assert.False(File.Exists(Path.GetFullPath(escape.savePath)));
        Assert.NotNull(scope.Completion("evil.bundle").Completion!.Error);
        // The refusal comes before the transfer starts, so there is a completion without a started
        // call.
        Assert.DoesNotContain(scope.Events, e => e.What == "started" && e.File == "evil.bundle");
        Assert.True(scope.Completion("good.bundle").Completion!.Succeeded);
        Assert.Contains(log.Texts, l => l.StartsWith("MgrDownload: Refused", StringComparison.Ordinal) && l.Contains("evil.bundle"));
        Assert.Equal("all", scope.Events[^1].What);
    }
}
