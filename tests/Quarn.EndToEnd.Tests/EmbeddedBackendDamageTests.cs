/*
 * Runs the app twice on one data folder and overwrites the embedded backend's database file with
 * plain text in between. The second run must still reach ready, after moving the bad file aside
 * and starting on a new one.
 */
namespace QuarnEndToEnd.Tests;

/// <summary>The embedded backend's database damaged between two runs: the game still starts, as it does on a damaged store.</summary>
public sealed class EmbeddedBackendDamageTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-e2e-damaged-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task ADamagedBackendDatabase_IsMovedAsideWithOneLine_AndTheGameReachesReady()
    {
        string data = Path.Combine(folder, "app");
        string[] args = ["--headless", "--exit-when-ready", "--data-dir", data, "--DevServer:ConsentArea=false"];
        // This run creates the database at the path used below, and --exit-when-ready ends it
        // before the file is overwritten.
        var first = await AppRun.StartAsync(args);
        Assert.True(first.ReachedReady, first.Log);
        string database = Path.Combine(data, "DevServer", "devserver.db");
        File.WriteAllText(database, "no longer a database");

        var second = await AppRun.StartAsync(args);

        Assert.Equal(0, second.ExitCode);
        Assert.True(second.ReachedReady, second.Log);
        Assert.Single(second.Lines, l => l.Contains($"moved it to {database}.corrupt and started on a new one", StringComparison.Ordinal));
        // The moved file still holds the damaged content, so nothing was discarded.
        Assert.Equal("no longer a database", File.ReadAllText(database + ".corrupt"));
        Assert.False(second.HasStackTrace, second.Log);
    }
}
