/*
 * Measures requests per second and latency of the server, hosted in this same process as its
 * clients, and then checks that the writes it accepted are in the database. Phase is the core: it
 * sets up a group of LoadClients, runs them under one PhaseLimit, adds accepted events to a
 * dictionary by device and prints a table row. The first table compares the server with a bare
 * Kestrel echo; the second repeats the main phases over the storage providers. After each set,
 * StoredAsync reads the counts back and Stored compares them. With "health" as first argument,
 * HealthBench runs instead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;
using QuarnDevServer;
using QuarnLoadTest;
using QuarnTesting;

// "health": the health charts over a million events instead (HealthBench); "health sqlite" on the SQLite file
if (args is ["health", ..])
    return await HealthBench.RunAsync(sqlite: args is [_, "sqlite", ..]);

// Loopback only, every phase bounded: PhaseSeconds of time and MaxRequests requests, whichever ends first.
const int PhaseSeconds = 5;
// Shared by all clients of a phase, not granted to each: with 200 clients it is used up after 300
// requests apiece on average.
const int MaxRequests = 60_000;
var culture = CultureInfo.InvariantCulture;
string data = Directory.CreateTempSubdirectory("quarn-load-").FullName;
string apiKey = "load-test-" + Guid.NewGuid().ToString("N");

// Runs for the whole test in this process, so the echo phases share processor and client code with
// the server phases, and the difference is the server's own work.
await using var baseline = await StartBaselineAsync();
await using var server = await DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = data, ApiKey = apiKey, SeedData = true });
string backend = server.BaseAddress.GetLeftPart(UriPartial.Authority);
Console.WriteLine($"load test: {Environment.ProcessorCount} cores, .NET {Environment.Version}, {PhaseSeconds} s or {MaxRequests} requests a phase, {LoadAverage()}");
Console.WriteLine();
Console.WriteLine("| phase | clients | requests/s | p50 ms | p99 ms | max ms | errors |");
Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");

// Accepted events by device, filled by Phase whenever no other dictionary is passed, and compared
// with the database after the last phase of the first table.
var expected = new Dictionary<string, int>();
// warm-up, not reported: the JIT, the database's pages, the connection pools
await Phase("warm-up", 20, i => i % 2 == 0
    ? (backend, "/inbox/?list", _ => $"{{\"device_id\":\"load-r-{i}\",\"limit\":10}}")
    : (backend, "/collect", _ => Collect($"load-warm-{i}", 1)), countWrites: true, report: false);
await Phase("warm-up", 20, i => (baseline.Address, "/echo", _ => "{}"), report: false);
// The client count is part of the writing devices' names, so the two sizes write to separate
// devices; the reading devices are the same in both.
foreach (int clients in new[] { 50, 200 })
{
    await Phase($"bare Kestrel echo (baseline)", clients, i => (baseline.Address, "/echo", _ => "{\"device_id\":\"x\"}"));
    await Phase("reads (/inbox/?list)", clients, i => (backend, "/inbox/?list", _ => $"{{\"device_id\":\"load-r-{i}\",\"limit\":10}}"));
    await Phase("writes (/collect, 1 event)", clients, i => (backend, "/collect", _ => Collect($"load-w{clients}-{i}", 1)), countWrites: true);
    await Phase("half reads, half writes", clients, i => i % 2 == 0
        ? (backend, "/inbox/?list", _ => $"{{\"device_id\":\"load-r-{i}\",\"limit\":10}}")
        : (backend, "/collect", _ => Collect($"load-m{clients}-{i}", 1)), countWrites: true);
}
// the public profile picture at its largest size, eight users
await Phase("profile pictures, 1024x1024 (GET)", 50, i => (backend, $"/social/picture/100000000000000{1 + i % 8}?width=1024&height=1024", null));
// 50 writers beside one client posting the largest batches the collector takes
await Phase("writes beside a 1000-event batch client", 51, i => i == 0
    ? (backend, "/collect", _ => Collect("load-noisy", 1000))
    : (backend, "/collect", _ => Collect($"load-beside-{i}", 1)), countWrites: true, reportFrom: 1);

// every accepted write is in the database afterwards
ReportStored(expected, await StoredAsync(new SqliteConnection($"Data Source={Path.Combine(server.DataDir, "devserver.db")};Mode=ReadOnly")));

// The storage providers side by side at 200 clients: one instance on SQLite, one on PostgreSQL, and two on one
// PostgreSQL database with the clients split between them, as behind a proxy.
await using var cluster = PostgresCluster.Durable();
// Only the provider comparison depends on PostgreSQL; without it the figures above stand and the
// run still ends with 0.
if (cluster.MissingReason != null)
{
    Console.WriteLine();
    Console.WriteLine($"providers: skipped, {cluster.MissingReason}");
}
else
{
    Console.WriteLine();
    Console.WriteLine("| storage | instances | phase | clients | requests/s | p50 ms | p99 ms | max ms | errors | cores |");
    Console.WriteLine("|---|---:|---|---:|---:|---:|---:|---:|---:|---:|");
    // Collected and printed after the loop, since a line in between would break the Markdown
    // table.
    var results = new List<string>();
    foreach (var (storage, count) in new[] { ("SQLite", 1), ("PostgreSQL", 1), ("PostgreSQL", 2) })
    {
        // A new folder, and for PostgreSQL a new database, for each setup, so no setup starts with
        // rows of an earlier one. The instances of one setup share both.
        string folder = Directory.CreateTempSubdirectory("quarn-load-").FullName;
        string? database = storage == "PostgreSQL" ? await cluster.CreateDatabaseAsync(maxPoolSize: 100) : null;
        var instances = new List<DevServerInstance>();
        for (int n = 0; n < count; n++)
            instances.Add(await DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = folder, Database = database, ApiKey = apiKey, SeedData = true }));
        var addresses = instances.Select(i => i.BaseAddress.GetLeftPart(UriPartial.Authority)).ToArray();
        string label = $"| {storage} | {count} ";
        // Separate from expected, which covers the first server's database and has already been
        // reported.
        var written = new Dictionary<string, int>();
        // S1, P1 or P2: keeps the setups' device names apart. The names must still begin with
        // "load-", or StoredAsync would not count them.
        string tag = $"{storage[0]}{count}";
        // Taking i modulo the instance count sends clients to the instances in turn, so both are
        // warmed when there are two.
        await Phase("warm-up", 20, i => (addresses[i % count], "/collect", _ => Collect($"load-{tag}-warm-{i}", 1)), countWrites: true, report: false, into: written);
        foreach (int clients in new[] { 50, 200 })
        {
            // each client lists one device again and again; its first list seeds the device's sample messages
            await Phase("reads (/inbox/?list)", clients, i => (addresses[i % count], "/inbox/?list", _ => $"{{\"device_id\":\"load-{tag}-r{clients}-{i}\",\"limit\":10}}"), prefix: label);
            // every request a device never seen before: each one a first list
            await Phase("first lists (a new device each)", clients, i => (addresses[i % count], "/inbox/?list", n => $"{{\"device_id\":\"load-{tag}-f{clients}-{i}-{n}\",\"limit\":10}}"), prefix: label);
        }
        await Phase("writes (/collect, 1 event)", 200, i => (addresses[i % count], "/collect", _ => Collect($"load-{tag}-w-{i}", 1)), countWrites: true, prefix: label, into: written);
        // Pairs of clients share an instance here. With two instances, i % count would send all
        // reads to one and all writes to the other; (i / 2) % count puts clients 0 and 1 on the
        // first, 2 and 3 on the second, so each gets both kinds.
        await Phase("half reads, half writes", 200, i => i % 2 == 0
            ? (addresses[(i / 2) % count], "/inbox/?list", _ => $"{{\"device_id\":\"load-{tag}-r-{i}\",\"limit\":10}}")
            : (addresses[(i / 2) % count], "/collect", _ => Collect($"load-{tag}-m-{i}", 1)), countWrites: true, prefix: label, into: written);
        // Read while the setup's folder still exists; the instances are disposed and the folder
        // deleted only after the count.
        var stored = await StoredAsync(database != null
            ? new NpgsqlConnection(database)
            : new SqliteConnection($"Data Source={Path.Combine(folder, "devserver.db")};Mode=ReadOnly"));
        results.Add($"{storage}, {count} instance{(count > 1 ? "s" : "")}: " + Stored(written, stored));
        foreach (var instance in instances)
            await instance.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
    Console.WriteLine();
    foreach (var line in results)
        Console.WriteLine($"writes present afterwards, {line}");
}
try { Directory.Delete(data, recursive: true); } catch (IOException) { }
Console.WriteLine();
Console.WriteLine($"end: {LoadAverage()}");
return 0;

// what else the machine runs matters to every figure: the load average over the last minute
static string LoadAverage() => File.Exists("/proc/loadavg")
    ? "load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0]
    : "load average unknown";

// Runs one phase. The function kind is asked once per client index for its address, path and body
// maker, where a null body means GET; the body maker is then called with each request's number. A
// prefix marks a row of the provider table, and into names the dictionary that takes the accepted
// events.
async Task Phase(string name, int clients, Func<int, (string Address, string Path, Func<int, string>? Body)> kind, bool countWrites = false,
    int reportFrom = 0, bool report = true, string prefix = "", Dictionary<string, int>? into = null)
{
    into ??= expected;
    // One connection for each client, so the latencies do not include waiting for another client's
    // connection.
    using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) };
    using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    // All clients are prepared, sessions included, before the clock and the limit start.
    var loads = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
    {
        var (address, path, body) = kind(i);
        // The device is read from the first body. A collecting client names the same device in
        // each body, so this is also the key its accepted events are counted under.
        string device = body == null ? "" : DeviceOf(body(0));
        // a player's own inbox takes the player's session, got once before the phase as the game gets it
        string? session = path.StartsWith("/inbox/", StringComparison.Ordinal) ? await SessionAsync(http, address, device) : null;
        return (Device: device, Client: new LoadClient(http, address + path, body, apiKey, session), IsCollect: path == "/collect");
    }));
    // The deadline runs from construction, so this must come after the session requests or they
    // would use up part of the phase.
    using var limit = new PhaseLimit(TimeSpan.FromSeconds(PhaseSeconds), MaxRequests);
    var clock = Stopwatch.StartNew();
    var processor = Process.GetCurrentProcess().TotalProcessorTime;
    await Task.WhenAll(loads.Select(l => Task.Run(() => l.Client.RunAsync(limit))));
    // Measured, not assumed to be PhaseSeconds, because a phase that uses up its requests ends
    // sooner. Twenty processor seconds over five seconds give 4.0 cores.
    double seconds = clock.Elapsed.TotalSeconds;
    // the processor time of this process (server and clients) over the phase, in cores
    double cores = (Process.GetCurrentProcess().TotalProcessorTime - processor).TotalSeconds / seconds;
    if (countWrites)
    {
        // Succeeded counts requests, so the batch client's answers are multiplied by its batch
        // size: 12 answers are 12,000 events. The 1000 must match the size given to Collect for
        // that device. Adding to the old value lets a device write in several phases.
        foreach (var l in loads.Where(l => l.IsCollect))
            into[l.Device] = into.GetValueOrDefault(l.Device) + l.Client.Succeeded * (l.Device == "load-noisy" ? 1000 : 1);
    }
    // Comes after the counting on purpose: warm-up writes are stored too, and leaving them out
    // would make the comparison with the database uneven.
    if (!report)
        return;
    // Leaves out the first clients when they are only the disturbance: of 51 clients with
    // reportFrom 1, the row shows the 50 ordinary writers.
    var reported = loads.Skip(reportFrom).Select(l => l.Client).ToArray();
    var latencies = reported.SelectMany(c => c.LatenciesMs).Order().ToArray();
    int errors = reported.Sum(c => c.Errors);
    // Needs the ascending order made above. For 200 latencies p99 is index 198; a phase without a
    // timed answer prints "-".
    string P(double q) => latencies.Length == 0 ? "-" : latencies[Math.Min(latencies.Length - 1, (int)(q * latencies.Length))].ToString("0.0", culture);
    // The rate includes failed requests, as LoadClient times those as well. Only the provider
    // table has a cores column, so it is added just for prefixed rows.
    Console.WriteLine($"{prefix}| {name} | {reported.Length} | {(latencies.Length / seconds).ToString("0", culture)} | {P(0.5)} | {P(0.99)} | " +
        $"{(latencies.Length == 0 ? "-" : latencies[^1].ToString("0.0", culture))} | {errors} |" + (prefix.Length > 0 ? $" {cores.ToString("0.0", culture)} |" : ""));
}

// events kept per device of the load test, read back from the database itself
static async Task<Dictionary<string, int>> StoredAsync(DbConnection db)
{
    // Takes over the connection it is given and disposes it, so callers can pass a new one inline.
    // DbConnection lets one query serve SQLite and PostgreSQL.
    await using (db)
    {
        await db.OpenAsync();
        var stored = new Dictionary<string, int>();
        await using var query = db.CreateCommand();
        query.CommandText = "SELECT device_id, COUNT(*) FROM collected_events WHERE device_id LIKE 'load-%' GROUP BY device_id";
        await using var rows = await query.ExecuteReaderAsync();
        while (await rows.ReadAsync())
            stored[rows.GetString(0)] = (int)rows.GetInt64(1);
        return stored;
    }
}

// Shortfalls are counted by device, so a surplus on one cannot hide a loss on another: with a 5
// and b 3 accepted but 4 and 6 stored, 1 is missing and 7 are reported stored. A surplus can arise
// when a phase ends after a write is kept but before its answer is counted.
static string Stored(Dictionary<string, int> expected, Dictionary<string, int> stored)
{
    int missing = expected.Sum(e => Math.Max(0, e.Value - stored.GetValueOrDefault(e.Key)));
    return $"{expected.Values.Sum()} events accepted, {expected.Values.Sum() - missing} stored, {missing} missing";
}

static void ReportStored(Dictionary<string, int> expected, Dictionary<string, int> stored)
{
    Console.WriteLine();
    Console.WriteLine("writes present afterwards: " + Stored(expected, stored));
}

// Builds a collector body with the given number of identical events. The device goes in unescaped,
// so it must hold no quotes or backslashes, as the names made here do not.
static string Collect(string device, int events) =>
    $"{{\"device_id\":\"{device}\",\"events\":[" + string.Join(',', Enumerable.Repeat("{\"source\":\"analytics\",\"name\":\"tick\",\"params\":\"\"}", events)) + "]}";

// Gets the session token for one device. The secret is derived from the device name, so a device
// used in several phases presents the same one each time. A refusal throws and ends the run before
// the phase starts.
async Task<string> SessionAsync(HttpClient http, string address, string device)
{
    using var ask = new HttpRequestMessage(HttpMethod.Post, address + "/session/device")
    {
        Content = new StringContent($"{{\"device_id\":\"{device}\",\"secret\":\"load-test-secret-of-{device}-0123456789\"}}", System.Text.Encoding.UTF8, "application/json"),
    };
    ask.Headers.Add("x-api-key", apiKey);
    using var answer = await http.SendAsync(ask);
    answer.EnsureSuccessStatusCode();
    using var json = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
    return json.RootElement.GetProperty("session").GetString()!;
}

// Finds the device by plain text search: {"device_id":"load-w50-3","events":[...]} gives
// load-w50-3, and a body without the marker gives an empty string. The marker has no space after
// the colon, so the bodies must be written that way too.
static string DeviceOf(string body)
{
    const string marker = "\"device_id\":\"";
    int at = body.IndexOf(marker, StringComparison.Ordinal);
    if (at < 0)
        return "";
    at += marker.Length;
    return body[at..body.IndexOf('"', at)];
}

// The same server stack with nothing behind it: Kestrel reading the body and answering "{}".
static async Task<Baseline> StartBaselineAsync()
{
    // The empty builder brings no defaults, so the server, routing and listening address are all
    // added by hand and no other middleware weighs on the baseline.
    var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
    builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0));
    builder.Services.AddRouting();
    builder.Logging.ClearProviders();
    var app = builder.Build();
    app.UseRouting();
    app.MapPost("/echo", async (HttpRequest request) =>
    {
        // The body is read to its end so that the baseline includes the cost of receiving a
        // request, as a real endpoint would.
        using var reader = new StreamReader(request.Body);
        await reader.ReadToEndAsync();
        return Results.Text("{}", "application/json");
    });
    await app.StartAsync();
    // Port 0 is replaced by a real one only at start, so the address can be read only after
    // StartAsync.
    var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    return new Baseline(app, address.TrimEnd('/'));
}

/// <summary>
/// Ties the running echo application to its address, so one await using at the top stops it when
/// the program ends.
/// </summary>
internal sealed record Baseline(WebApplication App, string Address) : IAsyncDisposable
{
    public ValueTask DisposeAsync() => App.DisposeAsync();
}
