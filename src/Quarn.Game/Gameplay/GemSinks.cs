namespace Game;

/// <summary>
/// What gems buy besides managers: a time warp (an hour of income at once) and a speed-up (the income multiplied
/// for a while); prices and amounts are the balance's.
/// </summary>
public static class GemSinks
{
    /// <summary>True when the record holds the gems for <paramref name="gems"/>.</summary>
    public static bool CanPay(UserProgress progress, int gems) => gems > 0 && progress.currentGems >= gems;

    /// <summary>Buys a time warp: its gems, then its seconds of income (the first business's rate before any income); the money paid, 0 (nothing spent) without the gems.</summary>
    public static double BuyTimeWarp(IdleEconomy economy)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var balance = economy.BalanceData;
        if (!CanPay(economy.Progress, balance.timeWarpGems))
            return 0;
        double paid = economy.TimeWarp(balance.timeWarpSeconds);
        if (paid > 0)
            economy.Progress.currentGems -= balance.timeWarpGems;
        return paid;
    }

    /// <summary>Buys a speed-up at <paramref name="now"/>: its seconds are added after any still running; false (nothing spent) without the gems.</summary>
    public static bool BuyBoost(IdleEconomy economy, long now)
    {
        ArgumentNullException.ThrowIfNull(economy);
        var balance = economy.BalanceData;
        if (!CanPay(economy.Progress, balance.boostGems) || balance.boostSeconds <= 0)
            return false;
        var feature = economy.Progress.feature;
        economy.Progress.currentGems -= balance.boostGems;
        feature.boostEnds = Math.Max(now, feature.boostEnds) + balance.boostSeconds;
        return true;
    }

    /// <summary>Seconds of speed-up left at <paramref name="now"/>; 0 when none runs.</summary>
    public static long BoostRemaining(FeatureProgress feature, long now) => Math.Max(0, feature.boostEnds - now);

    /// <summary>The speed-up's multiplier at <paramref name="now"/>: the balance's while it runs, else 1.</summary>
    public static double BoostMultiplier(IdleEconomy economy, long now) =>
        BoostRemaining(economy.Progress.feature, now) > 0 ? Math.Max(1, economy.BalanceData.boostMultiplier) : 1;
}
