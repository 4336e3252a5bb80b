using QuarnFramework;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnPlatform.Desktop.CloudSave;
using QuarnFramework.Config;
using QuarnFramework.Online;
namespace QuarnBenchmarks;

/// <summary>
/// A 1 MB cloud save uploaded (with its preview registered at the development backend) and downloaded again through
/// <see cref="OnlineManager"/> on a stepped headless host, against a plain <see cref="AmazonS3Client"/> put and get
/// of the same bytes on the same moto server. Needs moto_server on the PATH.
/// </summary>
[MemoryDiagnoser]
public class CloudSaveBenchmarks
{
    private const string Bucket = "bench-cloudsave";
    private readonly string save = new string('s', 1024 * 1024);
    private System.Diagnostics.Process moto = null!;
    private AmazonS3Client plain = null!;
    private DevServerInstance server = null!;
    private HeadlessHost host = null!;
    private string player = "";
    private string folder = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarn-cloud-bench-").FullName;
        int port = FreePort();
        moto = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("moto_server", ["-H", "127.0.0.1", "-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        { RedirectStandardOutput = true, RedirectStandardError = true })!;
        moto.BeginOutputReadLine();
        moto.BeginErrorReadLine();
        string url = $"http://127.0.0.1:{port}";
        using (var http = new HttpClient())
        {
            for (int i = 0; i < 300; i++)
            {
                try
                {
                    http.GetAsync(url + "/moto-api/").GetAwaiter().GetResult().Dispose();
                    break;
                }
                catch (HttpRequestException)
                {
                    Task.Delay(100).GetAwaiter().GetResult();
                }
            }
        }
        plain = new AmazonS3Client(new BasicAWSCredentials("bench", "bench-secret"), new AmazonS3Config
        {
            ServiceURL = url, ForcePathStyle = true, AuthenticationRegion = OnlineManager.S3_REGION,
            RequestChecksumCalculation = RequestChecksumCalculation.WHEN_REQUIRED, ResponseChecksumValidation = ResponseChecksumValidation.WHEN_REQUIRED,
        });
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, ApiKey = "bench-key", DataDir = Path.Combine(folder, "server"), SeedData = false })
            .GetAwaiter().GetResult();
        string backend = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
            new(AppConfig.SettingsSection + ":vendrelAPIKey", "bench-key"),
            new(AppConfig.SettingsSection + ":awsAccessKey", "bench"),
            new(AppConfig.SettingsSection + ":awsSecretKey", "bench-secret"),
        ]).Build());
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "device") });
        var root = new SceneObject("Main");
        var options = new ObjectStoreOptions { AccessKey = "bench", SecretKey = "bench-secret", Region = OnlineManager.S3_REGION, Parent = root };
        var store = new S3ObjectStore(options, url);
        Task.Run(() => store.EnsureVersionedBucketAsync(Bucket)).GetAwaiter().GetResult();
        new PlatformServices { ObjectStores = _ => store }.HandTo(host.World);
        // Every frame is a queue pass here (0.1 s of game time); a time-out far above the run keeps racing game time
        // from failing requests that real time has not answered yet.
        Quarn.Online.Init(root, Bucket, "quarnframework/cloudsave", backend, 1_000_000, 30);
        // the previews are the social user's: the client holds that login's session, as after a login in the game
        player = BenchPlayer.LogInSocially(backend, "bench-key");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        plain.Dispose();
        moto.Kill(entireProcessTree: true);
        Directory.Delete(folder, recursive: true);
    }

    // moto keeps every version of a versioned bucket in its own memory, and past about a thousand 1 MB versions
    // each request grew slower (20 ms to 80 ms within one run), which timed moto and not the client: every iteration
    // starts from an empty bucket. With an iteration set-up each iteration is one call, which at 20 ms is plenty
    [IterationSetup]
    public void EmptyBucket() => Task.Run(async () =>
    {
        while (true)
        {
            var listed = await plain.ListVersionsAsync(new ListVersionsRequest { BucketName = Bucket });
            var versions = listed.Versions ?? [];
            if (versions.Count == 0)
                return;
            await plain.DeleteObjectsAsync(new DeleteObjectsRequest
            {
                BucketName = Bucket,
                Objects = versions.Select(v => new KeyVersion { Key = v.Key, VersionId = v.VersionId }).ToList(),
            });
        }
    }).GetAwaiter().GetResult();

    [Benchmark(Baseline = true)]
    public string PlainS3PutAndGet() => Task.Run(async () =>
    {
        await plain.PutObjectAsync(new PutObjectRequest { BucketName = Bucket, Key = "plain/live/p1", ContentBody = save, CannedACL = S3CannedACL.Private });
        using var response = await plain.GetObjectAsync(Bucket, "plain/live/p1");
        using var reader = new StreamReader(response.ResponseStream);
        return await reader.ReadToEndAsync();
    }).GetAwaiter().GetResult();

    [Benchmark]
    public string OnlineManagerUploadAndDownload()
    {
        var online = Quarn.Online;
        bool uploaded = false;
        string? downloaded = null;
        online.UploadCloudSave(save, "bench", player, (s, _) => uploaded = s ? true : throw new InvalidOperationException("upload failed"));
        Frames(() => uploaded);
        online.DownloadCloudSave(player, null, (_, d) => downloaded = d);
        Frames(() => downloaded != null);
        return downloaded!;
    }

    // Frames as fast as the host runs them, the results handed over every frame.
    private void Frames(Func<bool> done)
    {
        while (!done())
        {
            host.StepFrame(0.1f);
            Quarn.Online.Update();
        }
    }

    private static int FreePort()
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
