namespace Game;

/// <summary>Timed buffs.</summary>
public class BuffProgress
{
    /// <summary>Longest offline earning span, in seconds.</summary>
    public int offlineEarningDurationCap;

    /// <summary>The ad multiplier runs.</summary>
    public bool isAdMultiplierActive;

    /// <summary>Countdown of the ad multiplier.</summary>
    public Timer adMultiplierTimer = new();
}
