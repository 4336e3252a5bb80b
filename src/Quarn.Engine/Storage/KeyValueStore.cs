using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace QuarnEngine.Storage;

/// <summary>
/// The persistent key-value store (docs/storage.md): integers and texts by key in one SQLite file. A key holds
/// one value, an integer or a text; setting either replaces what the key held. Writes are held in an open
/// transaction and reads see them at once; <see cref="Save"/> makes them durable. Safe from any thread (calls
/// are serialised); failures are logged, never thrown, and a file that is not a valid store is moved aside.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Lock sync = new();
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand delete;
    private readonly SqliteCommand deleteAll;
    private readonly SqliteCommand begin;
    private readonly SqliteCommand commit;
    private bool disposed;

    private KeyValueStore(SqliteConnection connection, string path, bool isPersistent)
    {
        this.connection = connection;
        Path = path;
        IsPersistent = isPersistent;
        select = Command("SELECT value FROM entries WHERE key = $key", "$key");
        upsert = Command(
            "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            "$key", "$value");
        delete = Command("DELETE FROM entries WHERE key = $key", "$key");
        deleteAll = Command("DELETE FROM entries");
        begin = Command("BEGIN IMMEDIATE");
        commit = Command("COMMIT");
    }

    /// <summary>The full path of the store file.</summary>
    public string Path { get; }

    /// <summary>
    /// False when the file could not be opened or created at all (a folder that cannot be written, a file held by
    /// another process): the store then lives in memory for this run, and an error was logged.
    /// </summary>
    public bool IsPersistent { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating the file and its folder when missing. Never throws for
    /// a bad file: one that is not a valid store (not a database, truncated, damaged) is renamed beside itself
    /// with the suffix ".corrupt" (".corrupt-2", ... when taken) with a warning in the log, and a fresh store is
    /// opened in its place.
    /// </summary>
    public static KeyValueStore Open(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var fullPath = System.IO.Path.GetFullPath(path);
        try
        {
            var folder = System.IO.Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            return StoreFile.Open(fullPath, out var connection)
                ? Create(connection!, fullPath, isPersistent: true)
                : InMemory(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error($"KeyValueStore: cannot open {fullPath} ({e.Message}); keeping this run's data in memory only");
            return InMemory(fullPath);
        }
    }

    /// <summary>Stores an integer under <paramref name="key"/>, replacing what the key held.</summary>
    public void SetInt(string key, int value) => Write(key, value);

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds a text.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        Read(key) is long value && value is >= int.MinValue and <= int.MaxValue ? (int)value : defaultValue;

    /// <summary>Stores a text under <paramref name="key"/>, replacing what the key held; null is stored as "".</summary>
    public void SetString(string key, string? value) => Write(key, value ?? "");

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds an integer.</summary>
    public string GetString(string key, string defaultValue = "") => Read(key) as string ?? defaultValue;

    /// <summary>Whether <paramref name="key"/> holds a value.</summary>
    public bool HasKey(string key) => Read(key) is not null;

    /// <summary>Removes <paramref name="key"/> and its value; nothing happens when it is absent.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Execute(delete, key, null, write: true);
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll() => Execute(deleteAll, null, null, write: true);

    /// <summary>
    /// Makes every write so far durable: when this returns true, the values survive a killed process and a
    /// power cut. False when the disk refused the write (logged).
    /// </summary>
    public bool Save()
    {
        lock (sync)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return Commit();
        }
    }

    /// <summary>Saves what is pending and closes the file.</summary>
    public void Dispose()
    {
        lock (sync)
        {
            if (disposed)
                return;
            disposed = true;
            Commit();
            foreach (var command in new[] { select, upsert, delete, deleteAll, begin, commit })
                command.Dispose();
            connection.Dispose();
        }
    }

    private static KeyValueStore Create(SqliteConnection connection, string path, bool isPersistent)
    {
        try
        {
            return new KeyValueStore(connection, path, isPersistent);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static KeyValueStore InMemory(string path) => Create(StoreFile.OpenInMemory(), path, isPersistent: false);

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
    }

    private object? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Execute(select, key, null, write: false);
    }

    private void Write(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Execute(upsert, key, value, write: true);
    }

    private object? Execute(SqliteCommand command, string? key, object? value, bool write)
    {
        lock (sync)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            try
            {
                if (write && !InTransaction)
                    begin.ExecuteNonQuery();
                if (key is not null)
                    command.Parameters[0].Value = key;
                if (value is not null)
                    command.Parameters[1].Value = value;
                if (!write)
                    return command.ExecuteScalar();
                command.ExecuteNonQuery();
                return null;
            }
            catch (SqliteException e)
            {
                Log.Error($"KeyValueStore: {(write ? "write" : "read")} of {Describe(key)} in {Path} failed: {e.Message}");
                return null;
            }
        }
    }

    private bool Commit()
    {
        if (!InTransaction)
            return true;
        try
        {
            commit.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            Log.Error($"KeyValueStore: saving {Path} failed: {e.Message}");
            return false;
        }
    }

    // SQLite itself knows whether a transaction is open (a failed write may have ended it).
    private bool InTransaction => raw.sqlite3_get_autocommit(connection.Handle) == 0;

    private static string Describe(string? key) => key is null ? "all keys" : $"key \"{key}\"";
}
