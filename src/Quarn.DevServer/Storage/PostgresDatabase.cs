using System.Data.Common;
using Npgsql;

namespace QuarnDevServer.Storage;

/// <summary>
/// A PostgreSQL database that several server instances share. The schema version is a row of schema_version;
/// instances starting at once take turns through an advisory lock, so each migration runs once.
/// </summary>
internal sealed class PostgresDatabase : Database
{
    // any constant of ours: the advisory lock only has to be the same for every instance of this server
    private const long MigrationLock = 0x5175_6172_6e44_6576;

    private readonly NpgsqlDataSource dataSource;

    public PostgresDatabase(string connectionString) : base(writers: MaxWriters(connectionString))
    {
        NpgsqlConnectionStringBuilder builder;
        try
        {
            builder = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (ArgumentException e)
        {
            // the message of a bad connection string quotes no value, so it cannot show the password
            throw new ArgumentException($"DevServer:Database must be a PostgreSQL connection string: {e.Message}", e);
        }
        Location = $"{builder.Host}:{builder.Port}/{builder.Database} as {builder.Username}";
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Provider => "PostgreSQL";

    public override string Location { get; }

    public override DbConnection Open() => dataSource.OpenConnection();

    /// <summary>A connection that one task keeps for a long time, such as a listener's.</summary>
    public ValueTask<NpgsqlConnection> OpenDedicatedAsync(CancellationToken cancellationToken) =>
        dataSource.OpenConnectionAsync(cancellationToken);

    public override int Migrate()
    {
        using var connection = Open();
        using var transaction = connection.BeginTransaction();
        connection.Execute("SELECT pg_advisory_xact_lock($lock)", transaction, ("$lock", MigrationLock));
        connection.Execute("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", transaction);
        var rows = connection.Query("SELECT version FROM schema_version", transaction, r => r.GetInt64(0));
        if (rows.Count == 0)
            connection.Execute("INSERT INTO schema_version (version) VALUES (0)", transaction);
        var version = rows.Count == 0 ? 0 : (int)rows[0];
        if (version > Migrations.All.Count)
            throw new InvalidOperationException(
                $"the database {Location} has schema version {version}, newer than this server's {Migrations.All.Count}; use a newer server or another DevServer:Database");
        for (var next = version; next < Migrations.All.Count; next++)
            connection.Execute(PostgresSql.Schema(Migrations.All[next]), transaction);
        connection.Execute("UPDATE schema_version SET version = $version", transaction, ("$version", (long)Migrations.All.Count));
        transaction.Commit();
        return Migrations.All.Count;
    }

    // this instance's pool only: other instances in the process keep theirs
    public override void Release() => dataSource.Dispose();

    private static int MaxWriters(string connectionString)
    {
        try
        {
            return Math.Max(1, new NpgsqlConnectionStringBuilder(connectionString).MaxPoolSize / 2);
        }
        catch (ArgumentException)
        {
            return 1; // the constructor says what is wrong with it
        }
    }
}
