using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;

namespace QuarnDevServer;

/// <summary>A running development backend. Dispose it to stop it.</summary>
public sealed class DevServerInstance : IAsyncDisposable, IDisposable
{
    private readonly WebApplication app;
    private readonly Database database;
    private int disposed;

    internal DevServerInstance(WebApplication app, Database database, ServerSettings settings)
    {
        this.app = app;
        this.database = database;
        BaseAddress = new Uri(settings.BaseAddress + "/");
        ApiKey = settings.ApiKey;
        AdminKey = settings.AdminKey;
        DataDir = settings.DataDir;
        DatabaseProvider = database.Provider;
        ContentRoot = settings.ContentRoot;
        Requests = app.Services.GetRequiredService<RequestJournal>();
    }

    /// <summary>Where the server listens, for example "http://127.0.0.1:50123/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>The app key the game's services expect in "x-api-key". Never log it.</summary>
    public string ApiKey { get; }

    /// <summary>The key "/admin/*" and the dashboard take in "x-api-key" (and the sign-in form). Never log it.</summary>
    public string AdminKey { get; }

    /// <summary>The data folder: the SQLite file when no PostgreSQL database is set.</summary>
    public string DataDir { get; }

    /// <summary>"SQLite" or "PostgreSQL": where this instance keeps its rows.</summary>
    public string DatabaseProvider { get; }

    /// <summary>The folder the content server serves from, or null when none was found.</summary>
    public string? ContentRoot { get; }

    /// <summary>The running server's services, for tests that need its parts.</summary>
    internal IServiceProvider Services => app.Services;

    /// <summary>The method and path of the requests it received, latest last.</summary>
    public RequestJournal Requests { get; }

    /// <summary>The endpoints the server mapped, for the tests that check them against the shared route table.</summary>
    internal IEnumerable<Endpoint> Endpoints => ((IEndpointRouteBuilder)app).DataSources.SelectMany(source => source.Endpoints);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
            return;
        try
        {
            await app.StopAsync();
        }
        finally
        {
            await app.DisposeAsync();
            database.Release();
        }
    }

    // For `using` callers that cannot await: Kestrel stops on its own threads with no synchronization context, so
    // blocking here cannot wait on this thread. Callers that can await use DisposeAsync.
#pragma warning disable RS0030
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
}
