/*
 * Turns health requests into checked arguments for HealthQueries and its charts into CSV text.
 * ReportAsync and Explore both parse the dates and platform with HealthRange.Parse first and
 * answer a bad request with its message when that gives null, so no query runs on a bad range. The
 * two Csv methods work on results already read and write each line through Row.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Health;

/// <summary>
/// "/admin/health": the health charts as JSON, for scripts and the dashboard alike; "/admin/health/events" what
/// the explorer can pick; "/admin/health/explore" one event's counts.
/// </summary>
internal static class HealthEndpoints
{
    public static IEndpointRouteBuilder MapHealth(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.AdminHealth, (string? from, string? to, string? platform, Database database, ServerSettings settings) =>
            ReportAsync(database, settings, from, to, platform));
        endpoints.MapBackendRoute(BackendRoutes.AdminHealthEvents, (Database database) => Answer.Ok(HealthQueries.Events(database)));
        endpoints.MapBackendRoute(BackendRoutes.AdminHealthExplore, (string? from, string? to, string? platform, string? source, string? name, string? param, Database database,
            ServerSettings settings) => Explore(database, settings, from, to, platform, source, name, param));
        return endpoints;
    }

    /// <summary>
    /// Whole days since 1970-01-01 UTC: the integer division drops the time of day. The day columns
    /// of the rollup tables use the same numbering.
    /// </summary>
    public static long Today(ServerSettings settings) => settings.Clock.UnixNow() / HealthRollup.Day;

    public static async Task<Results<WireOk<HealthReport>, WireError>> ReportAsync(Database database, ServerSettings settings, string? from, string? to,
        string? platform)
    {
        // Read once and passed to both calls, so the default range and the retention cut-off agree
        // even when midnight passes during the request.
        var today = Today(settings);
        if (HealthRange.Parse(from, to, platform, today, out var problem) is not { } range)
            return Answer.BadRequest(problem);
        return Answer.Ok(await HealthQueries.ReportAsync(database, range, today));
    }

    public static Results<WireOk<HealthChart>, WireError> Explore(Database database, ServerSettings settings, string? from, string? to, string? platform,
        string? source, string? name, string? param)
    {
        if (HealthRange.Parse(from, to, platform, Today(settings), out var problem) is not { } range)
            return Answer.BadRequest(problem);
        var eventName = (name ?? "").Trim();
        var paramName = (param ?? "").Trim();
        // The name is measured after trimming, so a name of spaces alone is refused like an empty
        // one.
        if (eventName.Length is 0 or > HealthQueries.MaxNameLength)
            return Answer.BadRequest("pick an event");
        // An empty parameter is allowed and means a plain count; any other name must pass, because
        // Explore writes it between quotes in a JSON path on SQLite.
        if (paramName.Length > 0 && !HealthQueries.IsParamName(paramName))
            return Answer.BadRequest("a parameter name is letters, digits, '_', '-' and '.'");
        var eventSource = string.IsNullOrWhiteSpace(source) ? "analytics" : source.Trim();
        return Answer.Ok(HealthQueries.Explore(database, range, eventSource, eventName, paramName));
    }

    /// <summary>A chart as CSV: one row per label, one column per series; empty where a value is missing.</summary>
    public static string Csv(HealthChart chart)
    {
        var text = new StringBuilder();
        // The tutorial chart is the one whose labels are steps instead of dates, so its first
        // column is headed differently.
        Row(text, [chart.id == "tutorial" ? "step" : "day", .. chart.series.Select(s => s.name)]);
        // Each series needs at least as many values as there are labels, or the index runs out of
        // range. A null value becomes an empty cell, which keeps "no data" apart from 0.
        for (var i = 0; i < chart.labels.Length; i++)
            Row(text, [chart.labels[i], .. chart.series.Select(s => s.values[i] is { } v ? v.ToString(CultureInfo.InvariantCulture) : "")]);
        return text.ToString();
    }

    /// <summary>The cohort table as CSV.</summary>
    public static string Csv(HealthCohort[] cohorts)
    {
        var text = new StringBuilder();
        Row(text, ["cohort", "players", "day 1", "day 7", "day 30"]);
        // A null count, for a return day that has not come yet, gives an empty cell, while a count
        // of 0 is written as "0".
        static string Count(long? value) => value?.ToString(CultureInfo.InvariantCulture) ?? "";
        foreach (var c in cohorts)
            Row(text, [c.cohort, Count(c.players), Count(c.day1), Count(c.day7), Count(c.day30)]);
        return text.ToString();
    }

    // RFC 4180 quoting; a cell that a spreadsheet would take for a formula (event values come from players) is made text
    private static void Row(StringBuilder text, IEnumerable<string> cells)
    {
        text.AppendJoin(',', cells.Select(cell =>
        {
            // A leading minus is left alone when the whole cell is a number: "-5" stays, "-1+2"
            // becomes "'-1+2". A lone "-" also stays.
            if (cell.Length > 0 && cell[0] is '=' or '+' or '@' or '\t' or '\r' || (cell.Length > 1 && cell[0] == '-' && !double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                cell = "'" + cell;
            // Quoting comes after the apostrophe is added, so the apostrophe lands inside the
            // quotes: =a,b ends up as "'=a,b".
            return cell.AsSpan().IndexOfAny(",\"\r\n") >= 0 ? "\"" + cell.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"" : cell;
        }));
        text.Append("\r\n");
    }
}
