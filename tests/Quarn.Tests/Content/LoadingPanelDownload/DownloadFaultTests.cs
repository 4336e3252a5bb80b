/*
 * Puts a start through server and download faults and checks what the player is left with and how
 * the next attempt recovers. A header failure is reported as failed and can be retried in the same
 * run, whereas a failed bundle still ends in a finished start and is fetched at the next one.
 * Fault applies once unless told otherwise, so most tests need no reset before the second attempt.
 * Restart replaces only the device; the server and its faults carry on.
 */
namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>The faults a player meets at start: no content server, a broken header, a bundle that fails, the app killed.</summary>
[Collection(typeof(ClassWideState))]
public sealed class DownloadFaultTests : IDisposable
{
    private readonly ContentScope scope = new();

    public void Dispose() => scope.Dispose();

    public enum HeaderFault { ServerDown, Dropped, ErrorStatus, Garbage }

    [Theory]
    [InlineData(HeaderFault.ServerDown)]
    [InlineData(HeaderFault.Dropped)]
    [InlineData(HeaderFault.ErrorStatus)]
    [InlineData(HeaderFault.Garbage)]
    public void HeaderUnavailable_ReportsFailure_AndRetrySucceedsOnceTheServerAnswers(HeaderFault fault)
    {
        var bytes = scope.ServeBundle("a", "1");
        switch (fault)
        {
            case HeaderFault.ServerDown: scope.StopServer(); break;
            case HeaderFault.Dropped: scope.Fault("onlineAssets.txt", drop: true); break;
            case HeaderFault.ErrorStatus: scope.Fault("onlineAssets.txt", status: 503); break;
            case HeaderFault.Garbage: scope.Fault("onlineAssets.txt", garbage: true); break;
        }

        Assert.True(scope.Boot());
        Assert.Equal((0, 1), (scope.Finished, scope.Failed));
        // Without a usable header there is nothing to compare with, so no bundle download may
        // begin.
        Assert.Empty(scope.Started);

        // The other three faults are used up by the first request; only a stopped server has to be
        // brought back, on its former port.
        if (fault == HeaderFault.ServerDown)
            scope.StartServer();
        Assert.True(scope.Retry());

        // Retry does not clear the counters, so the earlier failure is still counted beside the
        // new success.
        Assert.Equal((1, 1), (scope.Finished, scope.Failed));
        Assert.Equal(bytes, scope.DeviceFile("a"));
        Assert.Equal("1", scope.SavedCrc("a"));
    }

    [Fact]
    public void BundleThatFails_LetsTheOthersFinish_AndIsFetchedAgainAtTheNextStart()
    {
        var a = scope.ServeBundle("a", "1");
        var b = scope.ServeBundle("b", "1");
        var c = scope.ServeBundle("c", "1");
        // The fault covers the bundle "b" but not its manifest, and the 200 ms delay makes it fail
        // later than an immediate drop would.
        scope.Fault("b", delayMs: 200, drop: true);

        Assert.True(scope.Boot());

        Assert.Equal((1, 0), (scope.Finished, scope.Failed));
        Assert.Equal(a, scope.DeviceFile("a"));
        Assert.Equal(c, scope.DeviceFile("c"));
        Assert.Null(scope.DeviceFile("b"));
        // With no checksum saved, the next start sees "b" as missing and fetches it with its
        // manifest.
        Assert.Null(scope.SavedCrc("b"));

        scope.Restart();
        Assert.True(scope.Boot());

        Assert.Equal(["b", "b.manifest"], scope.Started);
        Assert.Equal(b, scope.DeviceFile("b"));
        Assert.Equal("1", scope.SavedCrc("b"));
    }

    [Fact]
    public void ChangedBundleThatFails_KeepsItsOldFile_AndIsFetchedAgainAtTheNextStart()
    {
        var old = scope.ServeBundle("a", "1");
        Assert.True(scope.Boot());
        var changed = scope.ServeBundle("a", "2");
        // Set before the restart so that it hits the second start's request for "a".
        scope.Fault("a", status: 500);

        scope.Restart();
        Assert.True(scope.Boot());
        Assert.Equal(old, scope.DeviceFile("a"));
        // The old file and old checksum stay paired. Saving "2" here would make the next start
        // take the old bytes for current.
        Assert.Equal("1", scope.SavedCrc("a"));

        scope.Restart();
        Assert.True(scope.Boot());
        Assert.Equal(changed, scope.DeviceFile("a"));
        Assert.Equal("2", scope.SavedCrc("a"));
    }

    [Fact]
    public void AppKilledDuringTheDownload_NextStartDownloadsTheWholeBatchCleanly()
    {
        var a = scope.ServeBundle("a", "1");
        var b = scope.ServeBundle("b", "1");
        var c = scope.ServeBundle("c", "1");
        // At 120 seconds the delay outlasts the 30-second wait below, so the batch is still open
        // when the device is stopped.
        scope.Fault("b", delayMs: 120_000);
        // Boot would wait for a report that cannot come while "b" hangs, so the panel is started
        // directly, without callbacks.
        scope.Panel.Init(null, null);
        Assert.True(scope.Host.RunUntil(() => scope.DeviceFile("a") != null && scope.DeviceFile("c") != null, 30));

        scope.Restart();
        // The file "a" is complete on disk, yet its checksum is not saved, which is why all three
        // bundles, six files in all, are downloaded again.
        Assert.Null(scope.SavedCrc("a"));
        scope.ResetFaults();
        Assert.True(scope.Boot());

        Assert.Equal(1, scope.Finished);
        Assert.Equal(["a", "a.manifest", "b", "b.manifest", "c", "c.manifest"], scope.Started.Order());
        Assert.Equal([a, b, c], new[] { "a", "b", "c" }.Select(n => scope.DeviceFile(n)!));
        Assert.Equal(["a:1", "b:1", "c:1"], scope.SavedLabels.Order());
        // No partial download may remain beside the finished bundles.
        Assert.Empty(Directory.GetFiles(scope.BundleFolder, "*.part"));
    }
}
