namespace QuarnDevServer.Tests.Support;

/// <summary>
/// One development backend on 127.0.0.1 with a free port, its own data and content folders and a clock the
/// tests move; shared by the tests of one class, removed afterwards. This one keeps its rows in SQLite;
/// <see cref="PostgresServerFixture"/> runs the same tests on PostgreSQL.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    public const long MaxRequestBytes = 8 * 1024;

    public static readonly DateTimeOffset Start = new(2030, 5, 10, 12, 0, 0, TimeSpan.Zero);

    private TestServer running = null!;
    private DevServerOptions options = null!;

    public TempFolder Folder { get; } = new();

    public ManualClock Clock { get; } = new(Start);

    public DevServerInstance Server => running.Server;

    public HttpClient Http => running.Http;

    public string ApiKey => running.ApiKey;

    public string AdminKey => running.AdminKey;

    public string BaseAddress => running.BaseAddress;

    /// <summary>The options of a test server in <paramref name="folder"/>.</summary>
    public static DevServerOptions OptionsFor(TempFolder folder, TimeProvider clock) => new()
    {
        Port = 0,
        DataDir = folder.File("data"),
        ContentRoot = ContentFixture.Write(folder),
        MaxRequestBytes = MaxRequestBytes,
        Clock = clock,
        // the tests of one class share a server and call it far more often than a person or a player would
        RateLimits = Unlimited,
    };

    /// <summary>Rate limits no test reaches; the limits' own tests set theirs.</summary>
    public static Limits.RateLimitOptions Unlimited => new() { SignInPerMinute = 100_000, AdminPerMinute = 1_000_000, ClaimsPerMinute = 1_000_000 };

    /// <summary>"SQLite" or "PostgreSQL".</summary>
    public virtual string Provider => "SQLite";

    /// <summary>The options of this fixture's server; a provider adds its database.</summary>
    protected virtual Task<DevServerOptions> OptionsAsync() => Task.FromResult(OptionsFor(Folder, Clock));

    public virtual async ValueTask InitializeAsync()
    {
        options = await OptionsAsync();
        running = await TestServer.StartAsync(options);
    }

    /// <summary>The server the fixture started.</summary>
    public TestServer First => running;

    /// <summary>Another instance on this fixture's database, as a second machine behind a proxy would run; the caller disposes it.</summary>
    public Task<TestServer> StartAnotherAsync() => TestServer.StartAsync(new DevServerOptions
    {
        Port = 0,
        DataDir = options.DataDir,
        Database = options.Database,
        ContentRoot = options.ContentRoot,
        MaxRequestBytes = options.MaxRequestBytes,
        Clock = options.Clock,
        RateLimits = options.RateLimits,
    });

    public async ValueTask DisposeAsync()
    {
        if (running != null)
            await running.DisposeAsync();
        Folder.Dispose();
        GC.SuppressFinalize(this);
    }

    public Task<HttpResponseMessage> Send(string path, string body, string? apiKey = "", string session = "") => running.Send(path, body, apiKey, session);

    internal Task<TResponse> Call<TResponse>(string path, object request, string session = "") where TResponse : new() => running.Call<TResponse>(path, request, session);

    public Task<string> DeviceSessionAsync(string device) => running.DeviceSessionAsync(device);

    public Task<string> SocialSessionAsync(string socialId, string device = "") => running.SocialSessionAsync(socialId, device);

    public Task<string> NewPlayerAsync() => running.NewPlayerAsync();

    internal Task<TResponse> Get<TResponse>(string path) where TResponse : new() => running.Get<TResponse>(path);
}
