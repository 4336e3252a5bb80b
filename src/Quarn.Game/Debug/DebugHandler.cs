using System.Collections;
using System.Globalization;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Debug;

namespace Game;

/// <summary>
/// The game side of the debug menu: one command per feature of the template, the "TIME" and "UI" tabs, the log
/// console, and the menu's per-frame and GUI steps. The menu exists only when the setting "Debug:Menu" allows it;
/// it is built on the first frame of the ready game, and F1 opens and closes it.
/// </summary>
public partial class DebugHandler
{
    /// <summary>The key that opens and closes the menu.</summary>
    public const Key TOGGLE_KEY = Key.F1;

    public bool DEBUGShouldShowInterstitial = true;
    public GameSupport? gameSupport;
    public Main? main;
    public ServiceLocator? serviceLocator;
    public UserData? userData;
    public string DEBUGString = "";
    public string screenshotFilePath = "";
    public bool DEBUGShowConsole;
    public bool DEBUGShowBanner;
    public int DEBUGGoogleCloudSaveVal;
    private TimeUnit _timeUnit = TimeUnit.Second;
    private int _timeVal = 10;

    private bool menuEnabled;
    private bool menuBuilt;
    private DebugChrome? chrome;
    private LogConsole? console;
    private DebugSettings settings = new();

    /// <summary>The unit of the "Add Time" entry.</summary>
    public TimeUnit TimeUnitChosen => _timeUnit;

    /// <summary>The amount of the "Add Time" entry.</summary>
    public int TimeValue => _timeVal;

    /// <summary>True once the menu has been built.</summary>
    public bool IsMenuBuilt => menuBuilt;

    /// <summary>Whether the menu may exist in this run ("Debug:Menu").</summary>
    public bool IsMenuEnabled => menuEnabled;

    /// <summary>The in-app log console, when the menu is enabled.</summary>
    public LogConsole? Console => console;

    /// <summary>
    /// Takes the scene root; when the menu is enabled, starts keeping the log for the console. Nothing is
    /// built yet: that waits for the ready game.
    /// </summary>
    public void Init(Main inMain)
    {
        main = inMain ?? throw new ArgumentNullException(nameof(inMain));
        gameSupport = inMain.gameSupport;
        userData = inMain.userData;
        menuEnabled = AppConfig.Instance.IsDebugMenuEnabled();
        settings = DebugSettings.FromConfig(AppConfig.Instance);
        screenshotFilePath = Path.Combine(AppPaths.PersistentData, "DebugScreenshot.png");
        if (!menuEnabled)
            return;
        console ??= new LogConsole();
        console.Start();
    }

    /// <summary>Builds the menu with every command, then the "TIME" and "UI" tabs; needs the ready game.</summary>
    public void InitGameDebug()
    {
        if (!menuEnabled || menuBuilt || main == null)
            return;
        gameSupport = main.gameSupport;
        serviceLocator = main.serviceLocator;
        userData = main.userData;
        var menu = DebugManager.Instance;
        menu.Init();
        menu.SetVersion(Device.AppVersion);
        foreach (var command in Commands)
        {
            var run = command.Run;
            if (command.Kind == DebugCommandKind.Inspector)
                menu.AddInspector(command.Label, () => run(this) ?? "", command.Tab);
            else
                menu.AddButton(command.Label, () => Run(run), command.Tab);
        }
        // one slider for the whole mix, so the sound of videos and popups can be judged by ear
        menu.AddSlider("Master Volume", v => QuarnEngine.Audio.AudioListener.Volume = v, 0, 1, QuarnEngine.Audio.AudioListener.Volume, "MENU");
        InitDebugTime();
        InitDebugUI();
        menu.FinishInitialize();
        chrome = new DebugChrome(AppPaths.PersistentData);
        chrome.Load();
        chrome.Apply(menu);
        menuBuilt = true;
        Quarn.Log(QuarnLogType.GameDebug, "Debug menu built: {0} tabs, {1} to open it", menu.TabNames.Count, TOGGLE_KEY);
    }

    /// <summary>The "TIME" tab: time sync, the "Add Time" entry, the buffer reset and the clock's inspectors.</summary>
    public void InitDebugTime()
    {
        var menu = DebugManager.Instance;
        const string tab = "TIME";
        menu.AddDropdown("Time Sync", OnTimeSyncChosen, ["Disable", "Enable"], TimeManager.ENABLE_TIME_SYNC ? 1 : 0, tab);
        menu.AddDropdown("Time Unit", OnTimeUnitChosen, Enum.GetNames<TimeUnit>(), 0, tab);
        menu.AddInput("Add Time", OnTimeValueEntered, AddTime, ContentType.IntegerNumber, tab);
        menu.AddButton("Reset Time", () => Clock?.ResetBufferTime(), tab);
        // each inspector keeps its last text, so the tab makes a new one only when its second or value changes
        var current = DateText();
        var device = DateText();
        var server = DateText();
        var local = DateText();
        var offset = NumberText();
        var buffer = NumberText();
        menu.AddInspector("Current Time", () => current.For(TimeManager.now), tab);
        menu.AddInspector("Device Time", () => device.For(Clock?.DeviceTime ?? 0), tab);
        menu.AddInspector("Benchmark Server Time", () => server.For(Clock?.ServerTime ?? 0), tab);
        menu.AddInspector("Benchmark Local Time", () => local.For(Clock?.LocalTime ?? 0), tab);
        menu.AddInspector("Offset Time", () => offset.For(Clock?.OffsetTime ?? 0), tab);
        menu.AddInspector("Buffer Time", () => buffer.For(Clock?.BufferTime ?? 0), tab);
    }

    private static DebugNumberText DateText() => new(t => StringUtil.ToDateString(t, true));

    private static DebugNumberText NumberText() => new(v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>The "UI" tab: the two standard popups.</summary>
    public void InitDebugUI()
    {
        var menu = DebugManager.Instance;
        menu.AddButton("Show No Internet Popup", () => serviceLocator?.UI.ShowNoInternetPopup(null), "UI");
        menu.AddButton("Show Ad Multiplier Popup", () => serviceLocator?.UI.ShowAdMultiplierPopup(), "UI");
    }

    /// <summary>
    /// The per-frame step: builds the menu on the first frame of the ready game, opens or closes it on F1, runs
    /// the menu's own step and takes new lines into the console.
    /// </summary>
    public void Update()
    {
        if (!menuEnabled)
            return;
        if (!menuBuilt && main is { gameReady: true })
            InitGameDebug();
        console?.Update();
        if (console != null && DEBUGShowConsole && !console.IsShown)
            DEBUGShowConsole = false;
        if (!menuBuilt)
            return;
        var menu = DebugManager.Instance;
        if (Input.GetKeyDown(TOGGLE_KEY) && menu.IsBuilt)
        {
            // "Toggle Debug" hides the whole menu, its own button included: F1 is the way back
            if (!menu.showDebug)
            {
                menu.ToggleDebug();
                menu.Show(true);
            }
            else
                menu.ToggleShow();
        }
        menu.Update();
        chrome?.Follow(menu);
    }

    /// <summary>Stops the console keeping the log; the scene root calls it when it goes.</summary>
    public void Shutdown()
    {
        console?.Dispose();
        console = null;
    }

    /// <summary>The GUI step: the menu's overlays, only while its panel is open (they would cover the game's header).</summary>
    public void OnGUI()
    {
        if (DebugChrome.DrawsOverlays(DebugManager.Instance))
            DebugManager.Instance.OnGUI();
    }

    /// <summary>Reads the whole screen at the end of this frame and writes it as PNG to <see cref="screenshotFilePath"/>.</summary>
    public IEnumerator TakeScreenshot()
    {
        yield return Wait.EndOfFrame;
        var frame = ScreenCapture.CaptureTexture();
        var png = frame == null ? null : ScreenCapture.EncodeToPng(frame);
        if (png == null)
        {
            Log.Warning("No screenshot: this host draws nothing to read back");
            yield break;
        }
        try
        {
            Directory.CreateDirectory(AppPaths.PersistentData);
            File.WriteAllBytes(screenshotFilePath, png);
            Quarn.Log(QuarnLogType.GameDebug, "Screenshot written to {0}", screenshotFilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The screenshot could not be written to {screenshotFilePath}: {e.Message}");
        }
    }

    private TimeManager? Clock => serviceLocator?.time;

    private void OnTimeSyncChosen(int index)
    {
        TimeManager.ENABLE_TIME_SYNC = index == 1;
        if (Clock is { } clock)
            clock.SyncTime(clock.GetDeviceTime());
    }

    private void OnTimeUnitChosen(int index)
    {
        var units = Enum.GetValues<TimeUnit>();
        if (index >= 0 && index < units.Length)
            _timeUnit = units[index];
    }

    // An entry that is not a whole number in range (a paste of text, a huge number) adds nothing rather than throwing.
    private void OnTimeValueEntered(string text) =>
        _timeVal = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : 0;

    private void AddTime() => Clock?.AddBufferTime((long)_timeVal * (long)_timeUnit);

    // A command that fails must not take the frame down with it: it is logged and the menu stays.
    private void Run(Func<DebugHandler, string?> command)
    {
        try
        {
            command(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, "debug command");
        }
    }
}
