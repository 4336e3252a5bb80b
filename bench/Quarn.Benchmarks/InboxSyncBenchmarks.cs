/*
 * Times one inbox exchange two ways over loopback, with allocations reported beside the time.
 * Setup starts the backend, points the app's configuration and online layer at it, fills the inbox
 * through the admin route and prepares the JSON bodies. The manager case takes its queue from the
 * save data, which RestorePending rewrites before each iteration, while the plain case posts
 * prepared texts. Both work for the same device id, so they address the same items.
 */
using QuarnFramework;
using System.Net.Http.Json;
using System.Text;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnFramework.Config;
using QuarnFramework.Core;
using QuarnFramework.Online;
namespace QuarnBenchmarks;

/// <summary>
/// One inbox synchronisation against the development backend on 127.0.0.1: 200 pending actions sent in one batch,
/// then 500 items fetched and their rewards parsed, through <see cref="InboxManager"/> on a stepped headless host,
/// against posting the same two JSON bodies with a plain <see cref="HttpClient"/> and reading the answers.
/// </summary>
[MemoryDiagnoser]
public class InboxSyncBenchmarks
{
    /// <summary>
    /// Pending must not exceed Items, because the queue is built from the first Pending ids the
    /// server returned. Items is also the limit of the list request, so one answer has room for the
    /// whole seeded inbox.
    /// </summary>
    private const int Items = 500, Pending = 200;
    private readonly HttpClient plain = new();
    private DevServerInstance server = null!;
    private HeadlessHost host = null!;
    private InboxManager inbox = null!;
    private SaveDataManager save = null!;
    /// <summary>
    /// pendingJson goes into the manager's save; batchJson and listJson are the bodies the plain
    /// client posts.
    /// </summary>
    private string folder = "", backend = "", pendingJson = "", batchJson = "", listJson = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarn-inbox-bench-").FullName;
        // Port 0 lets the system pick a free port, so the address has to be read back from the
        // started server.
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, ApiKey = "bench-key", DataDir = Path.Combine(folder, "server"), SeedData = false, MaxRequestBytes = 8 * 1024 * 1024 })
            .GetAwaiter().GetResult();
        // Keeps scheme, host and port without a trailing slash, so paths that begin with a slash
        // can be appended directly.
        backend = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([new(AppConfig.SettingsSection + ":vendrelAPIKey", "bench-key")]).Build());
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "device") });
        string device = Device.UniqueId;
        plain.DefaultRequestHeaders.Add("x-api-key", "bench-key");
        plain.DefaultRequestHeaders.Add(PlayerSession.HeaderName, BenchPlayer.DeviceSession(backend, "bench-key"));
        using var studio = new HttpClient();
        studio.DefaultRequestHeaders.Add("x-api-key", server.AdminKey);
        // Ids are taken from the server's answers, since the batch must name items that exist
        // there.
        var ids = new List<int>();
        for (int i = 0; i < Items; i++)
        {
            var body = new StringContent(RecordJson.ToJson(new InboxItem { device_id = device, title = $"Item {i}", message = "A gift for you", reward_1 = "25,GEM", reward_2 = "100,MONEY", os = "Android" }), Encoding.UTF8, "application/json");
            using var response = studio.PostAsync(backend + "/admin/inbox", body).GetAwaiter().GetResult();
            ids.Add(RecordJson.FromJson<InboxItem>(response.Content.ReadAsStringAsync().GetAwaiter().GetResult()).info_id);
        }
        var pending = new PendingInboxWrapper();
        for (int i = 0; i < Pending; i++)
            pending.items.Add(new PendingInbox(ids[i], PendingInboxAction.Read));
        pendingJson = RecordJson.ToJson(pending);
        // The two arrays run in parallel: 200 ids and 200 action values, one for each id.
        batchJson = RecordJson.ToJson(new UpdateMultiInboxRequest { device_id = device, info_id = [.. pending.items.Select(p => p.id)], action = [.. pending.items.Select(_ => 2)] });
        listJson = RecordJson.ToJson(new GetInboxRequest { device_id = device, os = "Android", language = "EN", limit = Items });
        // Every frame is a queue pass here (0.1 s of game time); see the cloud-save benchmark.
        Quarn.Online.Init(new SceneObject("Main"), "unused", "quarnframework/cloudsave", backend, 1_000_000, 30);
        save = new SaveDataManager(AppStore.Shared);
        inbox = new InboxManager(() => save, () => "EN");
    }

    /// <summary>
    /// Target limits this to the manager case. With an iteration setup BenchmarkDotNet by default
    /// runs one call per iteration, so each timed sync starts from a freshly restored queue.
    /// </summary>
    [IterationSetup(Target = nameof(InboxManagerSync))]
    public void RestorePending()
    {
        // Stored before Init, so the 200 actions are already in the save when the manager
        // initialises.
        save.SetString("PendingInboxKey", pendingJson);
        inbox.Init();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store, host and server are shut down before the folder is deleted, because their
        // data directories lie inside it.
        AppStore.Close();
        host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        plain.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int PlainHttpClient()
    {
        // The batch is answered in full before the list is requested, so the two round trips never
        // overlap.
        using var batch = plain.PostAsync(backend + "/inbox/?multisave", new StringContent(batchJson, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        batch.Content.ReadAsStringAsync().GetAwaiter().GetResult();
        using var list = plain.PostAsync(backend + "/inbox/?list", new StringContent(listJson, Encoding.UTF8, "application/json")).GetAwaiter().GetResult();
        return list.Content.ReadAsStringAsync().GetAwaiter().GetResult().Length;
    }

    [Benchmark]
    public int InboxManagerSync()
    {
        // The sync advances with the host's frames, so this thread steps them until the manager
        // stops processing; each step is 0.1 s of game time, not a real wait.
        inbox.SyncInbox();
        while (inbox.IsProcessing)
            host.StepFrame(0.1f);
        // A null list throws, so a failed sync is not recorded as a fast one; an empty list would
        // return 0.
        return inbox.Items?.Count ?? throw new InvalidOperationException("the sync failed");
    }
}
