using QuarnFramework.Online;

namespace Game;

/// <summary>
/// The player's counts towards the daily events, kept per UTC day in the record's feature progress: business
/// levels bought, coin taps, and coins collected from inbox gifts. A new day starts the counts from nothing.
/// </summary>
public static class DailyEventCounter
{
    private const long SecondsPerDay = 86400;

    /// <summary>The UTC day (days since 1970) of <paramref name="unixSeconds"/>.</summary>
    public static long Day(long unixSeconds) => (long)Math.Floor(unixSeconds / (double)SecondsPerDay);

    /// <summary>Starts the counts again when <paramref name="today"/> is not the day they belong to.</summary>
    public static void Roll(FeatureProgress feature, long today)
    {
        ArgumentNullException.ThrowIfNull(feature);
        if (feature.eventDay == today)
            return;
        feature.eventDay = today;
        feature.eventUpgrades = 0;
        feature.eventTaps = 0;
        feature.eventGiftCoins = 0;
    }

    /// <summary>Counts <paramref name="levels"/> business levels bought on <paramref name="today"/>.</summary>
    public static void CountUpgrades(FeatureProgress feature, long today, int levels)
    {
        Roll(feature, today);
        if (levels > 0)
            feature.eventUpgrades = (int)Math.Min((long)feature.eventUpgrades + levels, int.MaxValue);
    }

    /// <summary>Counts one coin tap on <paramref name="today"/>.</summary>
    public static void CountTap(FeatureProgress feature, long today)
    {
        Roll(feature, today);
        if (feature.eventTaps < int.MaxValue)
            feature.eventTaps++;
    }

    /// <summary>Counts <paramref name="coins"/> collected from a gift on <paramref name="today"/>.</summary>
    public static void CountGiftCoins(FeatureProgress feature, long today, double coins)
    {
        Roll(feature, today);
        if (coins > 0 && double.IsFinite(coins))
            feature.eventGiftCoins += coins;
    }

    /// <summary>Today's count for an event of kind <paramref name="targetId"/>; 0 for a kind this game does not count.</summary>
    public static int Progress(FeatureProgress feature, long today, int targetId)
    {
        Roll(feature, today);
        return (DailyEventType)targetId switch
        {
            DailyEventType.MostUpgradeBuilding => feature.eventUpgrades,
            DailyEventType.CatchXFlyingItem => feature.eventTaps,
            DailyEventType.FriendRewardsValue => (int)Math.Clamp(Math.Floor(feature.eventGiftCoins), 0, int.MaxValue),
            _ => 0,
        };
    }

    /// <summary>True when today's reward was already claimed.</summary>
    public static bool ClaimedToday(FeatureProgress feature, long today) => feature.eventClaimedDay == today;
}
