/*
 * Starts the app repeatedly against one backend that serves a private copy of the built content,
 * and compares what the app keeps in its Bundle folder from start to start. A first start fills
 * that folder, the served copy may then be changed or a fault set, and a later start is judged
 * against the first. Checksums tell which version of a bundle is kept, write times whether a file
 * was written again. The copy is deleted in the finally block, which runs before the backend is
 * disposed.
 */
namespace QuarnEndToEnd.Tests;

/// <summary>The start-up content download across starts of the app, against a content folder the test changes.</summary>
public sealed class ContentDownloadTests
{
    /// <summary>
    /// The new Guid gives the copy a folder of its own; CopyTo does not overwrite and would throw
    /// on files already there. The caller deletes ContentRoot.
    /// </summary>
    private static Backend NewBackend()
    {
        string root = Path.Combine(Path.GetTempPath(), "quarn-e2e-content-" + Guid.NewGuid().ToString("N"));
        return new Backend { ConsentArea = false, ContentRoot = ContentServer.CopyTo(root) };
    }

    [Fact]
    public async Task SecondStart_DownloadsNothing()
    {
        await using var backend = NewBackend();
        await backend.InitializeAsync();
        try
        {
            var first = await AppRun.StartAsync(backend.HeadlessArgs());
            var afterFirst = ContentServer.WriteTimes(backend.AppData);
            var second = await AppRun.StartAsync(backend.HeadlessArgs());

            Assert.True(first.ReachedReady, first.Log);
            Assert.True(second.ReachedReady, second.Log);
            // Two empty lists would compare equal below, so this makes sure the first start kept
            // something.
            Assert.NotEmpty(afterFirst);
            Assert.Equal(afterFirst, ContentServer.WriteTimes(backend.AppData));
        }
        finally
        {
            Directory.Delete(backend.ContentRoot!, recursive: true);
        }
    }

    [Fact]
    public async Task ChangedBundle_IsDownloadedAtNextStart_AndOnlyIt()
    {
        await using var backend = NewBackend();
        await backend.InitializeAsync();
        try
        {
            await AppRun.StartAsync(backend.HeadlessArgs());
            var before = ContentServer.WriteTimes(backend.AppData);
            uint changed = ContentServer.ChangeTextBundle(backend.ContentRoot!, "db", "Building");

            var run = await AppRun.StartAsync(backend.HeadlessArgs());

            Assert.True(run.ReachedReady, run.Log);
            Assert.Equal(changed, ContentServer.Kept(backend.AppData)["db"]);
            var after = ContentServer.WriteTimes(backend.AppData);
            // The prefix also leaves out companions such as db.manifest. A file that is gone after
            // the second start fails too, as after[k] throws.
            Assert.All(before.Keys.Where(k => !k.StartsWith("db", StringComparison.Ordinal)), k => Assert.Equal(before[k], after[k]));
        }
        finally
        {
            Directory.Delete(backend.ContentRoot!, recursive: true);
        }
    }

    [Fact]
    public async Task BundleFailingMidDownload_OthersGoOn_AndItIsFetchedAtTheNextStart()
    {
        await using var backend = NewBackend();
        await backend.InitializeAsync();
        try
        {
            await AppRun.StartAsync(backend.HeadlessArgs());
            var original = ContentServer.Kept(backend.AppData);
            uint newDb = ContentServer.ChangeTextBundle(backend.ContentRoot!, "db", "Building");
            uint newModel = ContentServer.ChangeTextBundle(backend.ContentRoot!, "model", "BuildingModels");
            // The fault is set for one request, so it hits the failing start and leaves the one
            // after it free to fetch db.
            await backend.FaultAsync($"/android/live/{ContentServer.Version}/db", drop: true, times: 1);

            var failing = await AppRun.StartAsync(backend.HeadlessArgs());
            var afterFailure = ContentServer.Kept(backend.AppData);
            var next = await AppRun.StartAsync(backend.HeadlessArgs());
            var afterNext = ContentServer.Kept(backend.AppData);

            // Both bundles changed on the server: db must still have its old bytes, while model
            // must already have the new ones.
            Assert.Equal(original["db"], afterFailure["db"]);
            Assert.Equal(newModel, afterFailure["model"]);
            Assert.True(next.ReachedReady, next.Log);
            Assert.Equal(newDb, afterNext["db"]);
            Assert.False(File.Exists(Path.Combine(backend.AppData, "Bundle", "db.part")), failing.Log);
        }
        finally
        {
            Directory.Delete(backend.ContentRoot!, recursive: true);
        }
    }

    [Fact]
    public async Task AppKilledDuringTheDownload_NextStartIsClean_AndFetchesTheBundle()
    {
        await using var backend = NewBackend();
        await backend.InitializeAsync();
        try
        {
            await AppRun.StartAsync(backend.HeadlessArgs());
            uint newDb = ContentServer.ChangeTextBundle(backend.ContentRoot!, "db", "Building");
            // The 30-second delay outlasts the 7-second limit of the next run, so the app is
            // stopped while db is still held back. Being set for one request, it does not slow the
            // start after that.
            await backend.FaultAsync($"/android/live/{ContentServer.Version}/db", times: 1, delayMs: 30000);

            var killed = await AppRun.StartAsync(backend.HeadlessArgs(), limitSeconds: 7);
            var next = await AppRun.StartAsync(backend.HeadlessArgs());

            Assert.Equal(-1, killed.ExitCode);
            Assert.True(next.ReachedReady, next.Log);
            Assert.Equal(newDb, ContentServer.Kept(backend.AppData)["db"]);
            Assert.False(File.Exists(Path.Combine(backend.AppData, "Bundle", "db.part")));
        }
        finally
        {
            Directory.Delete(backend.ContentRoot!, recursive: true);
        }
    }
}
