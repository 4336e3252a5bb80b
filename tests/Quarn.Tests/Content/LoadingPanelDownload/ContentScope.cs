using System.Net.Http.Json;
using Game;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnTests.Support;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace QuarnTests.Content.LoadingPanelDownload;

/// <summary>
/// One device and one content server: a data folder, a package folder with shipped bundles, the development
/// backend serving a content folder the test fills, and a loading panel made from a template of the scene's shape.
/// </summary>
internal sealed class ContentScope : IDisposable
{
    public const string Version = "1.0";
    private const string ApiKey = "content-scope-key";

    // The loading panel's part of the scene, with the members and reference paths of the shipped scene.
    private const string PanelTemplate = """
        { "format": 1, "root": { "name": "Main", "components": [ { "type": "RectTransform" } ], "children": [
          { "name": "LoadingPanel", "components": [ { "type": "RectTransform" }, { "type": "CanvasGroup" },
            { "type": "LoadingPanel", "fields": {
              "canvasGroup": { "object": "LoadingPanel" },
              "downloadTextContainer": { "object": "LoadingPanel/TextContainer" },
              "progressText": { "object": "LoadingPanel/TextContainer/ProgressText" },
              "progressBar": { "object": "LoadingPanel/ProgressBar" } } } ],
            "children": [
              { "name": "TextContainer", "components": [ { "type": "RectTransform" } ], "children": [
                { "name": "ProgressText", "components": [ { "type": "RectTransform" }, { "type": "RichLabel" } ] } ] },
              { "name": "ProgressBar", "components": [ { "type": "RectTransform" }, { "type": "Slider" } ] } ] } ] } }
        """;

    private readonly string root = Directory.CreateTempSubdirectory("quarn-content-").FullName;
    private readonly List<OnlineAsset> assets = [];
    private readonly BundleCRCList shipped = new();
    // The header carries each file's real CRC-32; tests name versions by labels ("1", "crc-x") and read them back.
    private readonly Dictionary<string, string> labels = [];
    private int port;
    private HttpClient? admin;

    public ContentScope()
    {
        DataDir = Directory.CreateDirectory(Path.Combine(root, "device")).FullName;
        Live = Directory.CreateDirectory(Path.Combine(root, "content", "android", "live", Version)).FullName;
        Streaming = Directory.CreateDirectory(Path.Combine(root, "package")).FullName;
        StartServer();
        Settings.Use(("contentBaseURL", Server!.BaseAddress.ToString()));
        QuarnEngine.Device.AppVersion = Version;
        ResetDownloader();
        WriteHeader();
        StartDevice();
    }

    public string DataDir { get; }

    public string Live { get; }

    public string Streaming { get; }

    public string BundleFolder => Path.Combine(DataDir, "Bundle");

    public DevServerInstance? Server { get; private set; }

    public HeadlessHost Host { get; private set; } = null!;

    public LoadingPanel Panel { get; private set; } = null!;

    public int Finished { get; private set; }

    public int Failed { get; private set; }

    /// <summary>Files the downloader started since the device started, by name.</summary>
    public List<string> Started { get; } = [];

    /// <summary>The server's bundle <paramref name="name"/> and its manifest, listed in the header under <paramref name="crc"/>.</summary>
    public byte[] ServeBundle(string name, string crc, int size = 3000, double listedSizeFactor = 1)
    {
        var bytes = Bytes(name + crc, size);
        var manifest = Bytes(name + crc + ".manifest", 100);
        File.WriteAllBytes(Path.Combine(Live, name), bytes);
        File.WriteAllBytes(Path.Combine(Live, name + ".manifest"), manifest);
        assets.RemoveAll(a => a.assetName == name);
        assets.Add(new OnlineAsset
        {
            assetName = name,
            manifestName = name + ".manifest",
            assetCRC = CrcText(bytes, crc),
            assetSize = (long)(bytes.Length * listedSizeFactor),
            manifestSize = (long)(manifest.Length * listedSizeFactor),
        });
        WriteHeader();
        return bytes;
    }

    /// <summary>Lists an asset in the header as given, with no file behind it.</summary>
    public void ListAsset(OnlineAsset asset)
    {
        assets.Add(asset);
        WriteHeader();
    }

    /// <summary>Puts <paramref name="bytes"/> on the server as the file <paramref name="name"/>, listed in no header.</summary>
    public void ServeFile(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(Live, name), bytes);

    /// <summary>Replaces the header file with <paramref name="bytes"/> as they stand.</summary>
    public void ServeHeader(byte[] bytes) => File.WriteAllBytes(Path.Combine(Live, "onlineAssets.txt"), bytes);

    /// <summary>The header as the server would write it now.</summary>
    public string HeaderText => RecordJson.ToJson(new HeaderData { assets = [.. assets], url = "http://builder.invalid/" });

    /// <summary>Puts <paramref name="name"/> into the package and its shipped list, under <paramref name="crc"/>; by default the bytes the server has for that name and checksum.</summary>
    public byte[] Ship(string name, string crc, byte[]? bytes = null)
    {
        bytes ??= Bytes(name + crc, 3000);
        Directory.CreateDirectory(Path.Combine(Streaming, "Bundle"));
        File.WriteAllBytes(Path.Combine(Streaming, "Bundle", name), bytes);
        shipped.files.Add(new CRCData { fileName = name, crc = CrcText(bytes, crc) });
        File.WriteAllText(Path.Combine(Streaming, "toCopy"), RecordJson.ToJson(shipped));
        return bytes;
    }

    /// <summary>Boots the panel as the game does and runs until it reports one way or the other.</summary>
    public bool Boot()
    {
        Panel.Init(() => Finished++, () => Failed++);
        return Host.RunUntil(() => Finished + Failed > 0, timeoutSeconds: 60);
    }

    /// <summary>Retries after a failure, as the no-internet popup's button does.</summary>
    public bool Retry()
    {
        int before = Finished + Failed;
        Panel.RetryDownload();
        return Host.RunUntil(() => Finished + Failed > before, timeoutSeconds: 60);
    }

    /// <summary>Ends the device's process, finished or not, and starts it again on the same data folder.</summary>
    public void Restart()
    {
        StopDevice();
        StartDevice();
    }

    /// <summary>Sets the server's fault for this version's <paramref name="file"/>; <paramref name="times"/> 0 lasts until reset.</summary>
    public void Fault(string file, int delayMs = 0, int status = 0, bool drop = false, bool garbage = false, int times = 1) =>
        Admin("/admin/faults", new { path = $"/android/live/{Version}/{file}", delay_ms = delayMs, status, drop, garbage, times });

    public void ResetFaults() => Admin("/admin/faults/reset", new { });

    public void StopServer()
    {
        admin?.Dispose();
        admin = null;
        var server = Server;
        Server = null;
        // Off the test's context: the server's shutdown must not wait for a thread this call blocks.
        if (server != null)
            Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();
    }

    /// <summary>Starts the server, on the port it had before when there was one.</summary>
    public void StartServer()
    {
        var options = new DevServerOptions
        {
            Port = port,
            ApiKey = ApiKey,
            DataDir = Path.Combine(root, "server"),
            ContentRoot = Path.Combine(root, "content"),
            SeedData = false,
        };
        Server = Task.Run(() => DevServerHost.StartAsync(options)).GetAwaiter().GetResult();
        port = Server.BaseAddress.Port;
        admin = new HttpClient { BaseAddress = Server.BaseAddress };
        admin.DefaultRequestHeaders.Add("x-api-key", Server.AdminKey);
    }

    /// <summary>The checksum list saved on the device, or null.</summary>
    public BundleCRCList? SavedList => new SaveDataManager().GetData<BundleCRCList>(Game.Parameter.BUNDLE_CRC_KEY);

    /// <summary>The label of the checksum saved for <paramref name="name"/>, or null.</summary>
    public string? SavedCrc(string name) => SavedList?.GetCRCData(name)?.crc is { } crc ? Label(crc) : null;

    /// <summary>"name:label" of every saved entry, in the list's order.</summary>
    public IEnumerable<string> SavedLabels => SavedList!.files.Select(f => f.fileName + ":" + Label(f.crc));

    /// <summary>The checksum text the header lists for <paramref name="name"/>.</summary>
    public string ListedCrc(string name) => assets.Single(a => a.assetName == name).assetCRC;

    /// <summary>The label a checksum text was listed under; the text itself when it was none.</summary>
    public string Label(string crc) => labels.GetValueOrDefault(crc, crc);

    /// <summary>The header's form of a file's checksum: its CRC-32 in decimal, remembered under <paramref name="label"/>.</summary>
    private string CrcText(byte[] bytes, string label)
    {
        var text = Crc32.Compute(bytes).ToString(System.Globalization.CultureInfo.InvariantCulture);
        labels[text] = label;
        return text;
    }

    public byte[]? DeviceFile(string name)
    {
        var path = Path.Combine(BundleFolder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Dispose()
    {
        StopDevice();
        StopServer();
        Directory.Delete(root, recursive: true);
    }

    private void StartDevice()
    {
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = DataDir, StreamingAssets = Streaming });
        LoadingPanel.RegisterComponent();
        var template = Template.Parse("LoadingPanelScene", PanelTemplate) ?? throw new InvalidOperationException("the panel template was refused");
        var scene = template.Instantiate()!;
        Panel = scene.Find("LoadingPanel")!.GetComponent<LoadingPanel>()!;
        Finished = 0;
        Failed = 0;
        Started.Clear();
        NetUtility.oneStarted = ds => Started.Add(Path.GetFileName(ds.savePath));
    }

    private void StopDevice()
    {
        if (Host == null)
            return;
        // What a process takes with it when it ends: its transfers, its downloader, its open store (closed with the world).
        ResetDownloader();
        Host.Dispose();
        Host = null!;
    }

    private static void ResetDownloader()
    {
        NetUtility.CleanUpWebClients();
        NetUtility.oneStarted = null;
        NetUtility.oneProgress = null;
        NetUtility.oneCompleted = null;
        NetUtility.allCompleted = null;
        NetUtility.maxThread = 0;
        NetUtility.Reset();
    }

    private void WriteHeader() => File.WriteAllText(Path.Combine(Live, "onlineAssets.txt"), HeaderText);

    private void Admin(string path, object body)
    {
        using var response = Task.Run(() => admin!.PostAsJsonAsync(path, body)).GetAwaiter().GetResult();
        response.EnsureSuccessStatusCode();
    }

    private static byte[] Bytes(string seed, int size)
    {
        var bytes = new byte[size];
        new Random(seed.Aggregate(17, (h, c) => unchecked(h * 31 + c)) & 0x7fffffff).NextBytes(bytes);
        return bytes;
    }
}
