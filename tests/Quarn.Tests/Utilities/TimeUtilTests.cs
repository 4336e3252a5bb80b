/*
 * Pins two duration formats of TimeUtil, one taking seconds and the other milliseconds.
 */
using Game;

namespace QuarnTests.Utilities;

public sealed class TimeUtilTests
{
    /// <summary>
    /// Hours are not wrapped into days, so 90000 seconds is 25:00:00, and a negative time has one
    /// leading minus.
    /// </summary>
    [Theory]
    [InlineData(3661L, "01:01:01")]
    [InlineData(90000L, "25:00:00")]
    [InlineData(0L, "00:00:00")]
    [InlineData(59L, "00:00:59")]
    [InlineData(360000L, "100:00:00")]
    [InlineData(86399L, "23:59:59")]
    [InlineData(-3661L, "-01:01:01")]
    [InlineData(-90061L, "-25:01:01")]
    [InlineData(long.MinValue, "-2562047788015215:30:07")]
    public void TimeToString_ShowsWholeHoursMinutesAndSeconds(long time, string expected) =>
        Assert.Equal(expected, TimeUtil.TimeToString(time));

    /// <summary>
    /// 5400000 / 3600000 gives 1.500, while one millisecond rounds to 0.000.
    /// </summary>
    [Theory]
    [InlineData(3_600_000L, "1.000")]
    [InlineData(5_400_000L, "1.500")]
    [InlineData(1L, "0.000")]
    [InlineData(0L, "0.000")]
    public void TimeToHour_ShowsMillisecondsAsHoursWithThreeDecimals(long time, string expected) =>
        Assert.Equal(expected, TimeUtil.TimeToHour(time));
}
