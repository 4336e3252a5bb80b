using System.Data.Common;
using QuarnDevServer.Hosting;

namespace QuarnDevServer.Storage;

/// <summary>
/// Where the server keeps its rows: a SQLite file in the data folder, or a PostgreSQL database that several
/// instances share. Both take the same SQL (see <see cref="SqlExtensions"/>) and the same schema.
/// </summary>
internal abstract class Database
{
    protected Database(int writers) => WriteQueue = new SemaphoreSlim(writers, writers);

    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public abstract string Provider { get; }

    /// <summary>Where the rows are, for the log: a file, or host, port, database and user; never a password.</summary>
    public abstract string Location { get; }

    /// <summary>
    /// Lets a bounded number of bulk writers in at a time, in the order requests arrive: on SQLite one, because
    /// a writer that finds the file locked backs off in growing sleeps, which gives long, unfair tails. A
    /// throttle only: every rule the rows keep is enforced by the database itself.
    /// </summary>
    public SemaphoreSlim WriteQueue { get; }

    /// <summary>An open connection; dispose it to give it back to the pool.</summary>
    public abstract DbConnection Open();

    /// <summary>Applies every migration newer than the database's version; returns the version reached.</summary>
    public abstract int Migrate();

    /// <summary>Closes pooled connections, so the file can be removed or the database dropped.</summary>
    public abstract void Release();

    /// <summary>
    /// When <paramref name="failure"/> says the stored rows are damaged beyond reading, moves them aside so that a
    /// new database can be made in their place, and answers one line saying what was done; otherwise null.
    /// </summary>
    public virtual string? SetAsideDamaged(Exception failure) => null;

    /// <summary>PostgreSQL when <see cref="ServerSettings.Database"/> names one, else SQLite in the data folder.</summary>
    public static Database For(ServerSettings settings) =>
        settings.Database is { } connectionString ? new PostgresDatabase(connectionString) : new SqliteDatabase(settings.DataDir);
}
