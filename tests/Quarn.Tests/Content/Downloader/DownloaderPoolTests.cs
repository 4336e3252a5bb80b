/*
 * Tests the queue and client pool that NetUtility keeps in static fields. DownloadFile starts a
 * transfer at once while a client is available and otherwise queues it; a client that finishes
 * takes the oldest waiting file, and the batch ends with one all-completed call. Gated routes hold
 * transfers open, so a test can look at the pool while it is busy. Callbacks arrive while the
 * scope's host is run.
 */
using QuarnFramework.Content;

namespace QuarnTests.Content.Downloader;

/// <summary>At most a pool's worth of transfers run; the rest wait and start in order on the clients that finish.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DownloaderPoolTests(DownloadServer server) : IClassFixture<DownloadServer>
{
    /// <summary>
    /// One core is left free, but the result does not drop below 1: 8 cores give 7, and 1 core
    /// still gives 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 7)]
    public void Pool_HasOneClientFewerThanTheCores_AtLeastOne(int cores, int clients) =>
        Assert.Equal(clients, NetUtility.PoolSizeFor(cores));

    [Fact]
    public void TenFilesOnThreeClients_ThreeRun_AndEachCompletionStartsTheOldestWaiting()
    {
        using var scope = new DownloaderScope(server, maxThread: 3);
        // The server is shared by the tests of the class, so a new Guid in each name keeps its
        // gates and arrivals apart from theirs.
        var names = Enumerable.Range(0, 10).Select(i => $"g{i}-{Guid.NewGuid():N}").ToArray();
        var specs = scope.Gated(names);

        foreach (var spec in specs)
            NetUtility.DownloadFile(spec);

        // Read before the host has run, so the started calls come from within DownloadFile; 10
        // files less 3 running leave 7 queued.
        Assert.Equal(names[..3], scope.FilesOf("started"));
        Assert.Equal(7, NetUtility.downloadQueue.Count);
        Assert.True(scope.RunUntil(() => server.GatedArrivals.Count(names.Contains) == 3));
        // Has to be read before the gate opens, because finishing removes the link between this
        // spec and its client.
        var freed = DownloaderScope.ClientOf(specs[1]);

        server.OpenGate(names[1]);
        Assert.True(scope.RunUntil(() => scope.FilesOf("started").Count() == 4));

        // g3 is the oldest waiting file, and it must run on the very client that g1 released.
        Assert.Equal(names[3], scope.FilesOf("started").Last());
        Assert.Same(freed, DownloaderScope.ClientOf(specs[3]));
        foreach (var name in names)
            server.OpenGate(name);
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount > 0));
        // Half a second more gives a surplus all-completed call time to appear before the calls
        // are counted.
        scope.Host.Run(0.5);

        Assert.Equal(names, scope.FilesOf("started"));
        Assert.Equal(10, scope.FilesOf("completed").Count());
        Assert.Equal("all", scope.Events[^1].What);
        Assert.Equal(1, scope.AllCompletedCount);
        Assert.Equal(3, NetUtility.webClients.Count);
        Assert.All(names, n => Assert.Equal(DownloadServer.GatedBody(n), File.ReadAllBytes(Path.Combine(scope.Folder, n))));
    }

    [Fact]
    public void FileRequestedByACompletionCallback_WaitsBehindTheQueuedOnes()
    {
        using var scope = new DownloaderScope(server, maxThread: 1);
        var first = scope.Spec("/file/a.bundle", "a.bundle");
        // Kept and called from the replacement, so that the completion is still recorded.
        var own = first.onComplete;
        first.onComplete = (ds, e) =>
        {
            own!(ds, e);
            // Requested while b.bundle is still queued, so with a single client the order has to
            // be a, b, c, and the batch may not end before c.
            NetUtility.DownloadFile(scope.Spec("/file/c.bundle", "c.bundle"));
        };

        NetUtility.DownloadFile(first);
        NetUtility.DownloadFile(scope.Spec("/file/b.bundle", "b.bundle"));
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));

        Assert.Equal(["a.bundle", "b.bundle", "c.bundle"], scope.FilesOf("started"));
        Assert.Equal(["a.bundle", "b.bundle", "c.bundle"], scope.FilesOf("completed"));
    }

    [Fact]
    public void FileAfterABatch_ReusesTheLastIdleClient_AndAddsNone()
    {
        using var scope = new DownloaderScope(server);
        NetUtility.DownloadFile(scope.Spec("/file/one.bundle", "one.bundle"));
        // The scope passed 0, and the first download replaced it with the size for this machine's
        // cores.
        Assert.Equal(NetUtility.PoolSizeFor(Environment.ProcessorCount), NetUtility.maxThread);
        // Fixed at 3 so that the second file gets a second client even on a machine whose pool
        // would be 1.
        NetUtility.maxThread = 3;
        NetUtility.DownloadFile(scope.Spec("/file/two.bundle", "two.bundle"));
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));
        // Clients keep the order they were added in, so index 1 is the later of the two.
        var last = NetUtility.webClients.GetAt(1).Key;

        var again = scope.Spec("/file/three.bundle", "three.bundle");
        NetUtility.DownloadFile(again);

        // There is room for a third client, yet an idle one is preferred.
        Assert.Equal(2, NetUtility.webClients.Count);
        Assert.Same(last, DownloaderScope.ClientOf(again));
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 2));
        Assert.True(scope.Completion("three.bundle").Completion!.Succeeded);
    }

    [Fact]
    public void CancelAll_EmptiesTheQueue_AndEndsTheRunningAsCancelled_ThenTheBatch()
    {
        using var scope = new DownloaderScope(server, maxThread: 3);
        var names = Enumerable.Range(0, 5).Select(i => $"c{i}-{Guid.NewGuid():N}").ToArray();
        foreach (var spec in scope.Gated(names))
            NetUtility.DownloadFile(spec);
        Assert.True(scope.RunUntil(() => server.GatedArrivals.Count(names.Contains) == 3));

        NetUtility.CancelAll();

        Assert.Empty(NetUtility.downloadQueue);
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount > 0));
        scope.Host.Run(0.5);
        // The two queued files vanish without a started or completed call; the three running ones
        // each complete as cancelled.
        Assert.Equal(names[..3], scope.FilesOf("started"));
        Assert.Equal(3, scope.FilesOf("completed").Count());
        Assert.All(names[..3], n => Assert.True(scope.Completion(n).Completion!.Cancelled));
        Assert.Equal("all", scope.Events[^1].What);
        Assert.Equal(1, scope.AllCompletedCount);
        Assert.Empty(Directory.GetFiles(scope.Folder));
    }

    [Fact]
    public void CleanUpWebClients_ForgetsEveryClient_AndSilencesWhatStillRuns()
    {
        using var scope = new DownloaderScope(server, maxThread: 2);
        var names = new[] { $"r0-{Guid.NewGuid():N}", $"r1-{Guid.NewGuid():N}", $"r2-{Guid.NewGuid():N}" };
        foreach (var spec in scope.Gated(names))
            NetUtility.DownloadFile(spec);
        // Progress from two different files means that both transfers are halfway through, held by
        // their gates.
        Assert.True(scope.RunUntil(() => scope.FilesOf("progress").Distinct().Count() == 2));
        // The event count must not move after the clean-up: unlike CancelAll, it brings neither
        // completions nor an all-completed call.
        int seen = scope.Events.Count;

        NetUtility.CleanUpWebClients();

        Assert.Empty(NetUtility.webClients);
        Assert.Empty(NetUtility.downloadQueue);
        // Silence alone would not show that the transfers stopped, so the server's side of both
        // connections and the unfinished files are checked as well.
        Assert.True(scope.RunUntil(() => server.Disconnected(names[0]).IsCompleted && server.Disconnected(names[1]).IsCompleted));
        Assert.True(scope.RunUntil(() => Directory.GetFiles(scope.Folder).Length == 0), "an unfinished file was left behind");
        scope.Host.Run(0.5);
        Assert.Equal(seen, scope.Events.Count);

        // The pool has to be usable after the clean-up, and starts again with one new client.
        NetUtility.DownloadFile(scope.Spec("/file/fresh.bundle", "fresh.bundle"));
        Assert.True(scope.RunUntil(() => scope.AllCompletedCount == 1));
        Assert.Single(NetUtility.webClients);
        Assert.Equal(DownloadServer.FileBody("fresh.bundle"), File.ReadAllBytes(Path.Combine(scope.Folder, "fresh.bundle")));
    }
}
