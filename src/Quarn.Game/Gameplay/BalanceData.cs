namespace Game;

/// <summary>A level of one business at which its income is multiplied, a row of the balance's milestones.</summary>
public class MilestoneData
{
    /// <summary>Business level that reaches the milestone.</summary>
    public int level;

    /// <summary>What the business's income is multiplied by from that level on.</summary>
    public double multiplier = 2;
}

/// <summary>
/// The game's balance besides the business table: milestones, the prestige reset, what gems buy and what the VIP
/// pass gives. The text "Balance" of bundle "db"; <see cref="Default"/> when the bundle has none.
/// </summary>
public class BalanceData
{
    /// <summary>Levels at which a business's income is multiplied, in rising order.</summary>
    public MilestoneData[] milestones = [];

    /// <summary>Lifetime earnings that give the first investor; the n-th needs n squared times as much.</summary>
    public double prestigeUnit = 1e6;

    /// <summary>Income added by each investor, as a fraction (0.1 is +10 %).</summary>
    public double prestigeBonus = 0.1;

    /// <summary>Gems a time warp costs, and the seconds of income it pays at once.</summary>
    public int timeWarpGems = 20, timeWarpSeconds = 3600;

    /// <summary>Gems a speed-up costs, the seconds it lasts and the income multiplier while it runs.</summary>
    public int boostGems = 10, boostSeconds = 900;

    /// <summary>Income multiplier of the speed-up.</summary>
    public double boostMultiplier = 3;

    /// <summary>Lasting income multiplier of the VIP pass.</summary>
    public double vipMultiplier = 2;

    /// <summary>Seconds of absence paid with the VIP pass (instead of the record's cap).</summary>
    public int vipOfflineCap = 8 * 3600;

    /// <summary>Most of the money held that one manager's level may cost (0.5 is half); a dearer level waits.</summary>
    public double managerShare = 0.5;

    /// <summary>Seconds between two levels a manager buys; 0 in an old balance means one second.</summary>
    public double managerSeconds = 1;

    /// <summary>The balance used when the content has none: milestones only.</summary>
    public static BalanceData Default => new()
    {
        milestones = [new() { level = 10 }, new() { level = 25 }, new() { level = 50 }, new() { level = 100 }, new() { level = 200 }],
    };
}
