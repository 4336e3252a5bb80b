using Game;
using QuarnEngine;
using QuarnEngine.Storage;
using QuarnTests.Support;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement.Support;

/// <summary>
/// A headless game whose handler hub is started over a recording device and recording SDKs, with the tracking
/// switch and the consent record the test asks for.
/// </summary>
public sealed class EngagementGame : IDisposable
{
    private readonly List<LogMessage> logs = [];
    private readonly bool trackingBefore;

    public EngagementGame(bool tracking = true, GDPRData? consent = null, Action<EngagementGame>? beforeInit = null, bool socialReady = true)
    {
        AppsFlyerTrackerCallbacks.Reset();
        Sdks = new RecordingSdks();
        Game = new GameHost();
        new PlatformServices { Engagement = Sdks.Platform }.HandTo(Game.Host.World);
        trackingBefore = AppConfig.Instance.isTrackingEnabled;
        AppConfig.Instance.isTrackingEnabled = tracking;
        AppManager.Instance.gdprManager = new GDPRManager { data = consent ?? new GDPRData() };
        Main.DeviceBridge = Device;
        Log.MessageReceived += OnLog;
        beforeInit?.Invoke(this);
        Main.gameSupport = new GameSupport();
        Main.Load();
        Main.gameSupport.Init(Main, _ => { });
        Main.initialized = true;
        if (socialReady)
            CompleteSocialInit();
    }

    /// <summary>The social-network SDK reports itself started, as it does a moment after its init.</summary>
    public void CompleteSocialInit(bool loggedIn = false)
    {
        Sdks.IsInitialized = true;
        Sdks.IsLoggedIn = loggedIn;
        Sdks.InitCallback?.Invoke();
    }

    public GameHost Game { get; }
    public Main Main => Game.Main;
    public TestDevice Device { get; } = new();
    public RecordingSdks Sdks { get; }
    public GameSupport Support => Main.gameSupport!;
    public TrackingHandler Tracking => Support.trackingHandler!;
    public IReadOnlyList<LogMessage> Logs { get { lock (logs) return logs.ToList(); } }

    /// <summary>Frames of 0.1 s.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
            Game.Host.StepFrame(0.1f);
    }

    /// <summary>The player dismisses the alert that is up.</summary>
    public void DismissAlert() => Main.OnNativeAlertClicked("1");

    private void OnLog(LogMessage message)
    {
        lock (logs)
            logs.Add(message);
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        AppConfig.Instance.isTrackingEnabled = trackingBefore;
        AppsFlyerTrackerCallbacks.Reset();
        TrackingManager.ResetLogHandler();
        Game.Dispose();
    }
}
