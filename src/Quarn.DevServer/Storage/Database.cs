using Microsoft.Data.Sqlite;

namespace Quarn.DevServer.Storage;

/// <summary>The server's SQLite file: opens connections and brings the schema to the current version.</summary>
internal sealed class Database
{
    public const string FileName = "devserver.db";

    private readonly string connectionString;

    public Database(string dataDir)
    {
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

    /// <summary>
    /// Lets one busy writer path in at a time, in the order requests arrive: waiting here costs nothing, while
    /// SQLite makes a writer that finds the file locked back off in growing sleeps, which gives long, unfair tails.
    /// </summary>
    public SemaphoreSlim WriteQueue { get; } = new(1, 1);

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        connection.Execute("PRAGMA busy_timeout = 5000; PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>Applies every migration newer than the file's version, each in its own transaction.</summary>
    public int Migrate()
    {
        using var connection = Open();
        connection.Execute("PRAGMA journal_mode = WAL;");
        var version = (int)connection.Scalar<long>("PRAGMA user_version;");
        if (version > Migrations.All.Count)
            throw new InvalidOperationException(
                $"{FilePath} has schema version {version}, newer than this server's {Migrations.All.Count}; use a newer server or another DataDir");
        for (var next = version; next < Migrations.All.Count; next++)
        {
            using var transaction = connection.BeginTransaction();
            connection.Execute(Migrations.All[next], transaction);
            // user_version takes no parameter; the value is our own loop counter, never input.
            connection.Execute($"PRAGMA user_version = {next + 1};", transaction);
            transaction.Commit();
        }
        return Migrations.All.Count;
    }

    /// <summary>Closes pooled connections so the file can be reopened by another server or removed.</summary>
    public void Release()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }
}
