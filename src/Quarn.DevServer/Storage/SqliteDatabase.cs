using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace QuarnDevServer.Storage;

/// <summary>The embedded store: one SQLite file in the data folder, its schema version in user_version.</summary>
internal sealed class SqliteDatabase : Database
{
    public const string FileName = "devserver.db";

    private readonly string connectionString;

    // SQLite counts every allocation under one mutex of the process unless told not to: with many readers at once
    // that mutex, not the processors, set the pace of reads. It can only be turned off before SQLite's first use
    // in the process; where something opened a database earlier (a game's own store) the counting stays on.
    private static readonly bool allocationCountingOff = TurnOffAllocationCounting();

    public SqliteDatabase(string dataDir) : base(writers: 1)
    {
        _ = allocationCountingOff;
        Directory.CreateDirectory(dataDir);
        FilePath = Path.Combine(dataDir, FileName);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public string FilePath { get; }

    public override string Provider => "SQLite";

    public override string Location => FilePath;

    public override DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        // SQLite keeps both settings per connection, not in the file, so they are applied at each
        // Open. Without foreign_keys the REFERENCES clauses in the schema may go unenforced.
        connection.Execute("PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>Applies every migration newer than the file's version, each in its own transaction.</summary>
    public override int Migrate()
    {
        using var connection = Open();
        // WAL lets readers carry on while a writer works. The mode is stored in the file, so
        // setting it here is enough for later connections.
        connection.Execute("PRAGMA journal_mode = WAL;");
        // A new file reports 0, so all the scripts run.
        var version = (int)connection.Scalar<long>("PRAGMA user_version;");
        if (version > Migrations.All.Count)
            throw new InvalidOperationException(
                $"{FilePath} has schema version {version}, newer than this server's {Migrations.All.Count}; use a newer server or another DataDir");
        for (var next = version; next < Migrations.All.Count; next++)
        {
            // The script and its version number commit together, so a failure leaves the file at
            // the last finished version and the next start resumes from there.
            using var transaction = connection.BeginTransaction();
            connection.Execute(Migrations.All[next], transaction);
            // user_version takes no parameter; the value is our own loop counter, never input.
            connection.Execute($"PRAGMA user_version = {next + 1};", transaction);
            transaction.Commit();
        }
        return Migrations.All.Count;
    }

    private static bool TurnOffAllocationCounting()
    {
        SQLitePCL.Batteries_V2.Init();
        return SQLitePCL.raw.sqlite3_config(SQLitePCL.raw.SQLITE_CONFIG_MEMSTATUS, 0) == SQLitePCL.raw.SQLITE_OK;
    }

    // SQLITE_CORRUPT and SQLITE_NOTADB: the file is not a database, or its pages do not read as one
    private static bool IsDamage(Exception e) => e is SqliteException { SqliteErrorCode: 11 or 26 };

    public override string? SetAsideDamaged(Exception failure)
    {
        if (!IsDamage(failure) || !File.Exists(FilePath))
            return null;
        Release();
        var aside = FilePath + ".corrupt";
        for (var n = 2; File.Exists(aside); n++)
            aside = $"{FilePath}.corrupt-{n}";
        File.Move(FilePath, aside);
        // the journal and shared memory belong to the damaged file, never to the new one
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(FilePath + suffix))
                File.Move(FilePath + suffix, aside + suffix);
        }
        return $"the database {FilePath} is damaged ({failure.Message.TrimEnd('.')}); moved it to {aside} and started on a new one";
    }

    public override void Release()
    {
        // This connection is never opened; it only identifies the pool, which is found by its
        // connection string.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
