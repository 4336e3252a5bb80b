/*
 * Starts a server on a SQLite file damaged beforehand and checks that the old bytes are kept under
 * another name while the server answers from a new file. Each test has its own TempFolder, so the
 * damage stays out of the shared fixtures. The order matters: the file is damaged while no server
 * is running on it, and the next start is what finds it.
 */
using QuarnFramework.Online;
using QuarnDevServer.Storage;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

/// <summary>A SQLite file that cannot be read at start is kept aside, and the server starts on a new one.</summary>
public sealed class DamagedDatabaseTests
{
    public enum Damage
    {
        NotADatabase,
        PagesOverwritten,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.PagesOverwritten)]
    public async Task ADamagedFile_IsMovedAsideWithOneLine_AndTheServerServesOnANewOne(Damage damage)
    {
        using var folder = new TempFolder();
        var options = ServerFixture.OptionsFor(folder, new ManualClock(ServerFixture.Start));
        var file = Path.Combine(options.DataDir!, SqliteDatabase.FileName);
        // A first run creates a real database file. The block ends before the file is read, so
        // that server has been disposed by the time its bytes are replaced.
        await using (var first = await TestServer.StartAsync(options))
            await first.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = Ids.New("device"), limit = 1 });
        var bytes = File.ReadAllBytes(file);
        // One case leaves nothing of the format, not even the header; the other keeps the 100-byte
        // SQLite header and fills the rest with random bytes, so the file still looks like a
        // database by its first bytes.
        if (damage == Damage.NotADatabase)
            bytes = "this is no database at all, only text where the rows were"u8.ToArray();
        else
            Random.Shared.NextBytes(bytes.AsSpan(100)); // the header survives, every page after it does not
        File.WriteAllBytes(file, bytes);
        // Capturing starts after the first server is gone and before the second one starts, so the
        // single line expected below comes from the second start.
        using var log = new LogCapture();

        await using var server = await TestServer.StartAsync(options);
        var items = (await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = Ids.New("device"), limit = 100 })).inbox!;

        Assert.NotEmpty(items);
        // Compares with the damaged bytes, not the healthy ones: the file is moved as it was
        // found.
        Assert.Equal(bytes, File.ReadAllBytes(file + ".corrupt"));
        var line = Assert.Single(log.Texts, l => l.Contains("damaged", StringComparison.Ordinal));
        Assert.Contains($"moved it to {file}.corrupt and started on a new one", line);
    }

    [Fact]
    public async Task ASecondDamagedFile_TakesTheNextFreeName()
    {
        using var folder = new TempFolder();
        var options = ServerFixture.OptionsFor(folder, new ManualClock(ServerFixture.Start));
        var file = Path.Combine(options.DataDir!, SqliteDatabase.FileName);
        // No server has run here yet, so the test creates the data folder itself.
        Directory.CreateDirectory(options.DataDir!);
        File.WriteAllText(file + ".corrupt", "an earlier one");
        File.WriteAllText(file, "not a database");

        await using var server = await TestServer.StartAsync(options);

        // The name ending in .corrupt was taken, so the earlier file keeps its content and the new
        // one goes to .corrupt-2.
        Assert.Equal("an earlier one", File.ReadAllText(file + ".corrupt"));
        Assert.Equal("not a database", File.ReadAllText(file + ".corrupt-2"));
    }
}
