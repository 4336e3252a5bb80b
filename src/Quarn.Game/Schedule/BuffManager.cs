namespace Game;

/// <summary>
/// The ad multiplier: two minutes from the buff popup's watch button, two more for each further watch while it
/// runs, thirty minutes at most. Its state lives in the player record, so a running buff survives restarts and
/// keeps counting while the app is closed; the scheduler ticks its timer and ends it.
/// </summary>
public class BuffManager
{
    /// <summary>Seconds one activation adds.</summary>
    public const int AD_MULTIPLIER_DURATION = 120;

    /// <summary>Longest the buff may run, in seconds.</summary>
    public const int AD_MULTIPLIER_MAX_DURATION = 1800;

    /// <summary>The player record's buff record, shared.</summary>
    public readonly BuffProgress buffProgress;

    /// <summary>The scheduler that ticks the buff's timer.</summary>
    public readonly ScheduleManager scheduleManager;

    /// <summary>Keeps both; nothing starts until <see cref="CheckAdMultiplier"/> or an activation.</summary>
    public BuffManager(BuffProgress buffProgress, ScheduleManager scheduleManager)
    {
        this.buffProgress = buffProgress ?? throw new ArgumentNullException(nameof(buffProgress));
        this.scheduleManager = scheduleManager ?? throw new ArgumentNullException(nameof(scheduleManager));
    }

    /// <summary>
    /// Starts the buff for <see cref="AD_MULTIPLIER_DURATION"/> seconds, running <paramref name="activateAnimation"/>,
    /// or, while it runs, restarts it now with that much more than is left, capped at
    /// <see cref="AD_MULTIPLIER_MAX_DURATION"/> (no animation then).
    /// </summary>
    public void ActivateAdMultiplier(Action? activateAnimation)
    {
        var timer = buffProgress.adMultiplierTimer;
        if (buffProgress.isAdMultiplierActive)
        {
            timer.AddDuration(AD_MULTIPLIER_DURATION, true, AD_MULTIPLIER_MAX_DURATION);
        }
        else
        {
            activateAnimation?.Invoke();
            buffProgress.isAdMultiplierActive = true;
            timer.Set(AD_MULTIPLIER_DURATION, TimeManager.now);
        }
        CheckAdMultiplier();
    }

    /// <summary>Ends the buff when its timer ran out (or it is off), else keeps its timer registered with the scheduler.</summary>
    public void CheckAdMultiplier()
    {
        var timer = buffProgress.adMultiplierTimer;
        if (!buffProgress.isAdMultiplierActive || timer.Refresh())
        {
            buffProgress.isAdMultiplierActive = false;
            scheduleManager.UnregisterTimer(timer);
            return;
        }
        scheduleManager.RegisterTimer(timer, CheckAdMultiplier);
    }
}
