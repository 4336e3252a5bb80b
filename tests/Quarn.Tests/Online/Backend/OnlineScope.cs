using QuarnFramework;
using System.Net.Http.Json;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnTests.Support;
using QuarnFramework.Online;
namespace QuarnTests.Online.Backend;

/// <summary>
/// A device (a headless world on its own data folder) whose backend client is set up against a backend address:
/// the development backend this scope starts, or one given. Owns its folders and its server.
/// </summary>
internal sealed class OnlineScope : IDisposable
{
    public const string ApiKey = "online-scope-key";

    private readonly string root = Directory.CreateTempSubdirectory("quarn-online-").FullName;
    private HttpClient? admin;

    /// <param name="through">Given the development backend's address, the address the device is to use instead (a proxy in front of it).</param>
    public OnlineScope(string? backend = null, float timeout = 10, int osVersion = 30, string? dataDir = null, Func<string, string>? through = null)
    {
        if (backend == null)
        {
            var options = new DevServerOptions { Port = 0, ApiKey = ApiKey, DataDir = Path.Combine(root, "server"), SeedData = true };
            Server = Task.Run(() => DevServerHost.StartAsync(options)).GetAwaiter().GetResult();
            backend = Server.BaseAddress.GetLeftPart(UriPartial.Authority);
            if (through != null)
                backend = through(backend);
            admin = new HttpClient { BaseAddress = Server.BaseAddress };
        }
        Backend = backend;
        DataDir = dataDir ?? Path.Combine(root, "device");
        Settings.Use(("vendrelAPIKey", ApiKey), ("vendrelEndpoint", backend));
        this.timeout = timeout;
        this.osVersion = osVersion;
        StartDevice();
    }

    private readonly float timeout;
    private readonly int osVersion;

    public DevServerInstance? Server { get; }

    public string Backend { get; }

    public string DataDir { get; }

    public HeadlessHost Host { get; private set; } = null!;

    public SceneObject Root { get; private set; } = null!;

    public OnlineManager Online => Quarn.Online;

    public string DeviceId => QuarnEngine.Device.UniqueId;

    /// <summary>Runs frames of 0.1 s until <paramref name="condition"/> holds; false after 30 s of game time.</summary>
    public bool RunUntil(Func<bool> condition) => Host.RunUntil(condition, timeoutSeconds: 30);

    /// <summary>Sets a fault of the backend for <paramref name="path"/> as sent ("/inbox/?save").</summary>
    public void Fault(string path, int status = 0, bool garbage = false, bool drop = false, int delayMs = 0, int times = 0) =>
        Admin("/admin/faults", new { path, status, garbage, drop, delay_ms = delayMs, times });

    public void ResetFaults() => Admin("/admin/faults/reset", new { });

    /// <summary>Adds an inbox item for this device on the backend and answers its id.</summary>
    public int AddInboxItem(string title, string reward1 = "", string reward2 = "", string reward3 = "")
    {
        var item = Admin<InboxItem>("/admin/inbox", new InboxItem
        {
            device_id = DeviceId, title = title, message = title, reward_1 = reward1, reward_2 = reward2, reward_3 = reward3, os = "Android",
        });
        return item.info_id;
    }

    public void Admin(string path, object body)
    {
        using var response = Post(path, JsonContent.Create(body));
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode}");
    }

    private T Admin<T>(string path, object body)
    {
        using var response = Post(path,
            new StringContent(QuarnEngine.Serialization.RecordJson.ToJson(body, body.GetType()), System.Text.Encoding.UTF8, "application/json"));
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"{path}: {(int)response.StatusCode} {text}");
        return QuarnEngine.Serialization.RecordJson.FromJson<T>(text);
    }

    // the admin key on the studio's paths, the game's key on its services, as each caller has
    private HttpResponseMessage Post(string path, HttpContent content)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        bool studio = path.StartsWith("/admin", StringComparison.Ordinal);
        request.Headers.Add("x-api-key", studio ? Server!.AdminKey : ApiKey);
        if (!studio)
            request.Headers.Add(PlayerSession.HeaderName, DeviceSession());
        return Task.Run(() => admin!.SendAsync(request)).GetAwaiter().GetResult();
    }

    // the session this device's own secret gets, as the game's client asks for it
    private string DeviceSession()
    {
        var ask = new StringContent(QuarnEngine.Serialization.RecordJson.ToJson(new PlayerSessionRequest
        {
            device_id = DeviceId, secret = AppStore.Shared.GetString(PlayerSession.SecretKey),
        }), System.Text.Encoding.UTF8, "application/json");
        var request = new HttpRequestMessage(HttpMethod.Post, "/session/device") { Content = ask };
        request.Headers.Add("x-api-key", ApiKey);
        using var response = Task.Run(() => admin!.SendAsync(request)).GetAwaiter().GetResult();
        string text = response.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        Assert.True(response.IsSuccessStatusCode, $"/session/device: {(int)response.StatusCode} {text}");
        return QuarnEngine.Serialization.RecordJson.FromJson<PlayerSessionResponse>(text).session;
    }

    /// <summary>Closes this process's hold on the device's store, so another process can use the data folder.</summary>
    public void ReleaseStore() => AppStore.Close();

    /// <summary>Claims <paramref name="id"/> for this device straight at the backend; answers the rows it changed.</summary>
    public int ClaimDirectly(int id) =>
        Admin<UpdateMultiInboxResponse>("/inbox/?multisave", new UpdateMultiInboxRequest { device_id = DeviceId, info_id = [id], action = [0] }).affected_row;

    /// <summary>Ends the device as its process would end and starts it again on the same data folder.</summary>
    public void RestartDevice()
    {
        AppStore.Close();
        Host.Dispose();
        StartDevice();
    }

    private void StartDevice()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = DataDir });
        Root = new SceneObject("Main");
        Online.Init(Root, "quarn-test-bucket", "quarnframework/cloudsave", Backend, timeout, osVersion);
    }

    public void Dispose()
    {
        AppStore.Close();
        Host.Dispose();
        admin?.Dispose();
        if (Server != null)
            Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
