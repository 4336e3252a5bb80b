using Npgsql;
using QuarnDevServer.Push;
using QuarnWire.Push;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>
/// On PostgreSQL a device's open stream hears of a message through the database's notifications, from whichever
/// instance queued it, and still gets it when the instance's listening connection is cut.
/// </summary>
public sealed class PushAcrossInstancesTests(PostgresCluster cluster) : IAsyncLifetime
{
    private readonly TempFolder folder = new();
    private DevServerOptions options = null!;
    private TestServer server = null!;

    public async ValueTask InitializeAsync()
    {
        if (cluster.MissingReason != null)
            return;
        options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        options.Database = await cluster.CreateDatabaseAsync();
        server = await TestServer.StartAsync(options);
    }

    private void RequirePostgres()
    {
        if (cluster.MissingReason != null)
            Assert.Skip(cluster.MissingReason);
    }

    private Task<PushMessageList> Stream(string device, int waitSeconds = 25) =>
        server.Call<PushMessageList>("/push/stream", new PushPollRequest { device_id = device, wait_seconds = waitSeconds });

    [Fact]
    public async Task AMessageAnnouncedInTheDatabase_WakesTheStream_WhoeverQueuedIt()
    {
        RequirePostgres();
        var device = Ids.New("device");
        var stream = Stream(device);
        await WhenTheStreamHasLooked();
        // a stream of a device that gets nothing, shorter: a stream that only looked at the end of its wait would answer after it
        var quiet = Stream(Ids.New("quiet"), waitSeconds: 3);

        // as a third instance does it: the row and its announcement, in one transaction
        await using (var db = await Connect())
        {
            await using var transaction = await db.BeginTransactionAsync(TestContext.Current.CancellationToken);
            await Run(db, "INSERT INTO push_messages (device_id, gift_id, created_at) VALUES (@device, 'from-afar', 0)", device);
            await Run(db, $"SELECT pg_notify('{PushListener.Channel}', @device)", device);
            await transaction.CommitAsync(TestContext.Current.CancellationToken);
        }

        Assert.Same(stream, await Task.WhenAny(stream, quiet));
        Assert.Equal("from-afar", Assert.Single((await stream).messages!).giftID);
        Assert.Empty((await quiet).messages!);
    }

    [Fact]
    public async Task AMessage_StillReachesTheStream_WhenTheListeningConnectionIsCut()
    {
        RequirePostgres();
        var device = Ids.New("device");
        await using var other = await TestServer.StartAsync(options);
        await using (var db = await Connect())
            await Run(db, "SELECT pg_terminate_backend(pid) FROM pg_stat_activity WHERE datname = current_database() AND query LIKE 'LISTEN%'", null);

        var stream = Stream(device);
        await other.Call<PushSendResult>("/admin/push", new PushSend { device_id = device, message = new PushMessage { giftID = "after-the-cut" } });

        Assert.Equal("after-the-cut", Assert.Single((await stream).messages!).giftID);
    }

    public async ValueTask DisposeAsync()
    {
        if (server != null)
            await server.DisposeAsync();
        folder.Dispose();
    }

    // the server listens, and the stream has looked for messages once (the only look at them in this database)
    private async Task WhenTheStreamHasLooked()
    {
        await using var db = await Connect();
        while (true)
        {
            await using var command = new NpgsqlCommand(
                "SELECT COUNT(*) FILTER (WHERE query LIKE 'LISTEN%') * COUNT(*) FILTER (WHERE query LIKE '%FROM push_messages%') " +
                "FROM pg_stat_activity WHERE datname = current_database() AND pid <> pg_backend_pid()", db);
            if ((long)(await command.ExecuteScalarAsync(TestContext.Current.CancellationToken))! > 0)
                return;
            await Task.Delay(20, TestContext.Current.CancellationToken);
        }
    }

    private async Task<NpgsqlConnection> Connect()
    {
        var db = new NpgsqlConnection(options.Database);
        await db.OpenAsync(TestContext.Current.CancellationToken);
        return db;
    }

    private static async Task Run(NpgsqlConnection db, string sql, string? device)
    {
        await using var command = new NpgsqlCommand(sql, db);
        if (device != null)
            command.Parameters.AddWithValue("device", device);
        await command.ExecuteNonQueryAsync(TestContext.Current.CancellationToken);
    }
}
