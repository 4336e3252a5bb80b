/*
 * Turns a seeded plan of player visits into collector events, posts them to a fresh backend, and
 * compares what the Health page shows in a browser with figures worked out again from the same
 * plan. Plan makes the visits, Send posts them in one batch per player, and the test counts the
 * expected series before it opens the page. PerDay gives those series the shape that TableAsync
 * reads back from the page: one entry per day, null for an empty cell. The events must be sent
 * before the page is asked for its range, and the charts are read only after the drawn mark
 * appears.
 */
using System.Globalization;
using System.Net.Http.Json;
using Microsoft.Playwright;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>
/// The Health page in a real browser over events generated for 21 days of 60 players, whose answers the test
/// counts from the plan it sent: every chart's data as drawn, its table, its CSV, the cohort table and the
/// explorer.
/// </summary>
public sealed class HealthBrowserTests
{
    /// <summary>
    /// Seconds in a day. Dividing a Unix time by it gives the whole UTC days since 1970, the unit
    /// that firstDay, Send and Date work in.
    /// </summary>
    private const long Day = 86400;
    /// <summary>
    /// Day indexes run from 0 to 20. The window is shorter than 30 days, so the cohort table's
    /// 30-day column is expected blank on all rows.
    /// </summary>
    private const int Days = 21;
    /// <summary>
    /// Sent with each batch and then picked in the page's filter, so the two have to be the same
    /// text.
    /// </summary>
    private const string Platform = "browsertest";

    /// <summary>What one player did on one day (0 is 20 days ago, 20 is today).</summary>
    private sealed record Visit(int Player, int Day, int Sessions, int SessionSeconds, double Revenue, int Rewarded, int Interstitials, int[] Tutorial);

    /// <summary>
    /// The fixed seed makes the same visits on each run. Adding, removing or reordering a random
    /// call shifts the values drawn after it, but the expected figures follow because they are
    /// counted from the returned list.
    /// </summary>
    private static List<Visit> Plan()
    {
        var random = new Random(34);
        var visits = new List<Visit>();
        for (var player = 0; player < 60; player++)
        {
            var first = random.Next(Days);
            for (var day = first; day < Days; day++)
            {
                // The first day is always kept, and without a draw, so each of the 60 players has
                // at least one visit. Later days are kept about 35 times in 100.
                if (day != first && random.NextDouble() > 0.35)
                    continue;
                var sessions = 1 + random.Next(3);
                // today's sessions stay open: their ends could be later than the server's clock
                var seconds = day == Days - 1 ? 0 : 60 * (1 + random.Next(30));
                // About 15 visits in 100 pay 2.5, 5 or 7.5. Zero means no purchase, and Send then
                // leaves the purchase event out.
                var revenue = random.NextDouble() < 0.15 ? (1 + random.Next(3)) * 2.5 : 0;
                // Steps come only on the first day and run from 1 without gaps: a draw of 3 gives
                // 1, 2, 3 and a draw of 0 gives none. No step repeats for a player, so counting a
                // step's events also counts its players.
                var tutorial = day == first ? Enumerable.Range(1, random.Next(5)).ToArray() : [];
                visits.Add(new Visit(player, day, sessions, seconds, revenue, random.Next(3), random.Next(2), tutorial));
            }
        }
        return visits;
    }

    private static async Task Send(HttpClient http, List<Visit> plan, long firstDay, long now)
    {
        foreach (var player in plan.GroupBy(v => v.Player))
        {
            var events = new List<object>();
            var device = $"browser-device-{player.Key}";
            // The id takes the list's length before the event is added, so a device's ids end in
            // 0, 1, 2 and so on and stay distinct within its batch.
            void Add(long at, string name, string parameters) =>
                events.Add(new { source = "analytics", name, @params = parameters, received = "", id = $"{device}-{events.Count}", at });
            foreach (var visit in player)
            {
                // One second past midnight UTC on the visit's day. The longest timed session is
                // 1800 seconds, so its end, at 1801 seconds, still falls on the same day.
                var at = (firstDay + visit.Day) * Day + 1;
                foreach (var step in visit.Tutorial)
                    Add(at, "Tutorial", $$"""{"af_success":"1","tutorialOrder":"{{step}}","tutorialName":"STEP_{{step}}"}""");
                for (var s = 0; s < visit.Sessions; s++)
                {
                    Add(at, "sessionStart", "{}");
                    // Purchases and ads go out with the first session only, so a visit with three
                    // sessions still counts its revenue and ads once.
                    if (s == 0)
                    {
                        if (visit.Revenue > 0)
                            Add(at, "in_app_purchase", string.Create(CultureInfo.InvariantCulture, $$"""{"product_id":"gems","quantity":"1","price":"{{visit.Revenue}}","currency":"EUR"}"""));
                        for (var r = 0; r < visit.Rewarded; r++)
                            Add(at, "watchVideo", "{}");
                        for (var i = 0; i < visit.Interstitials; i++)
                            Add(at, "interstitialVideo", "{}");
                    }
                    // one timed session a day; the others end with no start the collector knows
                    if (s == 0 && visit.SessionSeconds > 0)
                        Add(at + visit.SessionSeconds, "sessionEnd", "{}");
                }
            }
            // The events are anonymous objects held as object, so the time is read by reflection.
            // A time more than 600 seconds past now fails here, before anything of this player is
            // posted.
            Assert.True(events.All(e => (long)e.GetType().GetProperty("at")!.GetValue(e)! <= now + 600));
            using var answer = await http.PostAsJsonAsync("/collect", new { device_id = device, platform = Platform, events });
            answer.EnsureSuccessStatusCode();
        }
    }

    /// <summary>
    /// Index i of the result is day i, which lines up with the chart's labels. A null stands for a
    /// day with no value, which differs from a zero.
    /// </summary>
    private static double?[] PerDay(Func<int, double?> value) => Enumerable.Range(0, Days).Select(value).ToArray();

    [Fact]
    public async Task EveryChart_TableAndCsv_AndTheCohortTable_ShowWhatWasSent()
    {
        await using var backend = new Backend();
        await backend.InitializeAsync();
        using var http = new HttpClient { BaseAddress = new Uri(backend.Address) };
        http.DefaultRequestHeaders.Add("x-api-key", backend.ApiKey);
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Puts today at index 20: if now / Day is 20000, firstDay is 19980 and 19980 + 20 is today
        // again.
        var firstDay = now / Day - (Days - 1);
        var plan = Plan();
        await Send(http, plan, firstDay, now);

        // the answers, counted from the plan
        var firstOf = plan.GroupBy(v => v.Player).ToDictionary(g => g.Key, g => g.Min(v => v.Day));
        // A lookup gives an empty sequence for a day nobody played, so that day counts 0 instead
        // of throwing. A player has at most one visit a day, so counting visits counts players.
        var activeOn = plan.ToLookup(v => v.Day, v => v.Player);
        double? Sum(int day, Func<Visit, double> of) => plan.Where(v => v.Day == day).Sum(of);
        // Keys are the ids used in the page's canvas and table names, and the inner arrays follow
        // the order of the chart's datasets. The second active series is cumulative: all players
        // seen up to that day. Session length averages timed visits only, so 600 and 900 seconds
        // give 12.5 minutes, and today, with nothing timed, is null. Sums give 0 on an empty day.
        var expected = new Dictionary<string, double?[][]>
        {
            ["active"] = [PerDay(d => activeOn[d].Count()), PerDay(d => plan.Where(v => v.Day <= d).Select(v => v.Player).Distinct().Count())],
            ["installs"] = [PerDay(d => firstOf.Count(f => f.Value == d))],
            ["sessions"] = [PerDay(d => Sum(d, v => v.Sessions))],
            ["session-length"] = [PerDay(d => plan.Where(v => v.Day == d && v.SessionSeconds > 0).ToList() is { Count: > 0 } timed
                ? Math.Round(timed.Average(v => v.SessionSeconds) / 60.0, 2) : null)],
            ["revenue"] = [PerDay(d => Math.Round(Sum(d, v => v.Revenue)!.Value, 2))],
            ["per-payer"] =
            [
                PerDay(d => plan.Where(v => v.Day == d && v.Revenue > 0).ToList() is { Count: > 0 } paid ? Math.Round(paid.Average(v => v.Revenue), 2) : null),
                PerDay(d => plan.Count(v => v.Day == d && v.Revenue > 0)),
            ],
            ["ads"] = [PerDay(d => Sum(d, v => v.Rewarded)), PerDay(d => Sum(d, v => v.Interstitials))],
        };
        var steps = plan.SelectMany(v => v.Tutorial.Select(step => (v.Player, step))).GroupBy(s => s.step).OrderBy(g => g.Key).ToList();
        var cohorts = firstOf.GroupBy(f => f.Value).OrderBy(g => g.Key).Select(g =>
        {
            // A return day past the window is blank, not zero. For a cohort of day 15, one day
            // later is day 16 and is counted, while seven days later is day 22, beyond 20, and
            // gives an empty text.
            string Back(int after) => g.Key + after > Days - 1 ? "" : g.Count(f => activeOn[g.Key + after].Contains(f.Key)).ToString(CultureInfo.InvariantCulture);
            return new[] { Date(firstDay + g.Key), g.Count().ToString(CultureInfo.InvariantCulture), Back(1), Back(7), Back(30) };
        }).ToList();

        await using var browser = await DashboardBrowser.OpenAsync(backend);
        var page = browser.Page;
        // a script or style the page's policy refused would be logged here
        var errors = new List<string>();
        page.Console += (_, message) =>
        {
            // the browser's own ask for /favicon.ico, which the backend does not have, is not the page's
            if (message.Type == "error" && !message.Location.Contains("/favicon.ico", StringComparison.Ordinal))
                lock (errors)
                    errors.Add(message.Text + " " + message.Location);
        };
        await browser.SignInAsync();
        await page.SelectOptionAsync("#platform", Platform);
        await page.FillAsync("#from", Date(firstDay));
        await page.FillAsync("#to", Date(firstDay + Days - 1));
        await page.ClickAsync("#show");
        // Only the tutorial canvas is waited for, so the reads of the other charts below rely on
        // those being drawn by then.
        await page.Locator("#canvas-tutorial[data-drawn='true']").WaitForAsync();

        var labels = Enumerable.Range(0, Days).Select(i => Date(firstDay + i)).ToArray();
        foreach (var (chart, series) in expected)
        {
            Assert.Equal(labels, await page.EvaluateAsync<string[]>($"Chart.getChart('canvas-{chart}').data.labels"));
            Assert.Equal(series, await page.EvaluateAsync<double?[][]>($"Chart.getChart('canvas-{chart}').data.datasets.map(d => d.data)"));
            Assert.Equal(series, await TableAsync(page, chart));
            // told apart without colour: each series its own point shape
            var shapes = await page.EvaluateAsync<string[]>($"Chart.getChart('canvas-{chart}').data.datasets.map(d => d.pointStyle)");
            Assert.Equal(shapes.Length, shapes.Distinct().Count());
        }
        Assert.Equal(steps.Select(s => $"{s.Key} STEP_{s.Key}"), await page.EvaluateAsync<string[]>("Chart.getChart('canvas-tutorial').data.labels"));
        Assert.Equal([steps.Select(s => (double?)s.Count()).ToArray()], await TableAsync(page, "tutorial"));
        // The date and size are compared as shown, the three return columns by their data-value. A
        // missing attribute becomes an empty text, which is what Back gives for a day outside the
        // window.
        var rows = await page.Locator("#retention tbody tr").EvaluateAllAsync<string[][]>(
            "rows => rows.map(r => [r.cells[0].textContent, r.cells[1].textContent, ...[2, 3, 4].map(i => r.cells[i].getAttribute('data-value') ?? '')])");
        Assert.Equal(cohorts, rows);
        Assert.Equal(plan.Select(v => v.Player).Distinct().Count().ToString(CultureInfo.InvariantCulture), await page.InnerTextAsync("#figure-active .value"));

        var download = await page.RunAndWaitForDownloadAsync(() => page.ClickAsync("#csv-ads"));
        var csv = File.ReadAllLines(await download.PathAsync());
        Assert.Equal("day,Rewarded video,Interstitial", csv[0]);
        Assert.Equal(labels.Select((l, i) => $"{l},{expected["ads"][0][i]},{expected["ads"][1][i]}"), csv[1..]);
        await page.ScreenshotAsync(new() { Path = ShotPath(backend, "health-charts.png"), FullPage = true });

        // the explorer: the tutorial events split by the step's name
        await page.SelectOptionAsync("#event", "analytics:Tutorial");
        await page.SelectOptionAsync("#param", "tutorialName");
        await page.ClickAsync("#explore-show");
        await page.Locator("#canvas-explorer[data-drawn='true']").WaitForAsync();
        var names = await page.EvaluateAsync<string[]>("Chart.getChart('canvas-explorer').data.datasets.map(d => d.label)");
        // The explorer is expected to order its series by event count, largest first, with ties
        // settled by name in ordinal order.
        var byName = steps.OrderByDescending(s => s.Count()).ThenBy(s => $"STEP_{s.Key}", StringComparer.Ordinal).ToList();
        Assert.Equal(byName.Select(s => $"STEP_{s.Key}"), names);
        Assert.Equal(byName.Select(s => PerDay(d => plan.Count(v => v.Day == d && v.Tutorial.Contains(s.Key)))), await TableAsync(page, "explorer"));
        await page.Locator("#explorer-panel").ScrollIntoViewIfNeededAsync();
        await page.Locator("#explorer-panel").ScreenshotAsync(new() { Path = ShotPath(backend, "health-explorer.png") });
        Assert.Empty(browser.Dialogs);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }

    /// <summary>
    /// Takes days since 1970-01-01, so 0 gives 1970-01-01 and 1 gives 1970-01-02. The invariant
    /// culture keeps the text the same on any machine.
    /// </summary>
    private static string Date(long day) => DateOnly.FromDayNumber((int)(day + new DateOnly(1970, 1, 1).DayNumber)).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>A chart's table as the page shows it: one array per series, a null where the cell is empty.</summary>
    private static Task<double?[][]> TableAsync(IPage page, string chart) =>
        page.EvaluateAsync<double?[][]>($$"""
            (() => {
              const rows = Array.from(document.querySelectorAll('#data-{{chart}} tbody tr'));
              const columns = document.querySelectorAll('#data-{{chart}} thead th').length - 1;
              return Array.from({ length: columns }, (_, s) => rows.map(r => {
                const v = r.cells[s + 1].getAttribute('data-value');
                return v === '' ? null : Number(v);
              }));
            })()
            """);

    private static string ShotPath(Backend backend, string name)
    {
        // An unset or empty variable falls back to a shots folder under the backend's root.
        var folder = Environment.GetEnvironmentVariable("QUARN_DASHBOARD_SHOTS") is { Length: > 0 } set ? set : Path.Combine(backend.Root, "shots");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }

}
