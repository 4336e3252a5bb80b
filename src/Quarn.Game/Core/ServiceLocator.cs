using QuarnFramework;
using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// The hub of the game services: asset catalog, data files, copy, sound, UI, clock, scheduler, trigger queue and
/// buff. Built when gameplay is about to start; <see cref="Init"/> runs once the content download has finished.
/// </summary>
public class ServiceLocator
{
    public Main main;
    public UserData userData;
    public AssetManager asset;
    public DBManager? DB;
    public CopyManager copy;
    public SoundManager sound;
    public UIManager UI;
    public TimeManager time;
    public ScheduleManager schedule;
    public TriggerQueue triggerQueue;
    public BuffManager buff;

    /// <summary>Builds the services in their order over the framework's audio and bundles; the clock's refresh starts here.</summary>
    public ServiceLocator(Main main) : this(main, Quarn.Audio, Quarn.Asset) { }

    /// <summary>Builds the services in their order over the given audio manager and bundle table.</summary>
    public ServiceLocator(Main main, AudioManager audio, AssetBundleManager bundles)
    {
        this.main = main ?? throw new ArgumentNullException(nameof(main));
        Audio = audio ?? throw new ArgumentNullException(nameof(audio));
        copy = main.copyManager ?? throw new InvalidOperationException("the scene root has no copy manager yet; set Main.copyManager before building the service hub");
        userData = main.userData;
        sound = new SoundManager(userData.progress.setting, audio);
        asset = new AssetManager(bundles);
        triggerQueue = new TriggerQueue();
        UI = new UIManager(this, asset, triggerQueue);
        time = new TimeManager(main, userData.progress);
        schedule = new ScheduleManager(main);
        buff = new BuffManager(userData.progress.buff, schedule);
    }

    /// <summary>The audio manager the sounds are loaded into, whose music and effect switches the settings show.</summary>
    public AudioManager Audio { get; }

    /// <summary>True once the clock has synchronised after the download.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>The sample game's screen, opened when the game is ready; null before, or without its template.</summary>
    public GameScreen? GameScreen { get; private set; }

    /// <summary>Loads the asset catalog and the data files, then asks the clock for server time.</summary>
    public void Init()
    {
        asset.Init();
        DB = new DBManager(asset);
        time.GetServerTime(FinishInit);
    }

    // The clock answers after every successful request; the panel fades and the buff resumes only the first time.
    private void FinishInit()
    {
        if (IsFinished)
            return;
        IsFinished = true;
        main.loadingPanel?.FadeOut();
        buff.CheckAdMultiplier();
        // the copy service starts in English; the player's own choice is in force before the first text is written
        LanguageChoice.ApplyStored(copy, main.SaveManager);
        GameScreen = GameScreen.Open(this);
    }
}
