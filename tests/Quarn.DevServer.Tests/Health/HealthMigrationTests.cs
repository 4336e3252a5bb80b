/*
 * Builds a database as it stood after the first two migrations, fills it with five analytics
 * events and one social event, then runs Migrate and reads the health report back. The SQLite and
 * PostgreSQL tests differ in how they create the old schema and record its version, and share Fill
 * for the rows and Check for the expected numbers.
 */
using Npgsql;
using QuarnDevServer.Health;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Tests.Health;

/// <summary>A database from before the health rollups keeps its events, and their activity shows in the charts.</summary>
public sealed class HealthMigrationTests(PostgresCluster cluster) : IDisposable
{
    private readonly TempFolder folder = new();

    private static void Fill(System.Data.Common.DbConnection db)
    {
        // two devices of the version before: events with no time of their own, platform or parameter note
        foreach (var (device, name, at) in new[]
                 {
                     ("old-a", "sessionStart", 10 * 86400 + 5), ("old-a", "watchVideo", 10 * 86400 + 9), ("old-a", "sessionStart", 11 * 86400 + 1),
                     ("old-b", "sessionStart", 11 * 86400 + 7), ("old-b", "sessionStart", 11 * 86400 + 8),
                 })
            db.Execute("INSERT INTO collected_events (device_id, source, name, params, received_at) VALUES ($d, 'analytics', $n, '{}', $at)",
                ("$d", device), ("$n", name), ("$at", (long)at));
        // 900000 seconds falls on day 10 (900000 / 86400 = 10.4). If social copies counted, day 10
        // would show two sessions instead of one.
        db.Execute("INSERT INTO collected_events (device_id, source, name, params, received_at) VALUES ('old-a', 'social', 'sessionStart', '{}', 900000)");
    }

    private static async Task Check(Database database)
    {
        // The rows went in before the rollups existed, so the numbers below can only come from
        // Migrate working through the old events.
        database.Migrate();
        var report = await HealthQueries.ReportAsync(database, new HealthRange(10, 11, ""), 11);
        // Day 10 has old-a alone, day 11 has both devices. Each is an install on its first day, so
        // installs are 1 and 1, and day 11 has three session starts.
        Assert.Equal([1, 2], report.charts.Single(c => c.id == "active").series[0].values);
        Assert.Equal([1, 1], report.charts.Single(c => c.id == "installs").series[0].values);
        Assert.Equal([1, 3], report.charts.Single(c => c.id == "sessions").series[0].values);
        Assert.Equal([1, 0], report.charts.Single(c => c.id == "ads").series[0].values);
        Assert.Equal(["unknown"], report.platforms);
        var cohort = report.retention[0];
        // Day 10 counted from 1970-01-01 is 1970-01-11. Its one player, old-a, came back on day
        // 11, which gives day1 = 1.
        Assert.Equal(("1970-01-11", 1L, (long?)1), (cohort.cohort, cohort.players, cohort.day1));
    }

    [Fact]
    public async Task OnSqlite_TheOldEventsFillTheRollups()
    {
        var database = new SqliteDatabase(folder.Path);
        using (var db = database.Open())
        {
            db.Execute(Migrations.All[0]);
            db.Execute(Migrations.All[1]);
            // Two matches the two migrations run above, so Migrate has only the later ones left to
            // apply. PostgreSQL keeps the same number in a schema_version table.
            db.Execute("PRAGMA user_version = 2;");
            Fill(db);
        }
        await Check(database);
        database.Release();
    }

    [Fact]
    public async Task OnPostgres_TheOldEventsFillTheRollups()
    {
        // Skip ends the test by throwing, so nothing below runs without a cluster.
        if (cluster.MissingReason != null)
            Assert.Skip(cluster.MissingReason);
        var connection = await cluster.CreateDatabaseAsync();
        using (var db = new NpgsqlConnection(connection))
        {
            db.Open();
            db.Execute(PostgresSql.Schema(Migrations.All[0]));
            db.Execute(PostgresSql.Schema(Migrations.All[1]));
            db.Execute("CREATE TABLE schema_version (version BIGINT NOT NULL); INSERT INTO schema_version (version) VALUES (2)");
            Fill(db);
        }
        var database = new PostgresDatabase(connection);
        await Check(database);
        database.Release();
    }

    public void Dispose() => folder.Dispose();
}
