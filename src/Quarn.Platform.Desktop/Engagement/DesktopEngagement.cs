using QuarnEngine;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The desktop's engagement SDKs, composed over one event collector, and the scene object that drives them each
/// frame and writes the buffer through on pause and quit.
/// </summary>
public sealed class DesktopEngagement : Behaviour
{
    /// <summary>The buffer file's name in the data folder.</summary>
    public const string BufferFileName = "tracking-buffer.jsonl";

    public EventCollector Collector { get; private set; } = null!;
    public DesktopRemoteConfig RemoteConfig { get; private set; } = null!;
    public DesktopSocialNetwork Social { get; private set; } = null!;
    public DesktopSupportDesk SupportDesk { get; private set; } = null!;
    public EngagementSdks Sdks { get; private set; } = null!;

    /// <summary>
    /// Builds the SDKs and keeps them running for the life of the app; the caller hands <see cref="Sdks"/> to the
    /// world with its other platform services.
    /// </summary>
    public static DesktopEngagement Compose(DesktopEngagementOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var engagement = new SceneObject("DesktopEngagement") { KeepAcrossLoads = true }.AddComponent<DesktopEngagement>();
        var collector = new EventCollector(Path.Combine(options.DataFolder, BufferFileName), () => QuarnEngine.Device.UniqueId);
        engagement.Collector = collector;
        engagement.RemoteConfig = new DesktopRemoteConfig(options.DataFolder);
        engagement.Social = new DesktopSocialNetwork(options.DataFolder, options.ConsentDialog, collector);
        engagement.SupportDesk = new DesktopSupportDesk(new SupportScreen(), collector);
        var crashes = new DesktopCrashReporter(collector);
        FatalCrashes.ReportTo(crashes);
        engagement.Sdks = new EngagementSdks
        {
            Analytics = new DesktopAnalytics(collector),
            CrashReport = crashes,
            Attribution = new DesktopAttribution(collector),
            Social = engagement.Social,
            SupportDesk = engagement.SupportDesk,
            RemoteConfig = engagement.RemoteConfig,
        };
        return engagement;
    }

    protected override void Update()
    {
        double now = Time.Now;
        Collector.Tick(now);
        RemoteConfig.Push.Tick(now);
        SupportDesk.Screen.Tick(now);
    }

    protected override void OnPause(bool paused)
    {
        if (paused)
            Collector.Flush();
    }

    protected override void OnQuit() => Collector.Dispose();

    protected override void OnDestroy() => Collector?.Dispose();
}
