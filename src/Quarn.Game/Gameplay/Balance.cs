namespace Game;

/// <summary>
/// The economy's formulas over the balance data alone (no record, no clock), shared by the game's rules and by the
/// balance model that checks the pace of the game.
/// </summary>
public static class Balance
{
    /// <summary>Cost growth of a business row that sets none.</summary>
    public const double DEFAULT_COST_GROWTH = 1.15;

    /// <summary>Price of <paramref name="count"/> levels of <paramref name="b"/> bought from <paramref name="level"/>.</summary>
    public static double Cost(BuildingData b, int level, int count)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (count <= 0)
            return 0;
        double g = b.Growth;
        double first = b.baseCost * Math.Pow(g, Math.Max(0, level));
        return first * (Math.Pow(g, count) - 1) / (g - 1);
    }

    /// <summary>Most levels of <paramref name="b"/> from <paramref name="level"/> that <paramref name="money"/> pays for.</summary>
    public static int MaxAffordable(BuildingData b, int level, double money)
    {
        ArgumentNullException.ThrowIfNull(b);
        if (!(money > 0) || !double.IsFinite(money))
            return 0;
        double g = b.Growth;
        double first = b.baseCost * Math.Pow(g, Math.Max(0, level));
        if (!(first > 0) || money < first)
            return 0;
        int n = (int)Math.Min(Math.Floor(Math.Log(money * (g - 1) / first + 1) / Math.Log(g)), 100_000);
        // the logarithm can land one either side of the exact count
        while (n > 0 && Cost(b, level, n) > money)
            n--;
        while (Cost(b, level, n + 1) <= money)
            n++;
        return n;
    }

    /// <summary>Income multiplier of a business at <paramref name="level"/> from the milestones it has reached.</summary>
    public static double MilestoneMultiplier(BalanceData balance, int level)
    {
        ArgumentNullException.ThrowIfNull(balance);
        double m = 1;
        foreach (var milestone in balance.milestones)
        {
            if (milestone != null && level >= milestone.level && milestone.multiplier > 0)
                m *= milestone.multiplier;
        }
        return m;
    }

    /// <summary>The first milestone above <paramref name="level"/>; none past the last.</summary>
    public static MilestoneData? NextMilestone(BalanceData balance, int level)
    {
        ArgumentNullException.ThrowIfNull(balance);
        MilestoneData? next = null;
        foreach (var milestone in balance.milestones)
        {
            if (milestone != null && milestone.level > level && (next == null || milestone.level < next.level))
                next = milestone;
        }
        return next;
    }

    /// <summary>Milestones of one business reached at <paramref name="level"/>.</summary>
    public static int MilestonesReached(BalanceData balance, int level)
    {
        ArgumentNullException.ThrowIfNull(balance);
        int n = 0;
        foreach (var milestone in balance.milestones)
        {
            if (milestone != null && level >= milestone.level)
                n++;
        }
        return n;
    }

    /// <summary>Money per second of <paramref name="b"/> at <paramref name="level"/>, before the lasting multipliers.</summary>
    public static double Income(BalanceData balance, BuildingData b, int level)
    {
        ArgumentNullException.ThrowIfNull(b);
        return level <= 0 ? 0 : b.baseIncome * level * MilestoneMultiplier(balance, level);
    }

    /// <summary>Investors that <paramref name="lifetimeEarning"/> has earned in all (claimed or not).</summary>
    public static long PrestigePoints(BalanceData balance, double lifetimeEarning)
    {
        ArgumentNullException.ThrowIfNull(balance);
        if (!(lifetimeEarning > 0) || !(balance.prestigeUnit > 0))
            return 0;
        return (long)Math.Min(Math.Floor(Math.Sqrt(lifetimeEarning / balance.prestigeUnit)), int.MaxValue);
    }

    /// <summary>The lasting income multiplier of <paramref name="points"/> investors.</summary>
    public static double PrestigeMultiplier(BalanceData balance, long points)
    {
        ArgumentNullException.ThrowIfNull(balance);
        return 1 + Math.Max(0, points) * Math.Max(0, balance.prestigeBonus);
    }
}
