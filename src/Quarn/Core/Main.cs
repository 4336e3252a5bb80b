using Quarn.Engine;
using Quarn.Engine.UI;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// The scene root, the object named "Main": it hosts the game's routines (clock, scheduler, waits), holds the
/// player record and saves it with the tracking record, and receives the device plugin's messages by name.
/// It lives for the whole run.
/// </summary>
public class Main : Behaviour
{
    /// <summary>Root canvas of all UI; set in the scene.</summary>
    public Canvas? mainCanvas;

    /// <summary>Container of the game's content, where the UI manager puts its layers; set in the scene.</summary>
    public RectTransform? contentContainer;

    /// <summary>The no-internet popup; set in the scene.</summary>
    public GeneralPopup? noInternetPopup;

    /// <summary>The player record, loaded once at start and shared by reference.</summary>
    public UserData userData = new();

    /// <summary>The service hub, once gameplay is about to start.</summary>
    public ServiceLocator? serviceLocator;

    /// <summary>The framework's copy manager, taken when gameplay is about to start.</summary>
    public CopyManager? copyManager;

    private SaveDataManager? saveManager;
    private TrackingData trackingData = new();

    /// <summary>Where the records are saved: the framework's save manager, over the engine's store.</summary>
    public SaveDataManager SaveManager
    {
        get => saveManager ??= new SaveDataManager();
        set => saveManager = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The tracking record saved beside the player record; the tracking handler owns it.</summary>
    public TrackingData TrackingRecord
    {
        get => trackingData;
        set => trackingData = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Shows the no-internet popup whose button runs <see cref="ShowNoInternetPopup"/>'s retry. The UI manager
    /// plugs itself in here; until it does, the request is logged and the retry waits for the caller.
    /// </summary>
    public Action<Action>? NoInternetPopup { get; set; }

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

    /// <summary>The device's back button ("1"): closes the newest panel or popup. Ignored before the UI exists.</summary>
    public void OnBackButtonPressed(string val)
    {
        if (val == "1")
            serviceLocator?.UI.queue.OnClickBack();
    }

    /// <summary>Opens the no-internet popup with <paramref name="retry"/> as its button's action.</summary>
    public void ShowNoInternetPopup(Action retry)
    {
        ArgumentNullException.ThrowIfNull(retry);
        if (NoInternetPopup != null)
            NoInternetPopup(retry);
        else
            Log.Warning("No internet, and no popup to offer a retry yet");
    }
}
