/*
 * Posts events to /collect as game devices and reads the numbers back through /admin/health, its
 * explorer and the dashboard. Player builds the batches, while Report, Series and At pick out
 * values by chart id and day index. Days are whole numbers since 1970-01-01, the server's clock
 * divided by Day, so advancing that clock moves the report's today. Clock and database belong to
 * the fixture and outlast a single test, which is why tests start from Now and use random platform
 * and event names. Two nested classes run the same tests on SQLite and on PostgreSQL.
 */
using System.Globalization;
using System.Net;
using QuarnDevServer.Collector;
using QuarnWire.Collector;
using QuarnDevServer.Health;
using QuarnDevServer.Tests.Dashboard;
using QuarnDevServer.Tests.Support;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Tests.Health;

/// <summary>
/// The health charts from events sent to the collector as the game sends them, over 31 days of the server's
/// clock, with answers counted by hand. Each test's players are on a platform of their own, which every chart
/// filters by, so the tests of one server do not see each other's players.
/// </summary>
public abstract class HealthTests(ServerFixture server)
{
    private const long Day = 86400;

    /// <summary>One device of the scenario: sends batches to the collector as the game's outbox does.</summary>
    private sealed class Player(ServerFixture server, string platform)
    {
        /// <summary>
        /// Makes event ids unique within the device. The collector drops an id it already has, so a
        /// repeated number would lose an event.
        /// </summary>
        private int sequence;

        public string Device { get; } = Ids.New("device");

        /// <summary>
        /// Sends with at = 0, which stands for an event without a time of its own.
        /// </summary>
        public async Task<CollectResponse> Send(params (string Name, string Params)[] events) => await Send(0, events);

        public async Task<CollectResponse> Send(long at, params (string Name, string Params)[] events)
        {
            // Each named event becomes three, one per source, with an id each. A batch of 12 names
            // therefore holds 36 events, and a chart that counted all sources would show three
            // times the expected number.
            var batch = new CollectRequest
            {
                device_id = Device, platform = platform,
                events = events.SelectMany(e => new[] { "analytics", "attribution", "social" }.Select(source => new CollectedEvent
                {
                    // the game sends most events to every channel: only the analytics copy may count
                    source = source, name = e.Name, @params = e.Params, id = $"{Device}-{++sequence}", at = at,
                })).ToArray(),
            };
            return await server.Call<CollectResponse>("/collect", batch);
        }

        /// <summary>A session of ten minutes by the sender's clock, with <paramref name="during"/> sent inside it.</summary>
        public async Task Session(long now, params (string Name, string Params)[] during)
        {
            // The start and end are 600 seconds apart, which is the 10 minutes the session-length
            // chart is checked for. The server's clock does not move meanwhile, so the later
            // events are slightly ahead of it and must still be accepted.
            await Send(now, ("sessionStart", """{"playTimeActive":"0.000","playTimeTotal":"0.000"}"""));
            if (during.Length > 0)
                await Send(now + 60, during);
            await Send(now + 600, ("sessionEnd", "{}"));
        }
    }

    /// <summary>
    /// Read from the fixture's clock, not the machine's, because tests advance it by days.
    /// </summary>
    private long Now => server.Clock.GetUtcNow().ToUnixTimeSeconds();

    private static string Platform() => "t" + Guid.NewGuid().ToString("N")[..12];

    private static string Date(long day) => HealthRange.DateOf(day);

    /// <summary>
    /// Both ends are included: start to start + 30 gives 31 labels.
    /// </summary>
    private Task<HealthReport> Report(long from, long to, string platform) =>
        server.First.Get<HealthReport>($"/admin/health?from={Date(from)}&to={Date(to)}&platform={platform}");

    /// <summary>
    /// Single throws when the chart id is missing or appears twice, so a renamed chart fails here.
    /// A null value means the day has nothing to average, as opposed to a count of 0.
    /// </summary>
    private static double?[] Series(HealthReport report, string chart, int series = 0) =>
        report.charts.Single(c => c.id == chart).series[series].values;

    /// <summary>
    /// The day is an index from the first day of the report's range, not a day number since 1970.
    /// </summary>
    private static double? At(double?[] values, int day) => values[day];

    [Fact]
    public async Task ThirtyOneDaysOfFourPlayers_GiveTheChartsAndCohortsCountedByHand()
    {
        var platform = Platform();
        Player a = new(server, platform), b = new(server, platform), c = new(server, platform), d = new(server, platform);
        var start = Now / Day;
        // A template for string.Format: the doubled braces come out as single ones, and {0} and
        // {1} take quantity and price.
        const string Purchase = """{{"product_id":"gems","quantity":"{0}","price":"{1}","currency":"EUR"}}""";
        async Task OnDay(int day, Func<Task> sends)
        {
            // The clock only goes forward, so the OnDay calls must stay in ascending order. A call
            // for an earlier day would send its events on the current one.
            while (Now / Day < start + day)
                server.Clock.Advance(TimeSpan.FromDays(1));
            await sends();
        }

        await OnDay(0, async () =>
        {
            await a.Session(Now);
            await b.Session(Now);
        });
        await OnDay(1, async () =>
        {
            await a.Session(Now, ("in_app_purchase", string.Format(CultureInfo.InvariantCulture, Purchase, 1, "2.00")));
            await b.Session(Now);
        });
        await OnDay(7, () => a.Session(Now));
        // Player c is new on day 23 and completes all three tutorial steps, with two rewarded
        // videos and one interstitial.
        await OnDay(23, () => c.Session(Now,
            ("Tutorial", """{"af_success":"1","tutorialOrder":"1","tutorialName":"TUTORIAL_1"}"""),
            ("Tutorial", """{"af_success":"1","tutorialOrder":"2","tutorialName":"TUTORIAL_2"}"""),
            ("Tutorial", """{"af_success":"1","tutorialOrder":"3","tutorialName":"TUTORIAL_3"}"""),
            ("watchVideo", """{"level":"3","orderVideo":"1"}"""), ("watchVideo", """{"level":"3","orderVideo":"2"}"""),
            ("interstitialVideo", """{"level":"3","orderInterstitial":"1"}""")));
        // Quantity 2 at 3.00 must give revenue of 6, which shows that the price is multiplied by
        // the quantity.
        await OnDay(29, () => d.Session(Now,
            ("Tutorial", """{"af_success":"1","tutorialOrder":"1","tutorialName":"TUTORIAL_1"}"""),
            ("in_app_purchase", string.Format(CultureInfo.InvariantCulture, Purchase, 2, "3.00"))));
        await OnDay(30, async () =>
        {
            await a.Session(Now);
            await c.Session(Now);
        });

        var report = await Report(start, start + 30, platform);

        // Builds a 31-day series that is 0 wherever no value is named. It suits the counts and
        // sums; the averages hold null on empty days and are checked one by one.
        double?[] Expect(params (int Day, double? Value)[] values)
        {
            var all = new double?[31];
            Array.Fill(all, 0);
            foreach (var (day, value) in values)
                all[day] = value;
            return all;
        }
        Assert.Equal(Enumerable.Range(0, 31).Select(i => Date(start + i)), report.charts[0].labels);
        Assert.Equal(Expect((0, 2), (1, 2), (7, 1), (23, 1), (29, 1), (30, 2)), Series(report, "active"));
        // The second series counts distinct players over a window that ends on each day. Through
        // day 7 it holds a and b.
        Assert.Equal([2, 2, 2, 2, 2, 2, 2, 2], Series(report, "active", 1)[..8]);
        // Player c makes it 3 on day 23 and d makes it 4 on day 29. Player b was last seen on day
        // 1 and still counts on day 30, so the window spans at least 30 days, the day itself
        // included.
        Assert.Equal([3, 4, 4], [At(Series(report, "active", 1), 23), At(Series(report, "active", 1), 29), At(Series(report, "active", 1), 30)]);
        Assert.Equal(Expect((0, 2), (23, 1), (29, 1)), Series(report, "installs"));
        Assert.Equal(Expect((0, 2), (1, 2), (7, 1), (23, 1), (29, 1), (30, 2)), Series(report, "sessions"));
        Assert.All(new[] { 0, 1, 7, 23, 29, 30 }, i => Assert.Equal(10, Series(report, "session-length")[i]));
        // Nobody played on day 2, so there is no length to average and the value is null, not 0.
        Assert.Null(Series(report, "session-length")[2]);
        Assert.Equal(Expect((1, 2), (29, 6)), Series(report, "revenue"));
        Assert.Equal([2, 6], [At(Series(report, "per-payer"), 1), At(Series(report, "per-payer"), 29)]);
        Assert.Null(Series(report, "per-payer")[0]);
        Assert.Equal(Expect((23, 2)), Series(report, "ads", 0));
        Assert.Equal(Expect((23, 1)), Series(report, "ads", 1));
        var tutorial = report.charts.Single(ch => ch.id == "tutorial");
        Assert.Equal(["1 TUTORIAL_1", "2 TUTORIAL_2", "3 TUTORIAL_3"], tutorial.labels);
        // Players c and d both finished step 1, and only c went on to steps 2 and 3.
        Assert.Equal([2, 1, 1], tutorial.series[0].values);
        // Day n of a cohort is its first day plus n. Of the two players from day 0, both return on
        // day 1, and only a on days 7 and 30. Player c misses day 24 (0) but plays on day 30, its
        // day 7 (1). A day still to come, such as day 53 for c, is null, not 0.
        Assert.Equal(
            [(Date(start), 2, 2, 1, 1), (Date(start + 23), 1, 0, 1, null), (Date(start + 29), 1, 0, null, null)],
            report.retention.Select(r => (r.cohort, r.players, r.day1, r.day7, r.day30)));
        // The 9 matches the sum of the sessions, 2 + 2 + 1 + 1 + 1 + 2, and the 8 matches the
        // revenue, 2 + 6.
        Assert.Equal([4, 4, 9, 8, 2, 4], report.figures.Select(f => f.value));
        Assert.Contains(platform, report.platforms);

        // the same range on another platform has none of them
        var elsewhere = await Report(start, start + 30, Platform());
        // The tutorial chart is left out because its values belong to steps, not to days.
        Assert.All(elsewhere.charts.Where(ch => ch.id != "tutorial"), ch => Assert.All(ch.series[0].values, v => Assert.True(v is 0 or null)));
        Assert.Empty(elsewhere.retention);
    }

    [Fact]
    public async Task AnEventIsDatedByTheSendersClock_OnlyWhenThatIsPlausible_AndABatchSentTwiceCountsOnce()
    {
        var platform = Platform();
        var player = new Player(server, platform);
        var today = Now / Day;

        // Two days back is plausible and keeps its own date. Forty-five days back and three days
        // ahead are not, so those two events count on the day they arrive.
        await player.Send(Now - 2 * Day, ("sessionStart", "{}"));
        await player.Send(Now - 45 * Day, ("sessionStart", "{}"));
        await player.Send(Now + 3 * Day, ("sessionStart", "{}"));
        // Built by hand because Player.Send gives each event a fresh id, and this batch must carry
        // the same id twice. It has no time, so it is dated today.
        var again = new CollectRequest
        {
            device_id = player.Device, platform = platform,
            events = [new CollectedEvent { source = "analytics", name = "sessionStart", @params = "{}", id = "resent-1" }],
        };
        var first = await server.Call<CollectResponse>("/collect", again);
        var second = await server.Call<CollectResponse>("/collect", again);

        var report = await Report(today - 50, today, platform);
        var sessions = Series(report, "sessions");
        Assert.Equal(1, sessions[48]);
        // Index 50 is today: the two events with implausible times and the resent one, counted
        // once. Index 48 is two days earlier.
        Assert.Equal(3, sessions[50]);
        Assert.Equal(4, sessions.Sum(v => v ?? 0));
        // The repeated batch is still accepted, so a sender is not told of an error, but nothing
        // from it is kept.
        Assert.Equal((1, 1, 1, 0), (first.accepted, first.kept, second.accepted, second.kept));
        // The player's first day is the earliest plausible date. The event claiming to be 45 days
        // old creates no cohort of its own.
        Assert.Equal(Date(today - 2), Assert.Single(report.retention).cohort);
    }

    [Fact]
    public async Task TheExplorer_CountsAnEventADay_SplitByTheValuesOfAParameter()
    {
        var platform = Platform();
        var player = new Player(server, platform);
        var today = Now / Day;
        // The event list is not filtered by platform, so the name itself has to be unique among
        // the tests on this server.
        var name = "level_" + Guid.NewGuid().ToString("N")[..8];
        await player.Send(Now - Day, (name, """{"world":"1"}"""), (name, """{"world":"2"}"""), (name, """{"world":"2"}"""));
        await player.Send(Now, (name, """{"world":"1"}"""), (name, """{"other":"x"}"""), (name, "not json"));
        // Shares the start of the other name. The totals of 3 a day below show that the explorer
        // matches the whole name.
        await player.Send(Now, (name + "_bare", "{}"));

        var list = await server.First.Get<HealthEventList>("/admin/health/events");
        var byWorld = await server.First.Get<HealthChart>($"/admin/health/explore?from={Date(today - 1)}&to={Date(today)}&platform={platform}&name={name}&param=world");
        var plain = await server.First.Get<HealthChart>($"/admin/health/explore?from={Date(today - 1)}&to={Date(today)}&platform={platform}&name={name}");

        Assert.Equal(["other", "world"], list.events.Single(e => e.source == "analytics" && e.name == name).@params);
        Assert.Empty(list.events.Single(e => e.source == "analytics" && e.name == name + "_bare").@params);
        Assert.Equal(["1", "2", "(not set)"], byWorld.series.Select(s => s.name));
        // World 1 came once each day and world 2 twice on the first. "(not set)" takes both the
        // event without that parameter and the one whose parameters are not JSON, so the three
        // series add up to the plain total of 3 and 3.
        Assert.Equal([[1, 1], [2, 0], [0, 2]], byWorld.series.Select(s => s.values));
        Assert.Equal([3, 3], Assert.Single(plain.series).values);
    }

    [Fact]
    public async Task ManyNewDevices_SendingTheSameNewEventsInAnyOrderAtOnce_AreAllKept()
    {
        var platform = Platform();
        // Cut to 20 characters: "fresh_" and 14 random hex digits.
        var names = Enumerable.Range(0, 12).Select(i => $"fresh_{Guid.NewGuid():N}"[..20]).ToArray();
        var players = Enumerable.Range(0, 24).Select(_ => new Player(server, platform)).ToArray();

        // As 5 and 12 share no factor, k * 5 + i visits all 12 names once for each player,
        // beginning at a different one. Player 0 sends names 0, 5, 10, 3 and player 1 sends 1, 6,
        // 11, 4. Requests running at once thus add the same new names in different orders, where
        // databases can deadlock or clash on a key.
        var answers = await Task.WhenAll(players.Select((p, i) =>
            p.Send(names.Select((n, k) => (Name: names[(k * 5 + i) % names.Length], Params: $$"""{"p{{k}}":"v","q{{i % 3}}":"w"}""")).ToArray())));

        // 12 names times 3 sources: a lost or refused event would lower the count.
        Assert.All(answers, a => Assert.Equal(36, a.kept));
        var list = await server.First.Get<HealthEventList>("/admin/health/events");
        Assert.All(names, n => Assert.Contains(list.events, e => e.source == "social" && e.name == n));
    }

    /// <summary>
    /// The cases are a month that does not exist, a start after the end, and 731 days between the
    /// two dates.
    /// </summary>
    [Theory]
    [InlineData("from=2030-13-01", "from should be a date")]
    [InlineData("from=2030-05-10&to=2030-05-01", "on or before")]
    [InlineData("from=2028-01-01&to=2030-01-01", "at most 366 days")]
    public async Task ABadRange_IsRefusedSayingWhatToChange(string query, string reason)
    {
        // Sent as a plain request so that both the status and the text of the refusal can be read.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/admin/health?" + query);
        request.Headers.Add("x-api-key", server.AdminKey);
        using var answer = await server.Http.SendAsync(request, TestContext.Current.CancellationToken);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));
    }

    [Fact]
    public async Task TheDashboardPage_ShowsTheChartsNumbers_AndGivesEachAsCsv_WithPlayersTextMadeSafe()
    {
        var platform = Platform();
        var player = new Player(server, platform);
        var today = Now / Day;
        var name = "hostile_" + Guid.NewGuid().ToString("N")[..8];
        // The value starts with "=", which a spreadsheet would run as a formula, and holds quotes,
        // which CSV has to escape.
        await player.Session(Now, (name, """{"value":"=HYPERLINK(\"http://x\")"}"""));
        using var client = new DashboardClient(server.BaseAddress);
        await client.SignInAsync(server.AdminKey);
        var range = $"from={Date(today)}&to={Date(today)}&platform={platform}";

        var (status, html, _) = await client.GetAsync("/dashboard?" + range);
        var (_, csv, response) = await client.GetAsync("/dashboard?handler=Csv&chart=sessions&" + range);
        // The dashboard takes the event as source:name in one parameter, while the admin explorer
        // is asked by name.
        var (_, explored, _) = await client.GetAsync($"/dashboard?handler=Csv&chart=explorer&{range}&event=analytics:{name}&param=value");
        var (_, cohorts, _) = await client.GetAsync("/dashboard?handler=Csv&chart=retention&" + range);
        var (_, json, _) = await client.GetAsync("/dashboard?handler=Data&" + range);
        var admin = await server.First.Get<HealthReport>("/admin/health?" + range);

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Contains("<table class=\"chart-data\" id=\"data-sessions\"", html, StringComparison.Ordinal);
        Assert.Contains("<script src=\"/dashboard/assets/chart.umd.min.js\"></script>", html, StringComparison.Ordinal);
        Assert.Equal("text/csv", response.Content.Headers.ContentType?.MediaType);
        Assert.Equal($"day,Sessions\r\n{Date(today)},1\r\n", csv);
        // The apostrophe in front makes a spreadsheet treat the value as text. The field is then
        // quoted and its inner quotes doubled.
        Assert.Equal($"day,\"'=HYPERLINK(\"\"http://x\"\")\"\r\n{Date(today)},1\r\n", explored);
        // Days 1, 7 and 30 of a cohort that began today are still to come, so their fields are
        // empty, not 0.
        Assert.Equal($"cohort,players,day 1,day 7,day 30\r\n{Date(today)},1,,,\r\n", cohorts);
        // The page's data must be the same JSON text as the admin report for that range, so the
        // two cannot drift apart.
        Assert.Equal(WireJson.Write(admin), json);
    }

    /// <summary>
    /// The nested classes inherit all the tests above, and each has its own fixture, so the two
    /// databases share neither clock nor players.
    /// </summary>
    public sealed class OnSqlite(ServerFixture server) : HealthTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : HealthTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
