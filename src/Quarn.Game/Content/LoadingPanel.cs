using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Networking;
using QuarnEngine.Serialization;
using QuarnEngine.Tweening;
using QuarnEngine.UI;
using QuarnFramework;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// The loading screen: brings the content bundles on the device up to date before gameplay starts. On the first
/// run it copies the shipped bundles; then it fetches the content header, downloads the bundles (and their
/// manifests) whose checksum text differs from the saved one or whose file is missing, shows the progress, saves
/// the checksum list and hands back to the boot through the callbacks given to <see cref="Init"/>.
/// </summary>
public class LoadingPanel : Behaviour
{
    /// <summary>The name templates use for this component.</summary>
    public const string COMPONENT_NAME = "LoadingPanel";

    /// <summary>Seconds the header fetch may take.</summary>
    public const float HEADER_TIMEOUT = 10f;

    /// <summary>The most bytes a file whose header gives no size may have; far above any bundle of the game.</summary>
    public const long MAX_UNSIZED_FILE_BYTES = 64L * 1024 * 1024;

    /// <summary>Seconds of the fade at the end.</summary>
    public const float FADE_DURATION = 0.5f;

    /// <summary>The screen's canvas group, faded out at the end.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>Holds the progress text; hidden when the download finishes.</summary>
    public SceneObject? downloadTextContainer;

    /// <summary>Shows the progress text.</summary>
    public RichLabel? progressText;

    /// <summary>The progress, 0 to 1.</summary>
    public Slider? progressBar;

    private Action? onDownloadFinish;
    private Action? onDownloadFail;
    internal HeaderData? headerData;
    private Lock dictionaryLock = new();
    private Lock boolLock = new();
    private Lock progressLock = new();
    private readonly Dictionary<DownloadSpec, long> speedMap = [];
    internal bool downloadFinished;
    internal long totalSizeToDownload;
    internal double downloaded;
    internal string progressStr = "";
    internal bool active;
    internal BundleCRCList bundleCRCList = new();
    private SaveDataManager? saveManager;
    private bool started;

    /// <summary>Lets templates create this component under <see cref="COMPONENT_NAME"/>; call before the scene is instantiated.</summary>
    public static void RegisterComponent() => ComponentRegistry.Register<LoadingPanel>(COMPONENT_NAME);

    /// <summary>
    /// True while something is shown over this screen before the download starts (the consent panels); the screen
    /// then keeps out of sight, so that its logo does not show through the panels' dim.
    /// </summary>
    public Func<bool>? CoveredBeforeStart { get; set; }

    /// <summary>Where the checksum list is kept: the framework's save manager over the engine's store.</summary>
    public SaveDataManager SaveManager
    {
        get => saveManager ??= new SaveDataManager();
        set => saveManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Starts everything; called once by the boot. One of the two callbacks follows.</summary>
    public void Init(Action? inOnDownloadFinish, Action? inOnDownloadFail)
    {
        onDownloadFinish = inOnDownloadFinish;
        onDownloadFail = inOnDownloadFail;
        dictionaryLock = new();
        boolLock = new();
        progressLock = new();
        downloadFinished = false;
        downloaded = 0;
        progressStr = "";
        active = true;
        started = true;
        SceneObject.SetActive(true);
        if (canvasGroup != null)
            canvasGroup.Alpha = 1;
        if (progressBar != null)
        {
            progressBar.Value = 0;
            progressBar.SceneObject.SetActive(true);
        }
        downloadTextContainer?.SetActive(true);
        if (progressText != null)
            progressText.Text = Percent(0);
        StartRoutine(StartDownload());
    }

    /// <summary>Drops the downloader's clients and runs the start-up download again; the no-internet popup's button.</summary>
    public void RetryDownload()
    {
        NetUtility.CleanUpWebClients();
        StartRoutine(StartDownload());
    }

    /// <summary>Fades the screen out, then deactivates it; called when gameplay is ready.</summary>
    public void FadeOut()
    {
        if (canvasGroup == null)
        {
            SceneObject.SetActive(false);
            return;
        }
        canvasGroup.TweenAlpha(0f, FADE_DURATION).OnComplete(() => SceneObject.SetActive(false));
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        // nothing is known of the download before it starts: no bar and no percentage until then
        if (started)
            return;
        progressBar?.SceneObject.SetActive(false);
        downloadTextContainer?.SetActive(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!started && canvasGroup != null)
            canvasGroup.Alpha = CoveredBeforeStart?.Invoke() == true ? 0 : 1;
        if (!active)
            return;
        bool finished;
        lock (boolLock)
            finished = downloadFinished;
        if (finished)
        {
            Finish();
            active = false;
        }
        string text;
        lock (progressLock)
            text = progressStr;
        if (progressText != null && text.Length > 0 && text != progressText.Text)
            progressText.Text = text;
    }

    private static IEnumerator CopyInitialFile()
    {
        string target = AppPaths.PersistentData + Parameter.BUNDLE_FOLDER;
        if (Directory.Exists(target))
            yield break;
        if (!CreateBundleFolder(target))
            yield break;
        yield return AssetUtil.CopyInitialFile(AppPaths.StreamingAssets + Parameter.BUNDLE_FOLDER, target);
    }

    /// <summary>
    /// Creates the bundle folder. A file in its place (a damaged or tampered data folder) is moved aside first,
    /// so that the download can heal it; false, with a log line, when the folder still cannot be made.
    /// </summary>
    private static bool CreateBundleFolder(string target)
    {
        string folder = target.TrimEnd('/', '\\');
        try
        {
            if (File.Exists(folder))
            {
                File.Move(folder, folder + ".aside", overwrite: true);
                Quarn.Log(QuarnLogType.MgrDownload, "A file stood where the bundle folder belongs; moved aside to {0}", folder + ".aside");
            }
            AssetUtil.CreateDirectory(target);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Quarn.Log(QuarnLogType.MgrDownload, "The bundle folder {0} cannot be made: {1}", folder, e.Message);
            return false;
        }
    }

    private IEnumerator StartDownload()
    {
        yield return CopyInitialFile();
        if (!Directory.Exists(AppPaths.PersistentData + Parameter.BUNDLE_FOLDER))
        {
            // nowhere to put a bundle: the same path as a failed fetch, with its retry
            Quarn.Log(QuarnLogType.MgrDownload, "No bundle folder; the download cannot start");
            onDownloadFail?.Invoke();
            yield break;
        }
        var saved = SaveManager.GetData<BundleCRCList>(Parameter.BUNDLE_CRC_KEY);
        lock (dictionaryLock)
            bundleCRCList = saved ?? new BundleCRCList();
        NetUtility.oneCompleted = OnComplete;
        NetUtility.oneProgress = OnProgress;
        NetUtility.allCompleted = OnAllCompleted;
        Quarn.Web.DownloadFile(Parameter.S3_BUNDLE_PATH + Parameter.S3_FILENAME, HEADER_TIMEOUT, OnHeaderReceived, null, OnHeaderFailed);
    }

    private void OnHeaderFailed()
    {
        Quarn.Log(QuarnLogType.MgrDownload, "The content header could not be fetched");
        onDownloadFail?.Invoke();
    }

    private void OnHeaderReceived(byte[] data)
    {
        var header = ReadHeader(data);
        if (header == null)
        {
            // The queue hands over any answer, an error page too: only a real header counts as one.
            Quarn.Log(QuarnLogType.MgrDownload, "The content header is not a header; treated as a failed fetch");
            onDownloadFail?.Invoke();
            return;
        }
        headerData = header;
        var chosen = new List<OnlineAsset>();
        foreach (var asset in AcceptedAssets(header))
        {
            string path = AssetUtil.GetBundlePath(asset.assetName);
            CRCData? entry;
            lock (dictionaryLock)
                entry = bundleCRCList.GetCRCData(asset.assetName);
            if (!File.Exists(path) || entry == null || !string.Equals(entry.crc, asset.assetCRC, StringComparison.Ordinal))
                chosen.Add(asset);
        }
        foreach (var asset in chosen)
        {
            lock (progressLock)
                totalSizeToDownload += asset.assetSize + (asset.manifestName.Length > 0 ? asset.manifestSize : 0);
            NetUtilDownload(AssetUtil.GetBundlePath(asset.assetName), header.url + asset.assetName, asset.assetCRC,
                Expect(asset.assetSize, asset.assetCRC));
            if (asset.manifestName.Length > 0)
                NetUtilDownload(AssetUtil.GetBundlePath(asset.manifestName), header.url + asset.manifestName, "",
                    Expect(asset.manifestSize, ""));
        }
        if (chosen.Count == 0)
            Finish();
    }

    /// <summary>
    /// The header in <paramref name="data"/> (a UTF-8 byte-order mark is skipped), or null when it is not a JSON
    /// object with an "assets" array. Never throws: whatever a server sends reads as a header or as none.
    /// </summary>
    internal static HeaderData? ReadHeader(byte[] data)
    {
        try
        {
            ReadOnlySpan<byte> bytes = data;
            if (bytes.StartsWith(Encoding.UTF8.Preamble))
                bytes = bytes[Encoding.UTF8.Preamble.Length..];
            string text = new UTF8Encoding(false, true).GetString(bytes);
            using (var document = JsonDocument.Parse(text))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object
                    || !document.RootElement.TryGetProperty("assets", out var assets)
                    || assets.ValueKind != JsonValueKind.Array)
                    return null;
            }
            return RecordJson.TryFromJson<HeaderData>(text, out var header, out _) && header != null ? header : null;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException or InvalidOperationException or ArgumentException)
        {
            // InvalidOperationException: escaped lone surrogates pass the parser but not the reading of names
            return null;
        }
    }

    /// <summary>
    /// The header's assets that can be downloaded safely: none when the header was fetched over https but names a
    /// plain-http folder for the files (a header must not take the downloads off https). Of two identical entries one is taken. An empty manifest
    /// name means a bundle without a manifest. An asset whose bundle or manifest name is not a plain file name, or
    /// whose file another asset also names, is refused with a log line: a path could write outside the bundle
    /// folder, and two transfers into one file would record one file under the other's checksum.
    /// </summary>
    internal static List<OnlineAsset> AcceptedAssets(HeaderData header)
    {
        if (Parameter.S3_BUNDLE_PATH.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            && !(header.url ?? "").StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            Quarn.Log(QuarnLogType.MgrDownload, "Refused the header's files at '{0}': the header came over https, its files must too", header.url ?? "");
            return [];
        }
        var distinct = new List<OnlineAsset>();
        foreach (var asset in header.assets)
        {
            if (asset == null)
                continue;
            asset.assetName ??= "";
            asset.manifestName ??= "";
            asset.assetCRC ??= "";
            if (!distinct.Exists(a => SameEntry(a, asset)))
                distinct.Add(asset);
        }
        var uses = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var asset in distinct)
        {
            uses[asset.assetName] = uses.GetValueOrDefault(asset.assetName) + 1;
            if (asset.manifestName.Length > 0)
                uses[asset.manifestName] = uses.GetValueOrDefault(asset.manifestName) + 1;
        }
        var accepted = new List<OnlineAsset>();
        foreach (var asset in distinct)
        {
            if (!AssetUtil.IsPlainFileName(asset.assetName) || (asset.manifestName.Length > 0 && !AssetUtil.IsPlainFileName(asset.manifestName)))
                Quarn.Log(QuarnLogType.MgrDownload, "Refused the header's bundle '{0}' with manifest '{1}': not a plain file name", asset.assetName, asset.manifestName);
            else if (uses[asset.assetName] > 1 || (asset.manifestName.Length > 0 && uses[asset.manifestName] > 1))
                Quarn.Log(QuarnLogType.MgrDownload, "Refused the header's bundle '{0}' with manifest '{1}': a name used twice", asset.assetName, asset.manifestName);
            else
                accepted.Add(asset);
        }
        return accepted;
    }

    private static bool SameEntry(OnlineAsset a, OnlineAsset b) =>
        a.assetName == b.assetName && a.manifestName == b.manifestName && a.assetCRC == b.assetCRC
        && a.assetSize == b.assetSize && a.manifestSize == b.manifestSize;

    /// <summary>
    /// What a file must match to be kept: its listed size when the header gives one (more stops the transfer),
    /// and never more than <see cref="MAX_UNSIZED_FILE_BYTES"/>; the CRC-32 when the checksum text is one (the content builder writes it in decimal); and no
    /// silence longer than <see cref="NetUtility.IDLE_TIMEOUT"/>.
    /// </summary>
    internal static FileDownloadCheck Expect(long size, string crcText) => new()
    {
        Length = size > 0 ? size : -1,
        MaxLength = MAX_UNSIZED_FILE_BYTES,
        Crc32 = uint.TryParse(crcText, NumberStyles.None, CultureInfo.InvariantCulture, out uint crc) ? crc : null,
        IdleTimeout = TimeSpan.FromSeconds(NetUtility.idleTimeoutSeconds),
    };

    private void NetUtilDownload(string fullPath, string inUrl, string inCRC, FileDownloadCheck check)
    {
        var ds = new DownloadSpec
        {
            url = inUrl,
            savePath = fullPath,
            crc = inCRC,
            check = check,
            onComplete = OnFileComplete,
        };
        NetUtility.DownloadFile(ds);
    }

    private void OnFileComplete(DownloadSpec ds, FileDownloadCompletedEventArgs e)
    {
        // Cancelled counts as failed: only a whole new file may be recorded as current.
        if (!e.Succeeded)
        {
            Quarn.Log(QuarnLogType.MgrDownload, "Download of {0} failed: {1}", ds.url, e.Cancelled ? "cancelled" : e.Error?.Message ?? "");
            return;
        }
        lock (dictionaryLock)
        {
            int slash = ds.url.LastIndexOf('/');
            string fileName = slash >= 0 ? ds.url[(slash + 1)..] : ds.url;
            if (fileName.Contains(".manifest", StringComparison.Ordinal))
                return;
            var entry = bundleCRCList.GetCRCData(fileName);
            if (entry != null)
                entry.crc = ds.crc;
            else
                bundleCRCList.files.Add(new CRCData { fileName = fileName, crc = ds.crc });
        }
    }

    private void OnProgress(DownloadSpec ds, long now, long total)
    {
        lock (progressLock)
        {
            long increase = speedMap.TryGetValue(ds, out long before) ? now - before : now;
            downloaded += increase;
            speedMap[ds] = now;
            // Nothing announced to download: a zero total would put NaN on the bar.
            double fraction = totalSizeToDownload > 0 ? downloaded / totalSizeToDownload : 1;
            if (progressBar != null)
                progressBar.Value = (float)fraction;
            progressStr = Percent(fraction);
        }
    }

    private void OnComplete(DownloadSpec ds, FileDownloadCompletedEventArgs e)
    {
    }

    private void OnAllCompleted()
    {
        lock (boolLock)
        {
            downloadFinished = true;
            SaveManager.SetData(Parameter.BUNDLE_CRC_KEY, bundleCRCList);
        }
    }

    private void Finish()
    {
        if (progressBar != null)
            progressBar.Value = 1;
        downloadTextContainer?.SetActive(false);
        onDownloadFinish?.Invoke();
    }

    /// <summary>The fraction as a percentage with two decimals: 0.4567 gives "45.67 %".</summary>
    internal static string Percent(double p) => string.Format(CultureInfo.InvariantCulture, "{0:P2}", p);
}
