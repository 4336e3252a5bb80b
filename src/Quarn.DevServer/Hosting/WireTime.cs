/*
 * Converts between Unix seconds and one fixed UTC text form, using the invariant culture both ways
 * so that the machine's locale cannot change the result.
 */
using System.Globalization;

namespace QuarnDevServer.Hosting;

/// <summary>The server's times: stored as Unix seconds, shown as "yyyy-MM-dd HH:mm:ss" in UTC.</summary>
internal static class WireTime
{
    public const string Form = "yyyy-MM-dd HH:mm:ss";

    public static long UnixNow(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeSeconds();

    public static string Format(long unixSeconds) =>
        DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime.ToString(Form, CultureInfo.InvariantCulture);

    /// <summary>
    /// A null time, such as an open end of a period, becomes empty text.
    /// </summary>
    public static string Format(long? unixSeconds) => unixSeconds is { } value ? Format(value) : "";

    public static bool TryParse(string text, out long unixSeconds)
    {
        // Both styles together yield a UTC date, which the zero offset below requires: "1970-01-02
        // 00:00:00" gives 86400. Failure gives 0, itself a valid time, so check the result.
        var ok = DateTime.TryParseExact(text, Form, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var date);
        unixSeconds = ok ? new DateTimeOffset(date, TimeSpan.Zero).ToUnixTimeSeconds() : 0;
        return ok;
    }
}
