using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Data.Sqlite;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;

namespace QuarnBenchmarks;

/// <summary>
/// <see cref="Main.Save"/> (player record, then tracking record, each written and made durable on its own) against
/// a raw SQLite upsert of the same two texts, each in its own committed transaction, on a file with the same
/// journal settings (WAL, synchronous FULL). Both write to the same disk.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private HeadlessHost host = null!;
    private Main main = null!;
    private SqliteConnection raw = null!;
    private SqliteCommand upsert = null!;
    private SqliteParameter key = null!;
    private SqliteParameter value = null!;
    private string userJson = "";
    private string trackingJson = "";
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarn-save-bench-").FullName;
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "app") });
        main = new SceneObject("Main").AddComponent<Main>();
        main.Load();
        // a player some way into the game, so the texts have the length of a real save
        main.userData.SetReferralData("a1b2c3d4e5f6", ["https://quarn.example/r/a1b2c3", "https://quarn.example/r/d4e5f6"]);
        main.userData.progress.currentMoney = 123_456_789.25;
        main.userData.progress.lifetimeEarning = 987_654_321.5;
        main.userData.progress.buff.adMultiplierTimer.Set(1800, 1_767_225_600);
        main.TrackingRecord = new TrackingData { playTimeTotalInSeconds = 86_400, installBuildVersion = "1.0.0", startingTime = 1_767_225_600 };
        userJson = RecordJson.ToJson(main.userData);
        trackingJson = RecordJson.ToJson(main.TrackingRecord);
        main.Save();

        raw = new SqliteConnection($"Data Source={Path.Combine(folder, "raw.db")};Pooling=False");
        raw.Open();
        using (var setup = raw.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL; CREATE TABLE entries (key TEXT PRIMARY KEY, value)";
            setup.ExecuteNonQuery();
        }
        upsert = raw.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        key = upsert.Parameters.Add("$key", SqliteType.Text);
        value = upsert.Parameters.Add("$value", SqliteType.Text);
        upsert.Prepare();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        upsert.Dispose();
        raw.Dispose();
        AppStore.Close();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "raw SQLite: two upserts, each committed")]
    public void RawUpsert()
    {
        key.Value = "userData";
        value.Value = userJson;
        upsert.ExecuteNonQuery();
        key.Value = "trackingData";
        value.Value = trackingJson;
        upsert.ExecuteNonQuery();
    }

    [Benchmark(Description = "Main.Save: both records to JSON, each written and saved")]
    public void MainSave() => main.Save();
}
