/*
 * Checks how servers start on PostgreSQL: several at once on a new database, one on a schema that
 * is too new, and one with a wrong password. Tests that need the cluster get their options from
 * OptionsAsync, which creates a database for that test or skips it. Versions and Scalar use
 * connections of their own to read or change schema_version without going through a server.
 */
using Npgsql;
using QuarnDevServer.Storage;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>The PostgreSQL provider's own duties: one schema version for every instance, and a password kept out of sight.</summary>
public sealed class PostgresStorageTests(PostgresCluster cluster) : IDisposable
{
    private readonly TempFolder folder = new();

    private async Task<DevServerOptions> OptionsAsync()
    {
        // Assert.Skip throws, so no database is asked of a cluster that is not available.
        if (cluster.MissingReason != null)
            Assert.Skip(cluster.MissingReason);
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        options.Database = await cluster.CreateDatabaseAsync();
        return options;
    }

    [Fact]
    public async Task InstancesStartingAtOnce_MigrateANewDatabaseOnce_ToTheCurrentVersion()
    {
        var options = await OptionsAsync();

        // WhenAll enumerates the lazy Select and so starts all three before waiting for any, which
        // lets their migrations overlap. They share one options object and therefore one database.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => TestServer.StartAsync(options)));
        foreach (var server in servers)
            await server.DisposeAsync();

        Assert.All(servers, s => Assert.Equal("PostgreSQL", s.Server.DatabaseProvider));
        // Compares the whole table: with 7 migrations it must hold exactly [7], so a second row
        // fails as surely as a wrong number.
        Assert.Equal([(long)Migrations.All.Count], Versions(options.Database!));
    }

    [Fact]
    public async Task ADatabaseFromANewerServer_IsRefusedWithAClearReason()
    {
        var options = await OptionsAsync();
        // A first start and stop creates the schema, so that there is a version row to raise above
        // what this server knows.
        await (await TestServer.StartAsync(options)).DisposeAsync();
        Scalar(options.Database!, $"UPDATE schema_version SET version = {Migrations.All.Count + 1}");

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestServer.StartAsync(options));
        Assert.Contains("newer", error.Message);
        Assert.Contains("DevServer:Database", error.Message);
    }

    [Fact]
    public async Task ThePassword_IsNeverLogged_NorInTheFailureOfAWrongOne()
    {
        var options = await OptionsAsync();
        var password = new NpgsqlConnectionStringBuilder(options.Database).Password!;
        // Capturing must begin before the server starts, or the start-up lines would be missed.
        using var log = new LogCapture();
        await (await TestServer.StartAsync(options)).DisposeAsync();
        const string wrong = "wrong-password-0123456789";
        options.Database = new NpgsqlConnectionStringBuilder(options.Database) { Password = wrong }.ToString();

        // ThrowsAny accepts subclasses, which is needed because Npgsql reports a server's refusal
        // as PostgresException.
        var refused = await Assert.ThrowsAnyAsync<NpgsqlException>(() => TestServer.StartAsync(options));

        // Proves that the start-up line was captured; without it the next check would also pass on
        // an empty log.
        Assert.Contains(log.Texts, l => l.Contains("listening on", StringComparison.Ordinal) && l.Contains("PostgreSQL 127.0.0.1:", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, m => (m.Text + m.StackTrace).Contains(password, StringComparison.Ordinal));
        Assert.DoesNotContain(wrong, refused.ToString());
    }

    [Fact]
    public void AMalformedConnectionString_IsRefusedNamingTheSetting()
    {
        // The misspelt keyword makes the string malformed, and the constructor throws before any
        // connection is tried.
        var error = Assert.Throws<ArgumentException>(() => new PostgresDatabase("Host=x;Passwrd=secret-value"));

        Assert.Contains("DevServer:Database", error.Message);
        Assert.DoesNotContain("secret-value", error.Message);
    }

    public void Dispose() => folder.Dispose();

    private static List<long> Versions(string connectionString)
    {
        using var db = new NpgsqlConnection(connectionString);
        db.Open();
        return db.Query("SELECT version FROM schema_version", r => r.GetInt64(0));
    }

    private static long Scalar(string connectionString, string sql)
    {
        using var db = new NpgsqlConnection(connectionString);
        db.Open();
        return db.Scalar<long>(sql);
    }
}
