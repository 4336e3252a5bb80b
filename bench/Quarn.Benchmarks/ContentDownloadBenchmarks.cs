/*
 * Times three ways of fetching one set of files from a web server inside the benchmark process.
 * Setup writes the files and a header that lists them, starts the server, then points the
 * configuration, the app version and the device folder at it; Cleanup undoes this. The baseline
 * awaits its own tasks, while the other two queue work and step the headless host until a callback
 * has counted an end. Those two share the host and the static downloader, so each run sets up its
 * own callbacks.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace QuarnBenchmarks;

/// <summary>
/// The start-up content download of 50 bundles of 2 MB (and their small manifests) from a Kestrel server on
/// 127.0.0.1: the loading panel's whole path (header through the web request queue, then the downloader) and the
/// downloader alone, against a plain parallel <see cref="HttpClient"/> download of the same bundles into files with
/// the same parallelism.
/// </summary>
[MemoryDiagnoser]
public class ContentDownloadBenchmarks
{
    private const int Bundles = 50;
    /// <summary>
    /// With 50 bundles, one run moves 104,857,600 bytes plus the manifests.
    /// </summary>
    private const int BundleBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Used for the served folder, the file URLs and Device.AppVersion, which have to agree.
    /// </summary>
    private const string Version = "1.0";

    private readonly HttpClient plain = new();
    private WebApplication server = null!;
    private HeadlessHost host = null!;
    private string folder = "";
    private string content = "";
    private string target = "";
    private string filesUrl = "";
    private int parallelism;

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarn-download-bench-").FullName;
        content = Directory.CreateDirectory(Path.Combine(folder, "server", "android", "live", Version)).FullName;
        // A fixed seed gives every run the same bundle bytes.
        var random = new Random(42);
        var assets = new List<OnlineAsset>();
        var bytes = new byte[BundleBytes];
        for (int i = 0; i < Bundles; i++)
        {
            random.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(content, $"bundle{i}"), bytes);
            File.WriteAllText(Path.Combine(content, $"bundle{i}.manifest"), $"manifest of bundle{i}");
            // The checksum is only the index as text, "7" for bundle7, and Downloader passes the
            // same text.
            assets.Add(new OnlineAsset { assetName = $"bundle{i}", manifestName = $"bundle{i}.manifest", assetCRC = i.ToString(CultureInfo.InvariantCulture), assetSize = BundleBytes, manifestSize = 20 });
        }

        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address can be read only after the
        // server has started.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        server = builder.Build();
        // The version segment is matched but not used; a name with a slash or two dots gets a 404
        // instead of being joined to the folder.
        server.MapGet("/android/live/{version}/{file}", (string file) =>
            file.Contains('/') || file.Contains("..") ? Results.NotFound() : Results.File(Path.Combine(content, file), "application/octet-stream"));
        server.StartAsync().GetAwaiter().GetResult();
        var address = server.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>()
            .Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/";
        filesUrl = address + $"android/live/{Version}/";
        // Written after the start because the header holds filesUrl, and with it the chosen port.
        File.WriteAllText(Path.Combine(content, Parameter.S3_FILENAME), RecordJson.ToJson(new HeaderData { assets = [.. assets], url = filesUrl }));

        AppConfig.Configure(new ConfigurationBuilder()
            .AddInMemoryCollection([new(AppConfig.SettingsSection + ":contentBaseURL", address)]).Build());
        Device.AppVersion = Version;
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "device") });
        target = AppPaths.PersistentData + Parameter.BUNDLE_FOLDER;
        Directory.CreateDirectory(target);
        parallelism = NetUtility.PoolSizeFor(Environment.ProcessorCount);
        Directory.CreateDirectory(Path.Combine(folder, "plain"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NetUtility.CleanUpWebClients();
        AppStore.Close();
        host.Dispose();
        server.StopAsync().GetAwaiter().GetResult();
        plain.Dispose();
        // Comes last, since the served files and the host's data directory both lie in this
        // folder.
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "plain parallel HttpClient")]
    public void PlainHttpClient()
    {
        // All 100 fetches start at once, but only as many as there are permits transfer at a time.
        // A permit is held until the body is on disk.
        using var gate = new SemaphoreSlim(parallelism);
        var tasks = new List<Task>();
        for (int i = 0; i < Bundles; i++)
        {
            tasks.Add(Fetch($"bundle{i}"));
            tasks.Add(Fetch($"bundle{i}.manifest"));
        }
        Task.WhenAll(tasks).GetAwaiter().GetResult();

        async Task Fetch(string name)
        {
            // Waits outside the try, so the finally releases only a permit that was taken.
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                // Returns once the headers are in, so the body streams to the file and is not
                // first buffered whole in memory, which the memory figures would show.
                using var response = await plain.GetAsync(filesUrl + name, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
                response.EnsureSuccessStatusCode();
                // A buffer size of 1 turns off FileStream's own buffering; Create overwrites the
                // previous run's file.
                await using var file = new FileStream(Path.Combine(folder, "plain", name), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
                await response.Content.CopyToAsync(file).ConfigureAwait(false);
            }
            finally
            {
                gate.Release();
            }
        }
    }

    [Benchmark(Description = "NetUtility")]
    public void Downloader()
    {
        int done = 0;
        // The callbacks are static, so each run replaces whatever an earlier one left there.
        NetUtility.allCompleted = () => done++;
        NetUtility.oneCompleted = null;
        NetUtility.oneProgress = null;
        for (int i = 0; i < Bundles; i++)
        {
            NetUtility.DownloadFile(new DownloadSpec { url = filesUrl + $"bundle{i}", savePath = target + $"bundle{i}", crc = i.ToString(CultureInfo.InvariantCulture) });
            NetUtility.DownloadFile(new DownloadSpec { url = filesUrl + $"bundle{i}.manifest", savePath = target + $"bundle{i}.manifest" });
        }
        // False means the limit was reached first; throwing keeps an unfinished download from
        // being timed as a result.
        if (!host.RunUntil(() => done > 0, 600))
            throw new InvalidOperationException("the downloads did not end");
    }

    // Nothing recorded: every bundle of the header counts as changed. Outside the measurement: its durable write
    // is the benchmark's, not the panel's.
    [IterationSetup(Target = nameof(Panel))]
    public void ForgetChecksums() => new SaveDataManager().Remove(Parameter.BUNDLE_CRC_KEY);

    /// <summary>
    /// The iteration set-up makes each iteration a single call, so the checksums are forgotten
    /// before every run.
    /// </summary>
    [Benchmark(Description = "LoadingPanel (header + NetUtility)")]
    public void Panel()
    {
        var panelObject = new SceneObject("LoadingPanel");
        var panel = panelObject.AddComponent<LoadingPanel>();
        int finished = 0, failed = 0;
        panel.Init(() => finished++, () => failed++);
        // Either callback ends the wait, so a failure is reported at once and not after the whole
        // limit.
        if (!host.RunUntil(() => finished + failed > 0, 600) || failed > 0)
            throw new InvalidOperationException("the content download did not finish");
        // Each run adds a new panel to the same host, so it is removed before the next.
        SceneObject.Destroy(panelObject);
    }
}
