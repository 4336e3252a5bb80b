using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>The request journal: what the server received, for a test or a developer to read.</summary>
public sealed class RequestJournalTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-journal-").FullName;
    private TestServer server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so test servers can run side by side.
    /// </summary>
    public async ValueTask InitializeAsync() => server = await TestServer.StartAsync(new DevServerOptions { Port = 0, DataDir = folder });

    public async ValueTask DisposeAsync()
    {
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task TheRequestJournal_KeepsMethodAndPath_WithTheActionButNoQuery_FromAMark()
    {
        // The count so far serves as the mark, and Since returns what came after it.
        long mark = server.Server.Requests.Received;

        using var listed = await server.Send("/inbox/?list", "{}");
        using var missing = await server.Http.GetAsync(server.BaseAddress + "/media/none.mp4?secret=1", TestContext.Current.CancellationToken);

        // "?list" names an action and becomes part of the path, while "?secret=1" is dropped, so
        // query values do not reach the journal.
        Assert.Equal(["POST /inbox/list", "GET /media/none.mp4"], server.Server.Requests.Since(mark));
        // Two requests followed the mark, so nothing lies beyond mark + 2.
        Assert.Empty(server.Server.Requests.Since(mark + 2));
    }
}
