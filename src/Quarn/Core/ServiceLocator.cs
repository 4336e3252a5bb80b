using QuarnFramework.Audio;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// The hub of the game services: asset catalog, data files, copy, sound, UI, clock, scheduler, trigger queue and
/// buff. Built when gameplay is about to start; <see cref="Init"/> runs once the content download has finished.
/// </summary>
public class ServiceLocator
{
    /// <summary>The scene root.</summary>
    public Main main;

    /// <summary>The player record.</summary>
    public UserData userData;

    /// <summary>The asset catalog.</summary>
    public AssetManager asset;

    /// <summary>The data files; made by <see cref="Init"/>.</summary>
    public DBManager? DB;

    /// <summary>The localized copy.</summary>
    public CopyManager copy;

    /// <summary>The sound catalog.</summary>
    public SoundManager sound;

    /// <summary>The UI manager.</summary>
    public UIManager UI;

    /// <summary>The game clock.</summary>
    public TimeManager time;

    /// <summary>The scheduler.</summary>
    public ScheduleManager schedule;

    /// <summary>The trigger queue.</summary>
    public TriggerQueue triggerQueue;

    /// <summary>The ad-multiplier buff.</summary>
    public BuffManager buff;

    /// <summary>
    /// Builds the services in their order: sound, asset catalog, trigger queue, UI, clock (its refresh starts),
    /// scheduler, buff. <paramref name="audio"/> and <paramref name="bundles"/> are the framework's audio manager and
    /// bundle table; the copy manager is the scene root's.
    /// </summary>
    public ServiceLocator(Main main, AudioManager audio, AssetBundleManager bundles)
    {
        this.main = main ?? throw new ArgumentNullException(nameof(main));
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

    /// <summary>Loads the asset catalog and the data files, then asks the clock for server time; <see cref="FinishInit"/> follows once it has synchronised.</summary>
    public void Init()
    {
        asset.Init();
        DB = new DBManager(asset);
        time.GetServerTime(FinishInit);
    }

    // the clock has synchronised: a stored buff resumes with its time left, or ends if it ran out meanwhile
    private void FinishInit() => buff.CheckAdMultiplier();
}
