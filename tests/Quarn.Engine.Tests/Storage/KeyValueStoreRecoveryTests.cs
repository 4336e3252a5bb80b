/*
 * Opens a KeyValueStore over files that are damaged, foreign, empty, locked or unwritable, and
 * checks what becomes of the file, the log and the store. A file that is no sound store is renamed
 * with ".corrupt" and a fresh store takes its place. A path that is locked, immutable or a
 * directory stays where it is, and the store works in memory with IsPersistent false. Each test
 * first puts its state at `path`, then calls Open, then reads `log`; the static helpers at the end
 * build those states.
 */
using Microsoft.Data.Sqlite;
using QuarnEngine.Storage;
using Xunit;

namespace QuarnEngine.Tests.Storage;

/// <summary>
/// Tests of one collection do not run in parallel. ClassStateGuardTests belongs to this one too and
/// changes Log.MinimumLevel and Log.Output, which could disturb the log lines counted here.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class KeyValueStoreRecoveryTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string path;
    private readonly LogCapture log;

    public KeyValueStoreRecoveryTests()
    {
        path = folder.File("store.db");
        log = new LogCapture(folder.Path);
    }

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// The garbage is computed, so it is the same on each run: i = 1 gives 7919 % 251 = 138, and a
    /// remainder below 251 fits a byte. In "a database cut short" the arguments are evaluated left
    /// to right, so the length is read after the store has been written. The damage covers bytes
    /// 12288 to 16383.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> badFiles = new()
    {
        ["garbage bytes"] = path => File.WriteAllBytes(path, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 7919 % 251))]),
        ["a text file"] = path => File.WriteAllText(path, "userData={\"testVal\":3}\n"),
        ["a few bytes"] = path => File.WriteAllBytes(path, [1, 2, 3]),
        ["only the header of a database"] = path => Truncate(WriteValidStore(path), 100),
        ["a database cut short"] = path => Truncate(WriteValidStore(path), new FileInfo(path).Length / 2),
        ["a database with a damaged page"] = path => Damage(WriteValidStore(path), 4096 * 3),
        ["a database of another shape"] = path => WriteForeignDatabase(path),
        ["a database without the store's table"] = path => WriteOtherDatabase(path, keepLog: false),
    };

    /// <summary>
    /// Only the names are theory data, since xunit can serialize and show a string but not a
    /// delegate; the test looks the action up by name.
    /// </summary>
    public static TheoryData<string> BadFiles => [.. badFiles.Keys];

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFile_IsMovedAside_AndAFreshStoreOpens(string @case)
    {
        badFiles[@case](path);
        // Read before Open touches the file, to prove below that the moved copy is byte for byte
        // the bad file.
        var original = File.ReadAllBytes(path);

        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            // Three of the cases are cut or damaged from a store that held k0, so its absence
            // shows that nothing was carried over.
            Assert.False(store.HasKey("k0"));
            store.SetInt("fresh", 1);
            Assert.True(store.Save());
        }

        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt"));
        var warning = Assert.Single(log.Lines, line => line.Level == LogLevel.Warning);
        Assert.Contains(path + ".corrupt", warning.Text);
        Assert.DoesNotContain('\n', warning.Text);
        using var reopened = KeyValueStore.Open(path);
        Assert.Equal(1, reopened.GetInt("fresh"));
    }

    /// <summary>
    /// The first open leaves a valid store at the path, which the second text overwrites. The taken
    /// name ".corrupt" must then be kept and the next file numbered "-2".
    /// </summary>
    [Fact]
    public void SecondBadFile_IsMovedBesideTheFirst()
    {
        File.WriteAllText(path, "bad one");
        KeyValueStore.Open(path).Dispose();
        File.WriteAllText(path, "bad two");

        KeyValueStore.Open(path).Dispose();

        Assert.Equal("bad one", File.ReadAllText(path + ".corrupt"));
        Assert.Equal("bad two", File.ReadAllText(path + ".corrupt-2"));
    }

    /// <summary>
    /// SQLite accepts a file of zero bytes as an empty database, so nothing fails and nothing is
    /// moved; the warning is the only sign that data was lost.
    /// </summary>
    [Fact]
    public void EmptyFile_IsAnEmptyStore_WithOneLineSayingItsContentsAreGone()
    {
        File.WriteAllBytes(path, []);

        using var store = KeyValueStore.Open(path);

        Assert.True(store.IsPersistent);
        Assert.False(File.Exists(path + ".corrupt"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(path + " is empty (0 bytes)", line.Text);
    }

    /// <summary>
    /// Nothing is set or saved here. A file left at zero bytes would make the second Open log the
    /// warning of the test above.
    /// </summary>
    [Fact]
    public void StoreOpenedAndClosed_IsNeverAnEmptyFile()
    {
        KeyValueStore.Open(path).Dispose();

        Assert.True(new FileInfo(path).Length > 0);
        using var again = KeyValueStore.Open(path);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void GoodFile_IsNeverMovedAside()
    {
        WriteValidStore(path);

        using var store = KeyValueStore.Open(path);

        Assert.Equal(ValueOf(1999), store.GetString("k1999"));
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// A directory at the path makes opening a file there impossible. Save still returns true in
    /// memory, so callers must look at IsPersistent to learn whether values will last.
    /// </summary>
    [Fact]
    public void PathThatCannotBeAFile_GivesAStoreInMemory()
    {
        Directory.CreateDirectory(path);

        using var store = KeyValueStore.Open(path);
        store.SetInt("x", 4);

        Assert.False(store.IsPersistent);
        Assert.Equal(4, store.GetInt("x"));
        Assert.True(store.Save());
        Assert.True(Directory.Exists(path));
        Assert.Contains(log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void FileLockedByAnotherWriter_IsNotMovedAside()
    {
        WriteValidStore(path);
        using var other = new SqliteConnection($"Data Source={path};Pooling=False");
        other.Open();
        using (var command = other.CreateCommand())
        {
            // In WAL mode an exclusive transaction still lets others read, so the journal mode is
            // changed first; the lock then shuts out readers as well. It is held until `other` is
            // disposed, after the store.
            command.CommandText = "PRAGMA journal_mode = DELETE; BEGIN EXCLUSIVE";
            command.ExecuteNonQuery();
        }

        using var store = KeyValueStore.Open(path);

        Assert.False(store.IsPersistent);
        Assert.False(File.Exists(path + ".corrupt"));
        Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Warning);
    }

    [Fact]
    public void LogOfAnotherDatabase_IsNotReplayed_TheStoreAndItsLogsMoveAside()
    {
        WriteValidStore(path);
        var original = File.ReadAllBytes(path);
        var other = folder.File("other.db");
        // The copy is made while the writer is open, because closing the last connection folds the
        // log into its database and deletes it.
        using (var writer = WriteOtherDatabase(other, keepLog: true))
            File.Copy(other + "-wal", path + "-wal");

        using (var store = KeyValueStore.Open(path))
        {
            Assert.True(store.IsPersistent);
            Assert.False(store.HasKey("k0"));
        }

        Assert.Equal(original, File.ReadAllBytes(path + ".corrupt"));
        Assert.True(File.Exists(path + ".corrupt-wal"));
        var warning = Assert.Single(log.Lines, line => line.Level == LogLevel.Warning);
        Assert.Contains("another kind", warning.Text);
        // The foreign log must go before the kept file is opened, or SQLite would find it beside
        // the database. File.Delete does not throw when a file is absent.
        File.Delete(path + ".corrupt-wal");
        File.Delete(path + ".corrupt-shm");
        using var kept = new SqliteConnection($"Data Source={path}.corrupt;Pooling=False");
        kept.Open();
        using var read = kept.CreateCommand();
        read.CommandText = "SELECT value FROM entries WHERE key = 'k0'";
        Assert.Equal(ValueOf(0), read.ExecuteScalar());
    }

    [Fact]
    public void FileThatCannotBeWritten_FallsBackToMemory_WithOneError()
    {
        WriteValidStore(path);
        // Setting the immutable flag needs both privileges and a file system that supports it, so
        // a refusal skips the test.
        if (!Chattr("+i", path))
            Assert.Skip("the file system cannot make a file immutable here");
        try
        {
            using var store = KeyValueStore.Open(path);

            Assert.False(store.IsPersistent);
            store.SetInt("x", 1);
            Assert.Equal(1, store.GetInt("x"));
            var error = Assert.Single(log.Lines, line => line.Level >= LogLevel.Error);
            Assert.Contains("cannot be written", error.Text);
            Assert.False(File.Exists(path + ".corrupt"));
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag is cleared before Dispose removes
            // the folder. The store, declared inside the try, is already closed by then.
            Chattr("-i", path);
        }
    }

    /// <summary>
    /// Gives false both when chattr reports failure and when it cannot be started, which .NET
    /// signals with Win32Exception.
    /// </summary>
    private static bool Chattr(string change, string file)
    {
        try
        {
            using var chattr = ChildProgram.Start("chattr", [change, file]);
            return chattr.End().ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// With keepLog the connection comes back open and the caller must dispose it; otherwise it is
    /// already closed. Automatic checkpoints are off, so the rows stay in the "-wal" file while it
    /// is open.
    /// </summary>
    private static SqliteConnection WriteOtherDatabase(string path, bool keepLog)
    {
        var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL; PRAGMA wal_autocheckpoint = 0; CREATE TABLE scores (name TEXT, score INTEGER); INSERT INTO scores VALUES ('other', 1)";
        command.ExecuteNonQuery();
        if (!keepLog)
            connection.Dispose();
        return connection;
    }

    /// <summary>
    /// Returns the path so that calls can be nested in Truncate and Damage; the store is closed
    /// before the caller gets it. The 2000 texts of at least 67 characters pass 130,000 bytes, well
    /// beyond the range Damage overwrites.
    /// </summary>
    private static string WriteValidStore(string path)
    {
        using var store = KeyValueStore.Open(path);
        for (var i = 0; i < 2000; i++)
            store.SetString($"k{i}", ValueOf(i));
        store.Save();
        return path;
    }

    private static string ValueOf(int i) => $"a value long enough to fill several pages of the database, number {i}";

    /// <summary>
    /// OpenWrite keeps the existing content, so SetLength cuts the tail and leaves the start
    /// intact.
    /// </summary>
    private static void Truncate(string path, long length)
    {
        using var file = File.OpenWrite(path);
        file.SetLength(length);
    }

    private static void Damage(string path, long offset)
    {
        using var file = File.OpenWrite(path);
        file.Position = offset;
        file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
    }

    /// <summary>
    /// Has a table named entries like the store's own, but without its key and value columns,
    /// whereas WriteOtherDatabase has no such table at all.
    /// </summary>
    private static void WriteForeignDatabase(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "CREATE TABLE entries (id INTEGER PRIMARY KEY, payload BLOB); INSERT INTO entries VALUES (1, x'00')";
        command.ExecuteNonQuery();
    }
}
