/*
 * Runs a collector server inside the benchmark process and times the health queries against a
 * table filled through the server's own HTTP endpoint. Generate builds the whole plan of batches
 * first; RunAsync then posts it one day at a time, moving the SteppedClock ahead of each day.
 * WriteAsync is used twice: flat out to learn the write rate, then paced to that rate while the
 * reads are timed. The queries run both directly on a store opened on the server's database and
 * through the admin page, and the latencies end up in a Markdown table. The sequence matters:
 * load, ANALYZE, measure, then read.
 */
using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using QuarnDevServer;
using QuarnDevServer.Health;
using QuarnDevServer.Storage;
using QuarnTesting;

namespace QuarnLoadTest;

/// <summary>
/// The health charts at scale: a million generated events of some thousands of players over 90 days, posted to the collector
/// day by day on PostgreSQL (the server's clock stepped through the days), then every chart's query timed while
/// writers keep the collector at the rate it was just measured taking.
/// </summary>
internal static class HealthBench
{
    /// <summary>
    /// Generate draws install days from 0 to 89 with this, and the "90 days" ranges below reach
    /// back over the same span, so a change here needs those ranges changed too.
    /// </summary>
    private const int Days = 90;
    private const int TotalEvents = 1_000_000;
    private const int Loaders = 32;
    private const int Writers = 32;

    // more clients beside the reads than were needed to measure the rate: a slowed answer must not slow the pace
    private const int PacedWriters = 128;
    /// <summary>
    /// Each round adds one sample per range to the page and explorer rows, so those percentiles
    /// rest on 30 values.
    /// </summary>
    private const int Rounds = 30;
    /// <summary>
    /// Seconds in a day. Dividing Unix seconds by it gives the whole UTC day number used for
    /// batches and ranges; multiplying gives that day's midnight.
    /// </summary>
    private const long Day = 86400;

    /// <summary>A clock the benchmark sets: the server sees the day being loaded as today.</summary>
    private sealed class SteppedClock(DateTimeOffset start) : TimeProvider
    {
        /// <summary>
        /// UTC ticks, reached only through Interlocked because server threads may read the time
        /// while the loading loop sets it.
        /// </summary>
        private long ticks = start.UtcTicks;

        /// <summary>
        /// Only the wall clock is replaced: timers and timestamps taken from this provider still
        /// run in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

        public void Set(DateTimeOffset to) => Interlocked.Exchange(ref ticks, to.UtcTicks);
    }

    /// <summary>On PostgreSQL; with <paramref name="sqlite"/>, on the SQLite file instead, for comparison.</summary>
    public static async Task<int> RunAsync(bool sqlite)
    {
        var culture = CultureInfo.InvariantCulture;
        await using var cluster = PostgresCluster.Durable();
        // The cluster object exists in both modes, but a missing PostgreSQL matters only when it
        // is the one to be measured. Skipping answers 0, so a machine without it does not count as
        // a failed run.
        if (!sqlite && cluster.MissingReason != null)
        {
            Console.WriteLine($"health charts: skipped, {cluster.MissingReason}");
            return 0;
        }
        // Null here means SQLite from now on: the server then gets no connection string, and the
        // store opened after the load is a SqliteDatabase on the same data folder.
        var database = sqlite ? null : await cluster.CreateDatabaseAsync(maxPoolSize: 100);
        // 1 January 2030 is Unix second 1,893,456,000, which divided by 86,400 is day 21,915.
        // Midnight UTC divides without remainder, so the clock starts exactly at the day's
        // beginning.
        var firstDay = new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero).ToUnixTimeSeconds() / Day;
        var clock = new SteppedClock(DateTimeOffset.FromUnixTimeSeconds(firstDay * Day));
        var data = Directory.CreateTempSubdirectory("quarn-health-").FullName;
        var apiKey = "health-bench-" + Guid.NewGuid().ToString("N");
        // the admin paths take a key of their own, which must differ from the app key
        var adminKey = "health-bench-admin-" + Guid.NewGuid().ToString("N");
        // Port 0 lets the system pick a free port, which is why the address is read from the
        // running server afterwards.
        await using var server = await DevServerHost.StartAsync(new DevServerOptions
        {
            Port = 0, DataDir = data, Database = database, ApiKey = apiKey, AdminKey = adminKey, SeedData = false, Clock = clock, MaxRequestBytes = 4 * 1024 * 1024,
        });
        var address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        // The connection limit lies above the 128 paced writers, so none of them queues for a
        // connection inside the client and distorts the pace.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(60) };
        http.DefaultRequestHeaders.Add("x-api-key", apiKey);
        // A second client because the key is a default header: each client can stand for only one
        // of the two keys.
        using var admin = new HttpClient { BaseAddress = new Uri(address), Timeout = TimeSpan.FromSeconds(60) };
        admin.DefaultRequestHeaders.Add("x-api-key", adminKey);
        Console.WriteLine($"health charts: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(sqlite ? "SQLite" : "PostgreSQL (fsync on)")}, {TotalEvents.ToString("N0", culture)} events over {Days} days");

        // the load: each day's batches while the server's clock is on that day
        var plan = Generate(firstDay);
        // Started after the plan is built, so generating a million events and their JSON does not
        // lower the reported load rate.
        var loading = Stopwatch.StartNew();
        long sent = 0;
        // The plan runs player by player with the days mixed, so it is regrouped here and sorted.
        // The awaited loop inside finishes a day's batches before the clock moves to the next.
        foreach (var day in plan.GroupBy(b => b.Day).OrderBy(g => g.Key))
        {
            // Set to 23:00, later than any event Generate stamps on that day, so no event lies in
            // the server's future.
            clock.Set(DateTimeOffset.FromUnixTimeSeconds(day.Key * Day + 23 * 3600));
            await Parallel.ForEachAsync(day, new ParallelOptions { MaxDegreeOfParallelism = Loaders }, async (batch, token) =>
            {
                using var answer = await http.PostAsync("/collect", new StringContent(batch.Json, Encoding.UTF8, "application/json"), token);
                // A refused batch throws and ends the benchmark, so the charts are not timed on a
                // partly loaded table.
                answer.EnsureSuccessStatusCode();
                Interlocked.Add(ref sent, batch.Events);
            });
        }
        var loadSeconds = loading.Elapsed.TotalSeconds;
        // Opens the server's own database directly, so the counts and queries below bypass HTTP.
        Database store = database == null ? new SqliteDatabase(data) : new PostgresDatabase(database);
        long kept;
        using (var db = store.Open())
            kept = db.Scalar<long>("SELECT COUNT(*) FROM collected_events");
        Console.WriteLine($"loaded {sent.ToString("N0", culture)} events ({kept.ToString("N0", culture)} kept) in {loadSeconds.ToString("0", culture)} s, " +
                          $"{(sent / loadSeconds).ToString("N0", culture)} events/s; {plan.Count.ToString("N0", culture)} batches of one player's day");
        using (var db = store.Open())
        {
            // Refreshes the planner's statistics after the bulk load; without it the query plans
            // could rest on the sizes of a nearly empty table.
            db.Execute(sqlite ? "ANALYZE;" : "ANALYZE");
            var rows = db.Scalar<long>("SELECT COUNT(*) FROM health_days");
            var devices = db.Scalar<long>("SELECT COUNT(*) FROM health_devices");
            var names = db.Query("SELECT name, COUNT(*) FROM collected_events WHERE source = 'analytics' GROUP BY name ORDER BY COUNT(*) DESC LIMIT 4",
                r => $"{r.GetString(0)} {r.GetInt64(1).ToString("N0", culture)}");
            Console.WriteLine($"rollups: {rows.ToString("N0", culture)} device-days of {devices.ToString("N0", culture)} devices; most frequent analytics events: {string.Join(", ", names)}");
        }

        // the collector's rate today: one-event batches from Writers clients, flat out
        var measured = await WriteAsync(http, TimeSpan.FromSeconds(5), "rate", Writers);
        Console.WriteLine($"collector rate measured: {measured.ToString("N0", culture)} one-event batches/s from {Writers} clients");
        Console.WriteLine();

        // every chart's query, and the page's whole answer over HTTP, while writers keep that rate
        var today = clock.GetUtcNow().ToUnixTimeSeconds() / Day;
        // The clock still stands on the last day loaded. If that is day 89 of the plan, today - 89
        // is the first day loaded, so the long ranges cover the whole load.
        var ranges = new (string Name, HealthRange Range)[]
        {
            ("30 days", new HealthRange(today - 29, today, "")),
            ("90 days", new HealthRange(today - 89, today, "")),
            ("90 days, android", new HealthRange(today - 89, today, "android")),
        };
        var times = new Dictionary<(string Query, string Range), List<double>>();
        // Files one duration under its query and range. The lock allows ReportAsync to call back
        // from several threads at once.
        void Time(string query, string range, double ms)
        {
            lock (times)
            {
                if (!times.TryGetValue((query, range), out var list))
                    times[(query, range)] = list = [];
                list.Add(ms);
            }
        }
        using var stop = new CancellationTokenSource();
        // Deliberately not awaited here: the writers run beside the reading loop until the stop
        // token is cancelled, and the task then yields the rate they held.
        var writers = WriteAsync(http, null, "beside", PacedWriters, measured, stop.Token);
        var reading = Stopwatch.StartNew();
        for (var round = 0; round < Rounds; round++)
        {
            foreach (var (name, range) in ranges)
            {
                // Times the queries without HTTP, one callback for each duration reported; the
                // request after it measures the same range as a browser would meet it, with the
                // body read to its end.
                await HealthQueries.ReportAsync(store, range, today, (query, took) => Time(query, name, took.TotalMilliseconds));
                var started = Stopwatch.GetTimestamp();
                using (var answer = await admin.GetAsync($"/admin/health?from={HealthRange.DateOf(range.FromDay)}&to={HealthRange.DateOf(range.ToDay)}&platform={range.Platform}"))
                {
                    answer.EnsureSuccessStatusCode();
                    await answer.Content.ReadAsByteArrayAsync();
                }
                Time("whole page (/admin/health)", name, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                // An empty parameter name drops the " by" part of the label, giving "explorer:
                // sessionStart" beside "explorer: watchVideo by level".
                foreach (var (eventName, param) in new[] { ("sessionStart", ""), ("watchVideo", "level"), ("Tutorial", "tutorialName") })
                {
                    started = Stopwatch.GetTimestamp();
                    HealthQueries.Explore(store, range, "analytics", eventName, param);
                    Time($"explorer: {eventName}{(param.Length > 0 ? " by " + param : "")}", name, Stopwatch.GetElapsedTime(started).TotalMilliseconds);
                }
            }
        }
        // Taken before the writers are stopped, so their winding down is not counted as reading
        // time.
        var readSeconds = reading.Elapsed.TotalSeconds;
        await stop.CancelAsync();
        var written = await writers;
        Console.WriteLine($"reads: {Rounds} rounds in {readSeconds.ToString("0.0", culture)} s; writers beside them: {written.ToString("N0", culture)} one-event batches/s (paced to the measured rate, {PacedWriters} clients)");
        Console.WriteLine();
        Console.WriteLine("| query (charts) | range | p50 ms | p95 ms | max ms |");
        Console.WriteLine("|---|---|---:|---:|---:|");
        // False sorts before true, so the whole-page rows come last, after the single queries in
        // ordinal order.
        foreach (var ((query, range), list) in times.OrderBy(t => t.Key.Query == "whole page (/admin/health)").ThenBy(t => t.Key.Query, StringComparer.Ordinal))
        {
            // P and the maximum index into the list, so it must be ascending first. With 30
            // samples p50 is index 15 and p95 is index (int)28.5 = 28, the second largest.
            list.Sort();
            string P(double q) => list[Math.Min(list.Count - 1, (int)(q * list.Count))].ToString("0.0", culture);
            Console.WriteLine($"| {query} | {range} | {P(0.5)} | {P(0.95)} | {list[^1].ToString("0.0", culture)} |");
        }
        store.Release();
        // A file still in use raises IOException; a leftover temporary folder is accepted rather
        // than failing a finished run.
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>
    /// Writers posting one-event batches for new sessions, flat out for <paramref name="length"/>, or until
    /// <paramref name="stop"/> at <paramref name="pace"/> batches a second in all; answers the rate reached.
    /// </summary>
    private static async Task<double> WriteAsync(HttpClient http, TimeSpan? length, string tag, int clients, double pace = 0, CancellationToken stop = default)
    {
        // Without a length there is no timer and only the caller's token can end the writers; with
        // one, whichever is cancelled first does.
        using var timeout = length is { } l ? new CancellationTokenSource(l) : null;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, timeout?.Token ?? CancellationToken.None);
        var clock = Stopwatch.StartNew();
        long done = 0;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(w => Task.Run(async () =>
        {
            for (var n = 0; !linked.IsCancellationRequested; n++)
            {
                if (pace > 0)
                {
                    // each writer its share of the rate, so the total stays at the measured one
                    var due = TimeSpan.FromSeconds(n * clients / pace);
                    // At a pace of 6,400 with 128 clients, batch n is due at n × 0.02 s, so each
                    // writer sends 50 a second. A writer behind its schedule skips the wait and
                    // catches up, which holds the total despite slow answers.
                    if (due > clock.Elapsed)
                    {
                        try { await Task.Delay(due - clock.Elapsed, linked.Token); } catch (OperationCanceledException) { break; }
                    }
                }
                // Tag, writer and counter make each id different across both uses of this method,
                // so no event repeats the id of another.
                var body = $"{{\"device_id\":\"bench-{tag}-{w}\",\"platform\":\"android\",\"events\":[{{\"source\":\"analytics\",\"name\":\"sessionStart\",\"params\":\"{{}}\",\"id\":\"{tag}-{w}-{n}\"}}]}}";
                try
                {
                    using var answer = await http.PostAsync("/collect", new StringContent(body, Encoding.UTF8, "application/json"), linked.Token);
                    // A refused batch is left out of the rate, and the writer goes on with the
                    // next number.
                    if (answer.IsSuccessStatusCode)
                        Interlocked.Increment(ref done);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
            }
        })));
        // A plain read is enough, as every writer has finished by now.
        return done / clock.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// One player's events of one day, ready to post. Day is the absolute day number, not the 0 to
    /// 89 offset, and Events is the count inside Json, which the caller adds up without parsing.
    /// </summary>
    private sealed record Batch(long Day, int Events, string Json);

    /// <summary>
    /// Players installing evenly over the days, coming back less each day after (about a third on day 1, a sixth on
    /// day 7), each active day one to three sessions with the events the game sends, until a million events.
    /// </summary>
    private static List<Batch> Generate(long firstDay)
    {
        // The fixed seed makes each run draw the same plan, so figures of different runs compare.
        var random = new Random(34);
        // Repeats are weights: half of the players are on android, a third on ios, a sixth on
        // linux. The index is the player number modulo six, so a player keeps one platform on all
        // days.
        var platforms = new[] { "android", "android", "android", "ios", "ios", "linux" };
        // players one after the other until the million: each installs on a day of the 90 and comes back less each day after
        var batches = new List<Batch>();
        var total = 0;
        var sequence = 0;
        for (var player = 0; total < TotalEvents; player++)
        {
            var install = random.Next(Days);
            var active = new List<int> { install };
            // The chance of returning k days after installing is 0.45 / √(k + 1): 0.32 for day 1,
            // 0.16 for day 7, 0.08 for day 30. Late installers simply have fewer days left to
            // return on.
            for (var day = install + 1; day < Days; day++)
                if (random.NextDouble() < 0.45 / Math.Sqrt(day - install + 1))
                    active.Add(day);
            var isFirst = true;
            foreach (var day in active)
            {
                // The total can be reached in the middle of a player's days; going on would add
                // batches with no events.
                if (total >= TotalEvents)
                    break;
                var events = new List<(string Source, string Name, string Params, long At)>();
                // The first session starts between 01:00 and 19:00. Three sessions of the longest
                // length with their gaps add under two hours, so the last stamp falls before 21:00
                // on the same day.
                var at = (firstDay + day) * Day + 3600 + random.Next(18 * 3600);
                // Reads the captured variable at when called, so the same call stamps the
                // session's start or its end depending on whether at has been moved on yet.
                void All(string name, string parameters)
                {
                    // the game's generic send: the same event to the analytics, attribution and social channels
                    events.Add(("analytics", name, parameters, at));
                    events.Add(("attribution", name, parameters, at));
                    events.Add(("social", name, parameters, at));
                }
                for (var s = 1 + random.Next(3); s > 0; s--)
                {
                    // A fraction of an hour with three decimals; the invariant culture keeps the
                    // decimal point on any machine.
                    var played = (random.Next(3600) / 3600.0).ToString("0.000", CultureInfo.InvariantCulture);
                    All("sessionStart", $$"""{"playTimeActive":"{{played}}","playTimeTotal":"{{played}}"}""");
                    events.Add(("analytics", "gameplayReady", $$"""{"playTimeActive":"{{played}}","playTimeTotal":"{{played}}"}""", at + 5));
                    if (isFirst)
                    {
                        // Each step is reached with a chance of 0.85 and the first miss ends the
                        // tutorial, so about 44% (0.85 to the fifth) of new players complete all
                        // five.
                        for (var step = 1; step <= 5 && random.NextDouble() < 0.85; step++)
                            events.Add(("analytics", "Tutorial", $$"""{"af_success":"1","tutorialOrder":"{{step}}","tutorialName":"TUTORIAL_{{step}}"}""", at + 10 * step));
                        isFirst = false;
                    }
                    for (var v = random.Next(4); v > 0; v--)
                        All("watchVideo", $$"""{"fb_level":"{{1 + random.Next(20)}}","orderVideo":"{{v}}","level":"{{1 + random.Next(20)}}"}""");
                    if (random.NextDouble() < 0.4)
                        All("interstitialVideo", $$"""{"fb_level":"3","orderInterstitial":"1","level":"3"}""");
                    if (random.NextDouble() < 0.03)
                        events.Add(("analytics", "in_app_purchase", """{"product_id":"gems","quantity":"1","price":"4.99","currency":"EUR"}""", at + 60));
                    // Moves to the session's end, 60 to 1,859 seconds on; the events added after
                    // this line carry the end time, those before it the start.
                    at += 60 + random.Next(1800);
                    All("playTimeActive", """{"playTimeActive":"0.500","playTimeTotal":"0.600"}""");
                    All("sessionEnd", "{}");
                    events.Add(("analytics", "userProperties", """{"user_QADevice":"False","user_buildVersion":"1.0.0"}""", at));
                    at += 600;
                }
                // Cuts the last batch to land exactly on the target: with 999,990 events so far
                // and 25 in hand, 10 are taken and the outer loop ends.
                var take = Math.Min(events.Count, TotalEvents - total);
                total += take;
                var json = new ArrayBufferWriter<byte>();
                // The writer buffers, so it has to be disposed before WrittenSpan is read or the
                // end of the JSON would be missing.
                using (var writer = new Utf8JsonWriter(json))
                {
                    writer.WriteStartObject();
                    writer.WriteString("device_id", $"bench-player-{player}");
                    writer.WriteString("platform", platforms[player % platforms.Length]);
                    writer.WriteStartArray("events");
                    foreach (var e in events.Take(take))
                    {
                        writer.WriteStartObject();
                        writer.WriteString("source", e.Source);
                        writer.WriteString("name", e.Name);
                        // The parameters are themselves JSON text, sent as an escaped string and
                        // not as a nested object.
                        writer.WriteString("params", e.Params);
                        // Numbered across the whole plan, so no two generated events share an id.
                        writer.WriteString("id", $"e{++sequence}");
                        writer.WriteNumber("at", e.At);
                        writer.WriteEndObject();
                    }
                    writer.WriteEndArray();
                    writer.WriteEndObject();
                }
                batches.Add(new Batch(firstDay + day, take, Encoding.UTF8.GetString(json.WrittenSpan)));
            }
        }
        return batches;
    }
}
