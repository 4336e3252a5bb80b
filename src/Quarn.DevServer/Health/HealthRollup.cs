using System.Collections.Concurrent;
using System.Data.Common;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using QuarnDevServer.Collector;
using QuarnWire.Collector;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Health;

/// <summary>
/// Keeps the health charts' rollups as the collector keeps events: per device its platform, install day and open
/// session; per device and day its activity, sessions, purchases and ads; the tutorial steps each device reached;
/// the parameters each event name has carried. Written in the collector's transaction, so an event counts once
/// exactly when it is kept.
/// </summary>
internal static class HealthRollup
{
    public const long Day = 86400;

    /// <summary>A client clock this far behind the server still dates its events; further, the event is dated when received.</summary>
    public const long LateEnough = 30 * Day;

    /// <summary>A client clock ahead of the server by up to this dates its events; further, the event is dated when received.</summary>
    public const long EarlyEnough = 600;

    // A session whose end comes longer than this after its start lost its end (a kill, a crash): it is counted, not timed.
    private const long LongestSession = 12 * 3600;

    private const int MaxParamsPerEvent = 40;

    // Per database, the parameter names already written: most events repeat the same few, so they cost no write after the first.
    private static readonly ConditionalWeakTable<Database, ConcurrentDictionary<(string, string, string), byte>> KnownParams = new();

    /// <summary>When an event happened: the sender's time when it is plausible, else when it was received.</summary>
    public static long OccurredAt(long sentAt, long receivedAt) =>
        sentAt > 0 && sentAt >= receivedAt - LateEnough && sentAt <= receivedAt + EarlyEnough ? sentAt : receivedAt;

    /// <summary>A platform name as kept: lower-case letters, digits, '-' and '_', at most 24; anything else is "unknown".</summary>
    public static string Platform(string? sent)
    {
        var text = (sent ?? "").Trim().ToLowerInvariant();
        return text.Length is > 0 and <= 24 && text.All(c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '_') ? text : "unknown";
    }

    /// <summary>The event's parameters when they are a JSON object of values; null otherwise.</summary>
    public static Dictionary<string, string>? ParamsOf(string json)
    {
        if (json.Length == 0 || json[0] != '{')
            return null;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : property.Value.GetRawText();
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>One event that was kept, with what the rollups read of it.</summary>
    internal readonly record struct Kept(CollectedEvent Event, long At, Dictionary<string, string>? Params);

    /// <summary>Adds the kept events of one device, in the order it sent them, to the rollups.</summary>
    /// <summary>
    /// Adds the kept events of one device, in the order it sent them, to the rollups; answers the parameter names
    /// written, for <see cref="Committed"/> once the transaction is.
    /// </summary>
    public static List<(string, string, string)> Record(Database database, DbConnection db, DbTransaction transaction, string device, string platform,
        IReadOnlyList<Kept> kept)
    {
        var known = KnownParams.GetOrCreateValue(database);
        var written = WriteParams(db, transaction, kept, known);
        var analytics = kept.Where(e => e.Event.source == "analytics").ToList();
        if (analytics.Count == 0)
            return written;
        var firstDay = analytics.Min(e => e.At) / Day;
        db.Execute("INSERT INTO health_devices (device_id, platform, first_day, session_started_at) VALUES ($device, $platform, $day, NULL) " +
                   "ON CONFLICT (device_id) DO NOTHING", transaction, ("$device", device), ("$platform", platform), ("$day", firstDay));
        var row = db.Query("SELECT first_day, session_started_at FROM health_devices WHERE device_id = $device" + db.LockRows(), transaction,
            r => (FirstDay: r.Long("first_day"), Started: r.IsDBNull(1) ? (long?)null : r.GetInt64(1)), ("$device", device))[0];
        var started = row.Started;
        var days = new SortedDictionary<long, DayTotals>();
        DayTotals On(long day) => days.TryGetValue(day, out var totals) ? totals : days[day] = new DayTotals();
        foreach (var e in analytics)
        {
            var today = On(e.At / Day);
            today.Events++;
            switch (e.Event.name)
            {
                case "sessionStart":
                    today.Sessions++;
                    started = e.At;
                    break;
                case "sessionEnd":
                    if (started is { } start && e.At >= start && e.At - start <= LongestSession)
                    {
                        var opened = On(start / Day);
                        opened.TimedSessions++;
                        opened.SessionSeconds += e.At - start;
                    }
                    started = null;
                    break;
                case "in_app_purchase":
                    today.Purchases++;
                    today.Revenue += Revenue(e.Params);
                    break;
                case "watchVideo":
                    today.RewardedAds++;
                    break;
                case "interstitialVideo":
                    today.InterstitialAds++;
                    break;
                case "Tutorial":
                    if (e.Params != null && e.Params.TryGetValue("tutorialOrder", out var order) &&
                        int.TryParse(order, NumberStyles.Integer, CultureInfo.InvariantCulture, out var step) && step is >= 0 and < 10_000)
                    {
                        var name = e.Params.TryGetValue("tutorialName", out var n) ? n : "";
                        db.Execute("INSERT INTO health_tutorial (device_id, step, step_name, day, platform) VALUES ($device, $step, $name, $day, $platform) " +
                                   "ON CONFLICT (device_id, step) DO NOTHING", transaction,
                            ("$device", device), ("$step", (long)step), ("$name", name.Length > 200 ? name[..200] : name), ("$day", e.At / Day),
                            ("$platform", platform));
                    }
                    break;
            }
        }
        foreach (var (day, t) in days)
            db.Execute("INSERT INTO health_days (device_id, day, platform, events, sessions, timed_sessions, session_seconds, purchases, revenue, rewarded_ads, interstitial_ads) " +
                       "VALUES ($device, $day, $platform, $events, $sessions, $timed, $seconds, $purchases, $revenue, $rewarded, $interstitial) " +
                       "ON CONFLICT (device_id, day) DO UPDATE SET events = health_days.events + excluded.events, " +
                       "sessions = health_days.sessions + excluded.sessions, timed_sessions = health_days.timed_sessions + excluded.timed_sessions, " +
                       "session_seconds = health_days.session_seconds + excluded.session_seconds, purchases = health_days.purchases + excluded.purchases, " +
                       "revenue = health_days.revenue + excluded.revenue, rewarded_ads = health_days.rewarded_ads + excluded.rewarded_ads, " +
                       "interstitial_ads = health_days.interstitial_ads + excluded.interstitial_ads",
                transaction, ("$device", device), ("$day", day), ("$platform", platform), ("$events", t.Events), ("$sessions", t.Sessions),
                ("$timed", t.TimedSessions), ("$seconds", t.SessionSeconds), ("$purchases", t.Purchases), ("$revenue", t.Revenue),
                ("$rewarded", t.RewardedAds), ("$interstitial", t.InterstitialAds));
        db.Execute("UPDATE health_devices SET first_day = CASE WHEN first_day > $day THEN $day ELSE first_day END, session_started_at = $started " +
                   "WHERE device_id = $device", transaction, ("$device", device), ("$day", firstDay), ("$started", started));
        return written;
    }

    /// <summary>Parameter names now in the database: later events that carry them write nothing for them.</summary>
    public static void Committed(Database database, List<(string, string, string)> written)
    {
        var known = KnownParams.GetOrCreateValue(database);
        foreach (var key in written)
            known.TryAdd(key, 0);
    }

    // price × quantity of the store's purchase event; a price that is not a plain number counts nothing
    private static double Revenue(Dictionary<string, string>? values)
    {
        if (values == null || !values.TryGetValue("price", out var price) ||
            !double.TryParse(price, NumberStyles.Float, CultureInfo.InvariantCulture, out var each) || !double.IsFinite(each) || each < 0)
            return 0;
        var quantity = values.TryGetValue("quantity", out var q) && int.TryParse(q, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 1;
        return each * quantity;
    }

    // The event's name (under the empty parameter, so an event without parameters can be picked too) and its
    // parameters' names, those not known yet; written in one order by every writer, so two cannot wait on each other.
    private static List<(string, string, string)> WriteParams(DbConnection db, DbTransaction transaction, IReadOnlyList<Kept> kept,
        ConcurrentDictionary<(string, string, string), byte> known)
    {
        var fresh = new SortedSet<(string, string, string)>(Comparer<(string, string, string)>.Create((a, b) =>
            string.CompareOrdinal(a.Item1, b.Item1) is var first and not 0 ? first
            : string.CompareOrdinal(a.Item2, b.Item2) is var second and not 0 ? second
            : string.CompareOrdinal(a.Item3, b.Item3)));
        foreach (var e in kept)
        {
            if (e.Event.name.Length > HealthQueries.MaxNameLength)
                continue;
            IEnumerable<string> names = e.Params == null ? [""] : e.Params.Keys.Where(HealthQueries.IsParamName).Take(MaxParamsPerEvent).Prepend("");
            foreach (var param in names)
                if (!known.ContainsKey((e.Event.source, e.Event.name, param)))
                    fresh.Add((e.Event.source, e.Event.name, param));
        }
        foreach (var (source, name, param) in fresh)
            db.Execute("INSERT INTO health_params (source, name, param) VALUES ($source, $name, $param) ON CONFLICT DO NOTHING", transaction,
                ("$source", source), ("$name", name), ("$param", param));
        return [.. fresh];
    }

    private sealed class DayTotals
    {
        public long Events;
        public long Sessions;
        public long TimedSessions;
        public long SessionSeconds;
        public long Purchases;
        public double Revenue;
        public long RewardedAds;
        public long InterstitialAds;
    }
}
