/*
 * Builds a headless device whose cloud save runs on a folder store or an S3 service, and tears it
 * down again. The constructor brings up the settings, host, scene root, store and platform
 * services before the online manager, and logs in last, because the login needs the manager's
 * session. Tests start a request through Await or Finish, which step frames until its callback is
 * heard. The settings and the app store are static, so two scopes must not be alive at once;
 * Dispose closes the one and rebuilds the other.
 */
using QuarnFramework;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnPlatform.Desktop.CloudSave;
using QuarnFramework.Config;
using QuarnFramework.Online;
namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>
/// A device with the cloud save on one kind of store (a fresh versioned bucket), and optionally the development
/// backend where uploads register their previews.
/// </summary>
internal sealed class StoreScope : IDisposable
{
    public const string ApiKey = "cloud-save-key";
    public const string Prefix = "quarnframework/cloudsave";

    /// <summary>
    /// One temporary folder for the whole scope, with "server", "device" and "store" below it, so
    /// that Dispose can delete everything in one go.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("quarn-cloud-").FullName;
    /// <summary>
    /// Set only with a backend, so Fault may be called only on a scope made with withBackend.
    /// </summary>
    private HttpClient? admin;

    public StoreScope(StoreKind kind, MotoServer? moto, bool withBackend = false, string? serviceUrl = null, bool createBucket = true,
        TimeSpan? callTimeout = null)
    {
        // Skipping throws, so nothing below has been started yet. A given serviceUrl makes the
        // Moto server unnecessary, and its absence is then no reason to skip.
        if (kind == StoreKind.S3 && serviceUrl == null && moto?.Missing != null)
            Assert.Skip(moto.Missing);
        // Twelve hex digits after "bucket-" make a 19-character name in lower case, as S3 demands
        // of bucket names, and keep the tests on a shared server apart.
        Bucket = "bucket-" + Guid.NewGuid().ToString("N")[..12];
        string backend = "http://127.0.0.1:9";
        if (withBackend)
        {
            // Port 0 lets the system pick a free port, so the address can be read only after the
            // start. Task.Run keeps the start's continuations off the calling thread, which is
            // blocked here until they finish.
            Server = Task.Run(() => DevServerHost.StartAsync(new DevServerOptions { Port = 0, ApiKey = ApiKey, DataDir = Path.Combine(root, "server") }))
                .GetAwaiter().GetResult();
            backend = Server.BaseAddress.GetLeftPart(UriPartial.Authority);
            admin = new HttpClient { BaseAddress = Server.BaseAddress };
            admin.DefaultRequestHeaders.Add("x-api-key", Server.AdminKey);
        }
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
            new(AppConfig.SettingsSection + ":vendrelAPIKey", ApiKey),
            new(AppConfig.SettingsSection + ":awsAccessKey", "testing"),
            new(AppConfig.SettingsSection + ":awsSecretKey", "testing-secret"),
        ]).Build());
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(root, "device") });
        Root = new SceneObject("Main");
        var options = new ObjectStoreOptions { AccessKey = "testing", SecretKey = "testing-secret", Region = OnlineManager.S3_REGION, Parent = Root };
        if (kind == StoreKind.Local)
        {
            var local = new LocalVersionedObjectStore(Path.Combine(root, "store"), Root, callTimeout);
            // With createBucket false the manager is still given the bucket's name, though nothing
            // was created under it.
            if (createBucket)
                local.CreateBucket(Bucket);
            Store = local;
        }
        else
        {
            // An explicit serviceUrl wins over the Moto server. An S3 scope needs one of the two.
            var s3 = new S3ObjectStore(options, serviceUrl ?? moto!.ServiceUrl, callTimeout: callTimeout);
            if (createBucket)
                Task.Run(() => s3.EnsureVersionedBucketAsync(Bucket)).GetAwaiter().GetResult();
            Store = s3;
        }
        // The factory ignores its argument and hands out this one instance, so a test can read
        // through Store what the manager wrote.
        new PlatformServices { ObjectStores = _ => Store }.HandTo(Host.World);
        Online.Init(Root, Bucket, Prefix, backend, 10, 30);
        if (Server != null)
            Player = LogInSocially();
    }

    /// <summary>
    /// With the backend: the social user this device logged in as, whose id names its cloud saves; the client's
    /// session is widened to it, as the social stand-in does after a login.
    /// </summary>
    public string Player { get; } = "";

    // the device's session from the secret put in its store, the network's login, the token handed to the client
    private string LogInSocially()
    {
        // Two GUIDs without hyphens give 64 hex digits. The same value goes into the app store and
        // to the server, so both sides know the device by it.
        string secret = Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        AppStore.Shared.SetString(PlayerSession.SecretKey, secret);
        using var player = new HttpClient { BaseAddress = Server!.BaseAddress };
        // The session is null only on the first call, the one that obtains it.
        string Post(string path, string body, string? session)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, System.Text.Encoding.UTF8, "application/json") };
            request.Headers.Add("x-api-key", ApiKey);
            if (session != null)
                request.Headers.Add(PlayerSession.HeaderName, session);
            using var answer = Task.Run(() => player.SendAsync(request)).GetAwaiter().GetResult();
            string text = answer.Content.ReadAsStringAsync().GetAwaiter().GetResult();
            Assert.True(answer.IsSuccessStatusCode, $"{path}: {(int)answer.StatusCode} {text}");
            return text;
        }
        string device = QuarnEngine.Device.UniqueId;
        var session = System.Text.Json.JsonDocument.Parse(Post("/session/device", $"{{\"device_id\":\"{device}\",\"secret\":\"{secret}\"}}", null))
            .RootElement.GetProperty("session").GetString()!;
        using var login = System.Text.Json.JsonDocument.Parse(Post("/social/login", $"{{\"device_id\":\"{device}\"}}", session));
        Online.Session.SignInSocial(login.RootElement.GetProperty("access_token").GetString()!);
        return login.RootElement.GetProperty("user_id").GetString()!;
    }

    public string Bucket { get; }

    public ICloudObjectStore Store { get; }

    public DevServerInstance? Server { get; }

    public HeadlessHost Host { get; }

    public SceneObject Root { get; }

    public OnlineManager Online => Quarn.Online;

    public string StoreRoot => Path.Combine(root, "store");

    /// <summary>
    /// For the user "42" the key is quarnframework/cloudsave/live/42.
    /// </summary>
    public static string KeyOf(string userId) => Prefix + "/live/" + userId;

    /// <summary>Runs frames until the store's answer arrives on the main thread.</summary>
    public T Await<T>(Action<Action<T>> call) where T : class
    {
        // Null stands for "no answer yet", which is why T is limited to classes.
        T? result = null;
        call(r => result = r);
        Assert.True(Host.RunUntil(() => result != null, timeoutSeconds: 60), "the store never answered");
        return result!;
    }

    /// <summary>Runs frames, with the manager's update after each, until the callback has been heard.</summary>
    public (bool Success, string Data) Finish(Action<OnAWSRequestFinished> call)
    {
        (bool, string)? heard = null;
        // The nullable tuple keeps "not heard" apart from a failure, since (false, "") is an
        // answer too.
        call((s, d) => heard = (s, d));
        Assert.True(Host.RunUntil(() =>
        {
            Online.Update();
            return heard != null;
        }, timeoutSeconds: 60), "the cloud save never answered");
        return heard!.Value;
    }

    public void Fault(string path, int status) =>
        admin!.PostAsync("/admin/faults", new StringContent($"{{\"path\":\"{path}\",\"status\":{status}}}", System.Text.Encoding.UTF8, "application/json"))
            .GetAwaiter().GetResult().EnsureSuccessStatusCode();

    /// <summary>
    /// Whatever may hold files under the root is closed first, and the folder goes last.
    /// </summary>
    public void Dispose()
    {
        (Store as IDisposable)?.Dispose();
        AppStore.Close();
        Host.Dispose();
        // Drops the three test keys, which would otherwise stay in the static configuration for
        // the next test.
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        admin?.Dispose();
        if (Server != null)
            Task.Run(() => Server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        try
        {
            // A file still in use leaves a temporary folder behind but does not fail the test.
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
