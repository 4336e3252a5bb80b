using System.Globalization;

namespace Game;

/// <summary>Durations as the player sees them.</summary>
public static class TimeUtil
{
    private const long second = 1;
    private const long minute = 60 * second;
    private const long hour = 60 * minute;
    private const long day = 24 * hour;

    /// <summary>
    /// A duration in seconds as hours:minutes:seconds, hours not limited to a day (90000 is 25:00:00); a negative
    /// one has a single sign in front (-3661 is -01:01:01).
    /// </summary>
    public static string TimeToString(long time)
    {
        if (time < 0)
            return "-" + TimeToString(time == long.MinValue ? long.MaxValue : -time);
        long hours = time / hour;
        long r = time % day % hour;
        long minutes = r / minute;
        long seconds = r % minute / second;
        var c = CultureInfo.InvariantCulture;
        return hours.ToString("00", c) + ":" + minutes.ToString("00", c) + ":" + seconds.ToString("00", c);
    }

    /// <summary>A count of milliseconds shown in hours with three decimals.</summary>
    public static string TimeToHour(long time) => (time / 3_600_000d).ToString("F3", CultureInfo.InvariantCulture);
}
