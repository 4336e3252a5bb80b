using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace QuarnEngine.Storage;

/// <summary>
/// Opening the SQLite file behind <see cref="KeyValueStore"/>: its settings, its check, and moving a bad file
/// aside. See docs/storage.md.
/// </summary>
internal static class StoreFile
{
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID";

    // The journal and shared-memory files that belong to a database file; they move with it.
    private static readonly string[] companions = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// Opens the store file, moving it aside first when it is not a valid store. False (logged) when no file
    /// could be opened at all.
    /// </summary>
    public static bool Open(string path, out SqliteConnection? connection)
    {
        if (File.Exists(path) && new FileInfo(path).Length == 0 && !File.Exists(path + "-wal"))
        {
            // An opened store always has its header on disk: an empty file is a store whose contents were lost.
            Log.Warning($"KeyValueStore: {path} is empty (0 bytes): nothing saved could be read; opened a fresh store");
        }
        if (ForeignReason(path) is { } foreign)
        {
            // Found before anything opens it for writing: a read-write close would fold a foreign log into the file.
            var moved = MoveAside(path);
            Log.Warning($"KeyValueStore: {path} is not a valid store ({foreign}); moved it aside to {moved} with its journal files and opened a fresh store");
        }
        var failure = TryOpen(path, out connection);
        if (failure is { IsBadFile: true })
        {
            var aside = MoveAside(path);
            Log.Warning($"KeyValueStore: {path} is not a valid store ({failure.Value.Reason.ReplaceLineEndings(" ")}); "
                        + $"moved it aside to {aside} and opened a fresh store");
            failure = TryOpen(path, out connection);
        }
        if (failure is null)
            return true;
        Log.Error($"KeyValueStore: cannot open {path} ({failure.Value.Reason.ReplaceLineEndings(" ")}); keeping this run's data in memory only");
        return false;
    }

    /// <summary>A store that lasts as long as its connection, for when no file can be used.</summary>
    public static SqliteConnection OpenInMemory()
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        Execute(connection, Schema);
        return connection;
    }

    private static (bool IsBadFile, string Reason)? TryOpen(string path, out SqliteConnection? connection)
    {
        connection = null;
        var candidate = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; a pooled one would keep the file open after Dispose.
            Pooling = false,
            // Another process writing the same file is not expected; do not stall a frame long for it.
            DefaultTimeout = 2,
        }.ToString());
        var stage = "opening";
        try
        {
            candidate.Open();
            // A file SQLite could only open read-only would fail every write of the session.
            if (raw.sqlite3_db_readonly(candidate.Handle, "main") == 1)
            {
                candidate.Dispose();
                return (false, "the file cannot be written");
            }
            // Nothing is written before the file has passed its checks: a bad file is moved aside as it was.
            stage = "checking it";
            var check = Convert.ToString(Scalar(candidate, "PRAGMA quick_check"), CultureInfo.InvariantCulture);
            if (check != "ok")
            {
                candidate.Dispose();
                return (true, $"integrity check: {check}");
            }
            stage = "reading its table";
            if (Scalar(candidate, "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = 'entries'") is not null)
                Execute(candidate, "SELECT key, value FROM entries LIMIT 0");
            stage = "preparing it";
            // WAL: a commit appends to the log and syncs it; FULL: Save returns only after that sync.
            Execute(candidate, "PRAGMA journal_mode = WAL");
            Execute(candidate, "PRAGMA synchronous = FULL");
            Execute(candidate, Schema);
            connection = candidate;
            return null;
        }
        catch (SqliteException e)
        {
            candidate.Dispose();
            return (IsBadFile(e.SqliteErrorCode, stage), $"{stage}: {e.Message}");
        }
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> (with its write-ahead log, if any) is a database of another kind:
    /// tables, but not the store's. Read through a read-only connection, which never writes the log back into the
    /// file. Null when it is the store's, empty, new or unreadable (the read-write checks decide those).
    /// </summary>
    private static string? ForeignReason(string path)
    {
        if (!File.Exists(path) || (new FileInfo(path).Length == 0 && !File.Exists(path + "-wal")))
            return null;
        try
        {
            using var probe = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 2,
            }.ToString());
            probe.Open();
            long objects = Convert.ToInt64(Scalar(probe, "SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture);
            bool ours = Scalar(probe, "SELECT 1 FROM sqlite_schema WHERE type = 'table' AND name = 'entries'") is not null;
            return objects > 0 && !ours ? "a database of another kind: it has no entries table" : null;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    // Damaged or foreign content is the file's fault; a lock, a permission or a full disk is not, and such a
    // file must not be moved away.
    private static bool IsBadFile(int code, string stage) =>
        code is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT
        || (code == raw.SQLITE_ERROR && stage == "reading its table");

    private static string MoveAside(string path)
    {
        var aside = path + ".corrupt";
        for (var n = 2; Taken(aside); n++)
            aside = $"{path}.corrupt-{n}";
        File.Move(path, aside);
        foreach (var suffix in companions)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }

    private static bool Taken(string path) => File.Exists(path) || companions.Any(suffix => File.Exists(path + suffix));

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
