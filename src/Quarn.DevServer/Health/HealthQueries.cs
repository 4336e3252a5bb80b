/*
 * Parses the range of a health request and computes its charts, figures and retention table from
 * SQL. HealthRange.Parse yields a range of day numbers counted from 1970, and that range fixes the
 * length of the daily arrays: a day's index is its number minus FromDay. ReportAsync runs its
 * queries side by side, waits for all of them, then fills the arrays; Explore reads the collected
 * events for a single event instead. Both hand their arrays to Chart, and SQL numbers are read
 * through Number.
 */
using System.Data.Common;
using System.Globalization;
using Npgsql;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Health;

/// <summary>A range of whole UTC days, both ends included, and a platform ("" for all).</summary>
internal readonly record struct HealthRange(long FromDay, long ToDay, string Platform)
{
    /// <summary>
    /// Counted with both ends included, so a full leap year still fits.
    /// </summary>
    public const int LongestDays = 366;

    /// <summary>
    /// The added 1 counts both ends: days 10 to 12 make 3. Parse keeps FromDay at or before ToDay,
    /// so this is at least 1.
    /// </summary>
    public int Days => (int)(ToDay - FromDay + 1);

    /// <summary>
    /// Day 0 gives 1970-01-01. The checked cast throws on a day number too large for an int instead
    /// of wrapping to a wrong date.
    /// </summary>
    public static string DateOf(long day) => DateOnly.FromDayNumber(checked((int)(day + UnixDayNumber))).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the form's dates (yyyy-MM-dd) and platform; empty dates mean the 30 days up to <paramref name="today"/>.
    /// Answers null with <paramref name="problem"/> saying what to change.
    /// </summary>
    public static HealthRange? Parse(string? from, string? to, string? platform, long today, out string problem)
    {
        problem = "";
        // Null has two meanings here: blank text leaves problem alone, while unreadable text also
        // sets it. The caller therefore tests problem, not the result.
        long? Day(string? text, string field, ref string problem)
        {
            if (string.IsNullOrWhiteSpace(text))
                return null;
            if (DateOnly.TryParseExact(text.Trim(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
                return date.DayNumber - UnixDayNumber;
            problem = $"{field} should be a date like 2027-01-31, not \"{text.Trim()}\"";
            return null;
        }
        var end = Day(to, "to", ref problem);
        // Read after "to", so when both dates are bad the message about "from" is the one that
        // remains.
        var start = Day(from, "from", ref problem);
        if (problem.Length > 0)
            return null;
        var toDay = end ?? today;
        // Going back 29 days gives 30 with the last one included: toDay 100 starts at 71. The
        // default hangs on toDay, so giving only "to" yields the 30 days that end there.
        var fromDay = start ?? toDay - 29;
        if (fromDay > toDay)
        {
            problem = "from should be on or before to";
            return null;
        }
        if (toDay - fromDay + 1 > LongestDays)
        {
            problem = $"a range is at most {LongestDays} days";
            return null;
        }
        var kept = (platform ?? "").Trim();
        // A blank platform stays "", which the queries take as no filter; any other text goes
        // through HealthRollup.Platform first.
        return new HealthRange(fromDay, toDay, kept.Length == 0 ? "" : HealthRollup.Platform(kept));
    }

    /// <summary>
    /// DateOnly counts days from 0001-01-01, so this offset (719162) converts between its numbering
    /// and days since 1970.
    /// </summary>
    private static readonly int UnixDayNumber = new DateOnly(1970, 1, 1).DayNumber;
}

/// <summary>
/// The health charts, each one SQL query over the rollups (the event explorer over the events themselves, by
/// their name-and-time index). The same SQL runs on SQLite and PostgreSQL except the explorer's JSON read.
/// </summary>
internal static class HealthQueries
{
    /// <summary>
    /// The longest event name the explorer endpoint accepts, itself included: 120 characters pass,
    /// 121 do not.
    /// </summary>
    public const int MaxNameLength = 120;

    /// <summary>Values the explorer splits a parameter into; the rest are summed as "(other)".</summary>
    public const int ExplorerValues = 8;

    /// <summary>
    /// Quotes and backslashes are excluded because Explore places the name inside a quoted JSON
    /// path for SQLite, where either would change which key is read.
    /// </summary>
    public static bool IsParamName(string name) =>
        name.Length is > 0 and <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>
    /// Every chart of <paramref name="range"/>; the queries run at once, each on a connection of its own, so the page
    /// waits for the slowest rather than their sum. <paramref name="timed"/>, when given, hears how long each took.
    /// </summary>
    public static async Task<HealthReport> ReportAsync(Database database, HealthRange range, long today, Action<string, TimeSpan>? timed = null)
    {
        // Task.Run moves the blocking query to the thread pool, which is what lets the queries
        // overlap. The read function must have finished with its rows when it returns, since the
        // connection is closed right after. The timed callback runs on those pool threads,
        // possibly several at once.
        Task<T> Run<T>(string query, Func<DbConnection, T> read) => Task.Run(() =>
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            using var db = database.Open();
            var result = read(db);
            timed?.Invoke(query, System.Diagnostics.Stopwatch.GetElapsedTime(started));
            return result;
        });
        // Only this fixed text enters the SQL; the platform itself is bound by Args, which adds
        // $platform under the same condition. The two must change together, or a query names a
        // parameter that is not bound.
        var onPlatform = range.Platform.Length > 0 ? " AND platform = $platform" : "";
        (string, object?)[] Args() => range.Platform.Length > 0
            ? [("$from", range.FromDay), ("$to", range.ToDay), ("$platform", range.Platform)]
            : [("$from", range.FromDay), ("$to", range.ToDay)];

        var n = range.Days;
        // The entries start as null, not 0. Averages keep null on days without data, so the chart
        // shows a gap there.
        double?[] Zeros() => new double?[n];
        var dau = Zeros();
        var sessions = Zeros();
        var length = Zeros();
        var revenue = Zeros();
        var payers = Zeros();
        var perPayer = Zeros();
        var rewarded = Zeros();
        var interstitial = Zeros();
        var installs = Zeros();
        // Counts and sums start at 0 because the queries return no row for a day without activity.
        // The two averages, length and perPayer, are left out on purpose of this loop's list and
        // stay null.
        for (var i = 0; i < n; i++)
            dau[i] = sessions[i] = revenue[i] = payers[i] = rewarded[i] = interstitial[i] = installs[i] = 0;
        // Values[0] is column 1, the row count, and the rest follow in the order of the SELECT;
        // the loop below reads them by position, so a new column belongs at the end. Counting rows
        // as players relies on health_days having one row per device and day.
        var dailyRows = Run("daily", db => db.Query(
                     "SELECT day, COUNT(*), SUM(sessions), SUM(timed_sessions), SUM(session_seconds), SUM(revenue), " +
                     "SUM(CASE WHEN purchases > 0 THEN 1 ELSE 0 END), SUM(rewarded_ads), SUM(interstitial_ads) " +
                     "FROM health_days WHERE day >= $from AND day <= $to" + onPlatform + " GROUP BY day",
                     r => (Day: r.GetInt64(0), Values: Enumerable.Range(1, 8).Select(i => Number(r, i)).ToArray()), Args()));
        var installRows = Run("installs", db => db.Query(
            "SELECT first_day, COUNT(*) FROM health_devices WHERE first_day >= $from AND first_day <= $to" + onPlatform + " GROUP BY first_day",
            r => (Day: r.GetInt64(0), Count: Number(r, 1)), Args()));
        var monthly = Run("monthly-active", db => MonthlyActive(db, range, onPlatform, Args()));
        // The inner query folds each device to one row, so a player active on five days counts
        // once. The outer one has no GROUP BY and so returns exactly one row even when nobody
        // played, which makes [0] valid; its NULL payer sum is then read as 0.
        var rangeTotals = Run("totals", db => db.Query(
            "SELECT COUNT(*), COALESCE(SUM(active_revenue), 0), SUM(CASE WHEN paid > 0 THEN 1 ELSE 0 END) FROM " +
            "(SELECT device_id, SUM(revenue) AS active_revenue, SUM(purchases) AS paid FROM health_days " +
            "WHERE day >= $from AND day <= $to" + onPlatform + " GROUP BY device_id) players",
            r => (Active: Number(r, 0), Revenue: Number(r, 1), Payers: Number(r, 2)), Args())[0]);
        // Grouped by step number alone, with MIN picking one name, so a step recorded under two
        // names still makes one bar.
        var steps = Run("tutorial", db => db.Query(
            "SELECT step, MIN(step_name), COUNT(*) FROM health_tutorial WHERE day >= $from AND day <= $to" + onPlatform + " GROUP BY step ORDER BY step",
            r => (Step: r.GetInt64(0), Name: r.IsDBNull(1) ? "" : r.GetString(1), Players: Number(r, 2)), Args()));
        var cohorts = Run("retention", db => Retention(db, range, onPlatform, today, Args()));
        // Not limited to the range or platform, so the choices stay the same whatever is being
        // viewed.
        var known = Run("platforms", db => db.Query("SELECT DISTINCT platform FROM health_devices ORDER BY platform", r => r.GetString(0)).ToArray());
        // Waits for every query before any result is used. If one fails, the exception surfaces
        // here once the others have ended too.
        await Task.WhenAll(dailyRows, installRows, monthly, rangeTotals, steps, cohorts, known);

        foreach (var row in await dailyRows)
        {
            // The query's WHERE keeps the day within the range, so the index fits the arrays: with
            // FromDay 100, day 103 goes to index 3.
            var i = (int)(row.Day - range.FromDay);
            var v = row.Values;
            dau[i] = v[0];
            sessions[i] = v[1];
            // Divides by the timed sessions, not by all of them, and turns seconds into minutes:
            // 900 seconds over 4 timed sessions give 3.75. A day with none stays null instead of
            // dividing by zero.
            length[i] = v[2] > 0 ? Math.Round(v[3] / v[2] / 60, 2) : null;
            revenue[i] = Math.Round(v[4], 2);
            payers[i] = v[5];
            // Null on a day without payers; revenue of 10 from 3 payers gives 3.33.
            perPayer[i] = v[5] > 0 ? Math.Round(v[4] / v[5], 2) : null;
            rewarded[i] = v[6];
            interstitial[i] = v[7];
        }
        foreach (var (day, count) in await installRows)
            installs[(int)(day - range.FromDay)] = count;
        var mau = await monthly;
        var totals = await rangeTotals;
        var tutorial = await steps;
        var retention = await cohorts;
        var platforms = await known;
        // Never empty for a parsed range, which the first and last label below depend on.
        var labels = Enumerable.Range(0, n).Select(i => HealthRange.DateOf(range.FromDay + i)).ToArray();

        // Active and paying players come from the range totals, because adding up the daily arrays
        // would count a player again for each active day. Installs and sessions can be summed by
        // day. Revenue also uses the totals, so the rounding of single days does not add up.
        return new HealthReport
        {
            from = labels[0],
            to = labels[^1],
            platform = range.Platform,
            platforms = platforms,
            figures =
            [
                new HealthFigure { id = "active", title = "Active players", value = totals.Active },
                new HealthFigure { id = "installs", title = "New installs", value = installs.Sum(v => v ?? 0) },
                new HealthFigure { id = "sessions", title = "Sessions", value = sessions.Sum(v => v ?? 0) },
                new HealthFigure { id = "revenue", title = "Revenue", value = Math.Round(totals.Revenue, 2) },
                new HealthFigure { id = "payers", title = "Paying players", value = totals.Payers },
                new HealthFigure { id = "per-payer", title = "Revenue per paying player", value = totals.Payers > 0 ? Math.Round(totals.Revenue / totals.Payers, 2) : 0 },
            ],
            charts =
            [
                Chart("active", "Daily and monthly active players", "line", "players", labels, ("Daily active", dau), ("Monthly active (30 days)", mau)),
                Chart("installs", "New installs", "bar", "players", labels, ("New installs", installs)),
                Chart("sessions", "Sessions", "bar", "sessions", labels, ("Sessions", sessions)),
                Chart("session-length", "Average session length", "line", "minutes", labels, ("Minutes a session", length)),
                Chart("revenue", "Revenue a day", "bar", "store currency", labels, ("Revenue", revenue)),
                Chart("per-payer", "Revenue per paying player", "line", "store currency", labels, ("Revenue per paying player", perPayer), ("Paying players", payers)),
                Chart("ads", "Ads watched by format", "bar", "ads", labels, ("Rewarded video", rewarded), ("Interstitial", interstitial)),
                Chart("tutorial", "Tutorial funnel", "bar", "players",
                    tutorial.Select(t => t.Name.Length > 0 ? $"{t.Step.ToString(CultureInfo.InvariantCulture)} {t.Name}" : t.Step.ToString(CultureInfo.InvariantCulture)).ToArray(),
                    ("Players who reached the step", tutorial.Select(t => (double?)t.Players).ToArray())),
            ],
            retention = retention,
        };
    }

    /// <summary>
    /// Players active in the 30 days up to each day. Each active day of a device covers the 30 days from it; the
    /// part not already covered by the device's previous active day is one span per row, so the count of a day is
    /// the running sum of spans opening minus spans closed.
    /// </summary>
    private static double?[] MonthlyActive(DbConnection db, HealthRange range, string onPlatform, (string, object?)[] args)
    {
        // Example: a device active on days 100 and 110 gets a span from 100 to 130 and one from
        // 130 to 140, so it counts once on each of days 100 to 139. Had it come back on day 140
        // instead, the second span would open at 140 and leave a gap. Reading starts 29 days
        // before the range because activity on that day still covers the first day shown.
        var marks = db.Query(
            "WITH active AS (SELECT day, LAG(day) OVER (PARTITION BY device_id ORDER BY day) AS previous FROM health_days " +
            "WHERE day >= $from - 29 AND day <= $to" + onPlatform + "), " +
            "spans AS (SELECT CASE WHEN previous IS NULL OR previous + 30 <= day THEN day ELSE previous + 30 END AS opens, day + 30 AS closes FROM active), " +
            "marks AS (SELECT opens AS day, 1 AS change FROM spans UNION ALL SELECT closes AS day, -1 AS change FROM spans) " +
            "SELECT day, SUM(change) FROM marks GROUP BY day ORDER BY day",
            r => (Day: r.GetInt64(0), Change: Number(r, 1)), args);
        var mau = new double?[range.Days];
        double running = 0;
        var next = 0;
        for (var i = 0; i < range.Days; i++)
        {
            var day = range.FromDay + i;
            // Relies on the marks being sorted by day. The first pass takes in all marks from
            // before the range at once; a day without marks repeats the previous count.
            while (next < marks.Count && marks[next].Day <= day)
                running += marks[next++].Change;
            mau[i] = running;
        }
        return mau;
    }

    /// <summary>
    /// The LEFT JOIN keeps devices that never came back, so they still count as players. A device
    /// can match up to three return days, hence COUNT(DISTINCT). The platform filter is written
    /// again with "d." because both joined tables have that column. Returns are not cut at the
    /// range's end, so a cohort from the last day can still show them.
    /// </summary>
    private static HealthCohort[] Retention(DbConnection db, HealthRange range, string onPlatform, long today, (string, object?)[] args) =>
        db.Query(
            "SELECT d.first_day, COUNT(DISTINCT d.device_id), " +
            "COUNT(DISTINCT CASE WHEN a.day = d.first_day + 1 THEN d.device_id END), " +
            "COUNT(DISTINCT CASE WHEN a.day = d.first_day + 7 THEN d.device_id END), " +
            "COUNT(DISTINCT CASE WHEN a.day = d.first_day + 30 THEN d.device_id END) " +
            "FROM health_devices d LEFT JOIN health_days a ON a.device_id = d.device_id " +
            "AND (a.day = d.first_day + 1 OR a.day = d.first_day + 7 OR a.day = d.first_day + 30) " +
            "WHERE d.first_day >= $from AND d.first_day <= $to" + (onPlatform.Length > 0 ? " AND d.platform = $platform" : "") +
            " GROUP BY d.first_day ORDER BY d.first_day",
            r =>
            {
                var cohort = r.GetInt64(0);
                // Null until the return day has come: for cohort 100 and today 105, day 1 has a
                // count while days 7 and 30 are null. A return day that is today already counts,
                // though the day is not over.
                long? Back(int days, int column) => cohort + days <= today ? (long)Number(r, column) : null;
                return new HealthCohort
                {
                    cohort = HealthRange.DateOf(cohort), players = (long)Number(r, 1), day1 = Back(1, 2), day7 = Back(7, 3), day30 = Back(30, 4),
                };
            },
            args).ToArray();

    /// <summary>Every event name kept with the parameters it has carried, for the explorer's pickers.</summary>
    public static HealthEventList Events(Database database)
    {
        using var db = database.Open();
        // A row with an empty param keeps an event that has no parameters in the list; the empty
        // name is filtered out of its parameters below.
        var rows = db.Query("SELECT source, name, param FROM health_params ORDER BY source, name, param",
            r => (Source: r.GetString(0), Name: r.GetString(1), Param: r.GetString(2)));
        return new HealthEventList
        {
            events = rows.GroupBy(r => (r.Source, r.Name))
                .Select(g => new HealthEventName { source = g.Key.Source, name = g.Key.Name, @params = g.Select(r => r.Param).Where(p => p.Length > 0).ToArray() })
                .ToArray(),
        };
    }

    /// <summary>
    /// One event's count a day over the range; with a parameter, one series per value (the most frequent
    /// <see cref="ExplorerValues"/>, the rest as "(other)", events without it as "(not set)").
    /// </summary>
    public static HealthChart Explore(Database database, HealthRange range, string source, string name, string param)
    {
        using var db = database.Open();
        // The connection's type picks the JSON syntax, and below also which parameter is bound:
        // $param for PostgreSQL, $path for SQLite.
        var postgres = db is NpgsqlConnection;
        var onPlatform = range.Platform.Length > 0 ? " AND platform = $platform" : "";
        // the parameter's name goes in as a bound value, never into the SQL text
        var value = param.Length == 0 ? "NULL"
            : postgres ? "CASE WHEN params_object = 1 THEN params::jsonb ->> $param END"
            : "CASE WHEN params_object = 1 THEN json_extract(params, $path) END";
        // The end is exclusive and lies one day past ToDay, so the whole last day is included.
        // Dividing the seconds by 86400 gives the same day numbers as the range. Events whose
        // params are not an object, or lack the parameter, come back with a NULL value; without a
        // parameter the value is NULL throughout, leaving one row per day.
        var rows = db.Query(
            $"SELECT occurred_at / 86400 AS day, {value} AS value, COUNT(*) FROM collected_events " +
            "WHERE source = $source AND name = $name AND occurred_at >= $start AND occurred_at < $end" + onPlatform + " GROUP BY 1, 2",
            r => (Day: r.GetInt64(0), Value: r.IsDBNull(1) ? null : Convert.ToString(r.GetValue(1), CultureInfo.InvariantCulture), Count: Number(r, 2)),
            [
                ("$source", source), ("$name", name), ("$start", range.FromDay * HealthRollup.Day), ("$end", (range.ToDay + 1) * HealthRollup.Day),
                .. range.Platform.Length > 0 ? [("$platform", (object?)range.Platform)] : Array.Empty<(string, object?)>(),
                .. param.Length == 0 ? [] : postgres ? [("$param", (object?)param)] : new[] { ("$path", (object?)("$.\"" + param + "\"")) },
            ]);
        const string NotSet = "(not set)", Other = "(other)";
        // Ranked by the total over the whole range, not by day. Ties are settled by ordinal name
        // order, so equal counts give the same series each time.
        var top = rows.Where(r => r.Value != null).GroupBy(r => r.Value!).OrderByDescending(g => g.Sum(r => r.Count)).ThenBy(g => g.Key, StringComparer.Ordinal)
            .Take(ExplorerValues).Select(g => g.Key).ToList();
        // The two extra series appear only when needed: ten distinct values plus events without
        // the parameter give eight values, "(other)" and "(not set)". With a parameter and no
        // events at all, the chart has no series, while a plain count still shows a row of zeros.
        var names = param.Length == 0 ? ["Count"] : top.Concat(rows.Any(r => r.Value != null && !top.Contains(r.Value)) ? [Other] : [])
            .Concat(rows.Any(r => r.Value == null) ? [NotSet] : []).ToList();
        // Filled with 0 rather than left null, because adding a count to a null double? would stay
        // null.
        var series = names.ToDictionary(s => s, _ => Enumerable.Repeat((double?)0, range.Days).ToArray());
        foreach (var r in rows)
        {
            var key = param.Length == 0 ? "Count" : r.Value == null ? NotSet : top.Contains(r.Value) ? r.Value : Other;
            // Adds instead of assigning, since several rare values of one day all land in
            // "(other)".
            series[key][(int)(r.Day - range.FromDay)] += r.Count;
        }
        var title = param.Length == 0 ? $"{name} a day" : $"{name} a day by {param}";
        // The series follow the order of names, so the most frequent value comes first and
        // "(other)" and "(not set)" come last.
        return Chart("explorer", title, "bar", "events", Enumerable.Range(0, range.Days).Select(i => HealthRange.DateOf(range.FromDay + i)).ToArray(),
            names.Select(s => (s, series[s])).ToArray());
    }

    /// <summary>
    /// The arrays are passed on without copying. Each series must match labels in length, because
    /// the CSV export reads both with one index.
    /// </summary>
    private static HealthChart Chart(string id, string title, string kind, string unit, string[] labels, params (string Name, double?[] Values)[] series) =>
        new()
        {
            id = id, title = title, kind = kind, unit = unit, labels = labels,
            series = series.Select(s => new HealthSeries { name = s.Name, values = s.Values }).ToArray(),
        };

    // SQLite answers 64-bit integers and reals, PostgreSQL also numeric sums: every count and sum read as a double
    private static double Number(DbDataReader r, int ordinal) =>
        r.IsDBNull(ordinal) ? 0 : Convert.ToDouble(r.GetValue(ordinal), CultureInfo.InvariantCulture);
}
