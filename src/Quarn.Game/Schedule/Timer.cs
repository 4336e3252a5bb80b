namespace Game;

/// <summary>
/// A countdown measured against the game clock (<see cref="TimeManager.now"/>), in whole seconds. Only
/// <see cref="start"/>, <see cref="duration"/> and <see cref="remaining"/> are saved; what was skipped and the freeze
/// are lost on a reload. A finished timer stays finished until <see cref="Set"/>.
/// </summary>
public class Timer
{
    /// <summary>Moment the countdown started.</summary>
    public long start;

    /// <summary>Length of the countdown; 0 means not set.</summary>
    public long duration;

    /// <summary>Seconds left as of the last <see cref="Refresh"/>, never below 0.</summary>
    public long remaining;

    private long accelerated;
    private bool freeze;

    /// <summary>An unset timer.</summary>
    public Timer() { }

    /// <summary>A countdown of <paramref name="Duration"/> seconds from <paramref name="StartTime"/>.</summary>
    public Timer(long Duration, long StartTime) => Set(Duration, StartTime);

    /// <summary>A countdown of <paramref name="Duration"/> seconds from now.</summary>
    public Timer(long Duration) : this(Duration, TimeManager.now) { }

    /// <summary>Progress from 0 to 1 as of the last <see cref="Refresh"/>.</summary>
    public float completion { get; protected set; }

    /// <summary>True once the countdown has run out.</summary>
    public bool isDone => completion == 1f;

    /// <summary>The moment the countdown ends.</summary>
    public long finish => start + duration - accelerated;

    /// <summary>Recomputes <see cref="remaining"/> and <see cref="completion"/>; true when finished.</summary>
    public bool Refresh()
    {
        if (completion == 1f)
            return true;
        if (duration == 0)
            return false;
        long elapsed = (freeze ? 0 : TimeManager.now - start) + accelerated;
        remaining = duration - elapsed > 0 ? duration - elapsed : 0;
        float progress = Math.Clamp((float)elapsed / duration, 0f, 1f);
        completion = progress;
        return progress == 1f;
    }

    /// <summary>Restarts the countdown: progress and skipped time cleared; the freeze stays as it is.</summary>
    public void Set(long Duration, long StartTime)
    {
        completion = 0;
        accelerated = 0;
        start = StartTime;
        duration = Duration;
        Refresh();
    }

    /// <summary>
    /// Extends the countdown by <paramref name="Duration"/>. With <paramref name="setRemainingAsDuration"/> it
    /// restarts from now with what was left plus the extra. A positive <paramref name="maxDuration"/> caps the
    /// length. A timer that already reported finished stays finished.
    /// </summary>
    public void AddDuration(long Duration, bool setRemainingAsDuration, long maxDuration)
    {
        if (setRemainingAsDuration)
        {
            duration = Duration + remaining;
            remaining = duration;
            start = TimeManager.now;
        }
        else
        {
            duration += Duration;
        }
        if (maxDuration > 0)
            duration = Math.Min(duration, maxDuration);
        Refresh();
    }

    /// <summary>Moves the start by <paramref name="time"/>; a positive value delays the end.</summary>
    public void CalibrateTime(long time)
    {
        start += time;
        Refresh();
    }

    /// <summary>Skips <paramref name="timeMS"/> seconds of the countdown; true when that finished it.</summary>
    public bool ReduceDuration(long timeMS)
    {
        accelerated += timeMS;
        return Refresh();
    }

    /// <summary>Freezes or unfreezes the countdown; either way it counts again from this moment.</summary>
    public void FreezeTimer(bool val)
    {
        freeze = val;
        start = TimeManager.now;
        Refresh();
    }

    /// <summary>True when <paramref name="time"/> lies between the start and the finish, both included.</summary>
    public bool IsInBetween(long time) => start <= time && time <= finish;

    /// <summary>The time left as hours:minutes:seconds.</summary>
    public string GetString() => TimeUtil.TimeToString(Math.Max(remaining, 0)); // time left never shows below zero
}
