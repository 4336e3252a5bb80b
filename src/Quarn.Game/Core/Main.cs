using System.Numerics;
using System.Globalization;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.UI;
using QuarnFramework;
using QuarnFramework.Content;
using QuarnFramework.Core;
using QuarnFramework.Native;
using QuarnFramework.UI;

namespace Game;

/// <summary>
/// The scene root, the object named "Main": starts the framework and the splash, builds the game side once
/// consent is settled, fans the frame time out, saves on pause and quit, hosts the game's routines and receives
/// the device plugin's messages by name. It lives for the whole run.
/// </summary>
public partial class Main : Behaviour
{
    /// <summary>Screens at most this wide for their height are tall and get the safe-area insets.</summary>
    public const float TALL_SCREEN_RATIO = 0.56f;

    public Canvas? mainCanvas;
    public RectTransform? contentContainer;
    public RectTransform? startupContainer;
    public SplashScreen? splashScreen;
    public LoadingPanel? loadingPanel;
    public GeneralPopup? noInternetPopup;
    public GameSupport? gameSupport;
    public DebugHandler? debugHandler;
    public GameConfig gameConfig = new();
    public UserData userData = new();
    public bool internetAvailable;
    public bool gameReady;
    public bool initialized;
    public bool iPhoneX;

    private int appliedWidth, appliedHeight;
    private bool tallLayoutSet;
    private float templateMatch;
    private ScaleMode? templateMode;
    private Vector2 templateOffsetMin, templateOffsetMax;
    public ServiceLocator? serviceLocator;
    public CopyManager? copyManager;
    private string urlScheme = "";

    private SaveDataManager? saveManager;
    private TrackingData trackingData = new();
    private IDeviceClassBridge? deviceBridge;

    /// <summary>Where the records are saved: the framework's save manager, over the engine's store.</summary>
    public SaveDataManager SaveManager
    {
        get => saveManager ??= AppManager.Instance.saveManager ?? new SaveDataManager();
        set => saveManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tracking record saved beside the player record; the tracking handler owns it.</summary>
    public TrackingData TrackingRecord
    {
        get => trackingData;
        set => trackingData = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The engine's bridge to the device's classes, which the device bridge is built on: the one of the world's
    /// platform services unless given. Without one every device call answers its default, with a log line.
    /// </summary>
    public IDeviceClassBridge DeviceBridge
    {
        get => deviceBridge ??= PlatformServices.Current.DeviceBridge ?? new NoDeviceClasses();
        set => deviceBridge = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The last link the app was opened with; empty at start.</summary>
    public string UrlScheme => urlScheme;

    /// <summary>
    /// Shows the no-internet popup whose button runs <paramref name="retry"/>. The UI manager plugs itself in
    /// here; until it does, the request is logged and the retry waits for the caller.
    /// </summary>
    public Action<Action>? NoInternetPopup { get; set; }

    protected override void Awake()
    {
        SceneObject.Name = "Main";
        Application.TargetFrameRate = 60;
        urlScheme = "";
        SceneObject.KeepAcrossLoads = true;
        if (mainCanvas != null && mainCanvas.SceneObject.Parent == null)
            mainCanvas.SceneObject.KeepAcrossLoads = true;
        ApplyTallScreenInsets();
        // A scene root outside its scene (no canvas) only hosts routines; there is nothing to boot into.
        if (mainCanvas == null)
            return;
        if (loadingPanel != null)
            loadingPanel.CoveredBeforeStart = static () => AppManager.Instance.gdprManager.gdprPrefab?.PanelsRoot?.SceneObject.ActiveInHierarchy == true;
        AppManager.Instance.Init(Init, mainCanvas.GetComponent<Transform>());
        splashScreen?.StartSplashScreen(null);
    }

    /// <summary>Builds the game side: boots the framework's managers, loads the player and starts the handlers.</summary>
    public void Init()
    {
        if (gameReady)
            return;
        // Consent saved again before the game is ready (the panels reopened) must not build the game twice.
        if (initialized)
            return;
        AppManager.Instance.BootUp();
        gameConfig = new GameConfig();
        gameSupport = new GameSupport();
        debugHandler = new DebugHandler();
        Load();
        gameSupport.Init(this, OnInternetAvailabilityChanged);
        debugHandler.Init(this);
        initialized = true;
        Quarn.LogTime("Main.Init");
    }

    /// <summary>Creates the service hub and starts the content download; called once by the handler hub.</summary>
    public void InitGameplay()
    {
        Quarn.LogTime("InitGameplay");
        copyManager = AppManager.Instance.copyManager;
        serviceLocator = new ServiceLocator(this);
        if (loadingPanel != null)
            loadingPanel.Init(OnDownloadFinished, OnDownloadFailed);
        else
        {
            Log.Warning("No loading panel in the scene; starting without the content download");
            OnDownloadFinished();
        }
    }

    private void OnDownloadFinished()
    {
        var support = gameSupport!;
        serviceLocator!.Init();
        support.trackingHandler!.TrackSessionStart();
        support.firebaseHandler!.RequestPushNotifPermission();
        support.onlineHandler!.ServerGetReferralLink();
        int launchType = support.nativeWrapper!.GetLaunchedFromLocalNotificationType();
        if (launchType != 0)
            OnReceivedLocalNotification(launchType.ToString(CultureInfo.InvariantCulture));
        support.trackingHandler.TrackGameplayReady();
        gameReady = true;
        Quarn.LogTime("gameReady");
    }

    // A popup already open is never stacked: the new one opens once the old one has closed.
    private void OnDownloadFailed()
    {
        serviceLocator!.schedule.WaitUntilReady(
            () => noInternetPopup == null || !noInternetPopup.SceneObject.ActiveInHierarchy,
            () => serviceLocator.UI.ShowNoInternetPopup(loadingPanel!.RetryDownload));
    }

    protected override void Update()
    {
        // a desktop window can change shape at any time; a phone's screen does not, so this runs at start only there
        if (Screen.Width != appliedWidth || Screen.Height != appliedHeight)
            ApplyTallScreenInsets();
        if (gameSupport != null && initialized)
            gameSupport.Update(Time.DeltaTime);
        if (initialized)
            debugHandler?.Update();
    }

    protected override void OnGui()
    {
        if (initialized)
            debugHandler?.OnGUI();
    }

    protected override void OnPause(bool isPause)
    {
        if (!initialized)
            return;
        var support = gameSupport!;
        if (isPause)
        {
            if (!support.HasAnyProcess())
                SuspendGame();
            return;
        }
        var native = support.nativeWrapper!;
        if (native.IsFromBackground())
        {
            native.ClearFromBackgroundFlag();
            Quarn.Inbox.SyncInbox();
            support.onlineHandler!.ServerGetIAPConfig();
        }
        support.trackingHandler!.trackingData.SetStartTime();
        support.trackingHandler.OnResume();
        support.notificationHandler!.CancelAllLocalNotification();
    }

    protected override void OnQuit()
    {
        if (initialized)
            SuspendGame();
    }

    protected override void OnDestroy() => debugHandler?.Shutdown();

    private void SuspendGame()
    {
        if (gameReady)
        {
            gameSupport!.trackingHandler!.TrackSessionEnd();
            gameSupport.notificationHandler!.ScheduleLocalNotification();
        }
        Save();
    }

    /// <summary>Saves the player record, then the tracking record, each with its own durable write.</summary>
    public void Save()
    {
        SaveManager.SetData(Parameter.USERDATA_KEY, userData);
        SaveManager.SetData(Parameter.TRACKINGDATA_KEY, trackingData);
    }

    /// <summary>Reads the player record, or starts a new one on a first run; called once by the boot.</summary>
    internal void Load()
    {
        string currentVersion = Device.AppVersion;
        var stored = SaveManager.GetData<UserData>(Parameter.USERDATA_KEY);
        if (stored != null)
        {
            userData = stored;
            userData.Init(false, currentVersion);
        }
        else
        {
            userData = new UserData();
            userData.Init(true, currentVersion);
        }
    }

    /// <summary>
    /// Opens the no-internet popup with <paramref name="retry"/> as its button's action, once no such popup is open.
    /// </summary>
    public void ShowNoInternetPopup(Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        var show = NoInternetPopup;
        if (show == null)
        {
            Log.Warning("No internet, and no popup to offer a retry yet");
            return;
        }
        // A retry that fails at once does so while the press is still closing the popup, and a popup that animates
        // ignores a new opening: the question would be lost and the game stuck behind the loading screen.
        if (serviceLocator != null)
            serviceLocator.schedule.WaitUntilReady(() => noInternetPopup == null || !noInternetPopup.SceneObject.ActiveInHierarchy, () => show(retry));
        else
            show(retry);
    }

    /// <summary>
    /// On a tall screen (see <see cref="IsTallScreen"/>) the main canvas follows the width and the content container
    /// keeps clear of the notch and the home bar; called from <see cref="Awake"/>, and by a scene that assigns the
    /// canvas after the scene root woke. The canvas is never scaled under the readable minimum
    /// (<see cref="ReadableScale"/>); the screens then lay themselves out in the room they have.
    /// </summary>
    public void ApplyTallScreenInsets()
    {
        ApplyTallLayout();
        if (mainCanvas?.GetComponent<CanvasScaler>() is { } scaler)
        {
            templateMode ??= scaler.Mode;
            ReadableScale.Apply(scaler, templateMode.Value, Screen.Width, Screen.Height, Screen.Dpi);
        }
    }

    private void ApplyTallLayout()
    {
        appliedWidth = Screen.Width;
        appliedHeight = Screen.Height;
        var scaler = mainCanvas?.GetComponent<CanvasScaler>();
        if (!tallLayoutSet)
        {
            // what the template set, so that a window resized back out of a tall shape gets it again
            templateMatch = scaler?.MatchWidthOrHeight ?? 0;
            if (contentContainer != null)
                (templateOffsetMin, templateOffsetMax) = (contentContainer.OffsetMin, contentContainer.OffsetMax);
        }
        iPhoneX = IsTallScreen(Screen.Width, Screen.Height);
        if (!iPhoneX)
        {
            if (tallLayoutSet)
            {
                if (scaler != null)
                    scaler.MatchWidthOrHeight = templateMatch;
                if (contentContainer != null)
                    (contentContainer.OffsetMin, contentContainer.OffsetMax) = (templateOffsetMin, templateOffsetMax);
                tallLayoutSet = false;
            }
            return;
        }
        if (scaler != null)
            scaler.MatchWidthOrHeight = 0;
        if (contentContainer != null)
        {
            contentContainer.OffsetMax = new(contentContainer.OffsetMax.X, -70);
            contentContainer.OffsetMin = new(contentContainer.OffsetMin.X, 30);
        }
        tallLayoutSet = true;
    }

    /// <summary>Whether a screen of this size counts as tall (width / height at most 0.56, as floats).</summary>
    public static bool IsTallScreen(int width, int height) => height > 0 && (float)width / height <= TALL_SCREEN_RATIO;
}
