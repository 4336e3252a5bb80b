/*
 * Starts the app as a child process against a test backend and checks three things: when gameplay
 * begins, what the collector keeps and that a push arrives. The two timing tests read the seconds
 * from a timing line in the run's log, once with the remote configuration answering and once with
 * it failing. The session test runs the app twice on the same data folder, because events the
 * first run could not send wait in a file there for the next start.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace QuarnEndToEnd.Tests;

/// <summary>The app against its backend's remote configuration, collector and push stream.</summary>
public sealed partial class EngagementBootTests
{
    /// <summary>
    /// "InitGameplaytook" has no space because the pattern must match the log line exactly; the
    /// group s takes the seconds.
    /// </summary>
    [GeneratedRegex(@"\[TIMING\] Main\.Init - InitGameplaytook (?<s>[0-9.]+)sec")]
    private static partial Regex GameplayMark();

    /// <summary>
    /// Fails with the whole log when the timing line is missing. The number is parsed with the
    /// invariant culture, so its decimal point reads the same on every machine.
    /// </summary>
    private static double SecondsToGameplay(ChildRun run)
    {
        var mark = GameplayMark().Match(run.Log);
        Assert.True(mark.Success, run.Log);
        return double.Parse(mark.Groups["s"].Value, CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task Gameplay_StartsOnceTheRemoteConfigurationIsIn_NotAfterTheFallback()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();

        var run = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(run.ReachedReady, run.Log);
        // The limit of 1.5 lies well under the 3 s fallback, so a start that had waited for the
        // fallback would fail here.
        Assert.True(SecondsToGameplay(run) < 1.5, run.Log);
    }

    [Fact]
    public async Task RemoteConfigurationDown_GameplayStartsAfterTheFallback()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // Set before the app starts, so that its fetch meets the error.
        await backend.FaultAsync("/remoteconfig/fetch", status: 500);

        var run = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(run.ReachedReady, run.Log);
        // the 3 s fallback counts frame time, which the first frames (capped) can bring a little short of the wall clock
        Assert.True(SecondsToGameplay(run) >= 2.5, run.Log);
        Assert.Contains("Remote configuration not fetched", run.Log);
    }

    [Fact]
    public async Task SessionEvents_OfARunThatQuitAtOnce_ReachTheCollectorAtTheNextStart_InOrderOnce_AndAPushArrives()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        var first = await AppRun.StartAsync(backend.HeadlessArgs());
        Assert.True(first.ReachedReady, first.Log);
        // The first run leaves its device id in the data folder; the push and the collector query
        // below are both addressed by it.
        string device = File.ReadAllText(Path.Combine(backend.AppData, "device-id")).Trim();
        using var http = new HttpClient();
        http.DefaultRequestHeaders.Add("x-api-key", backend.AdminKey);
        (await http.PostAsJsonAsync(backend.Address + "/admin/push",
            new { device_id = device, message = new { title = "Hello", body = "A gift for you", giftID = "e2e-1", gift = "30" } }, TestContext.Current.CancellationToken)).EnsureSuccessStatusCode();

        // The same data folder gives this run the first one's identity and buffered events. It
        // uses --exit-after because it must stay up long enough to send those events and receive
        // the push.
        var second = await AppRun.StartAsync(["--headless", "--exit-after", "8", "--data-dir", backend.AppData, "--backend", backend.Address]);

        Assert.True(second.ReachedReady, second.Log);
        Assert.Contains("alert 'Hello': Subtitle:  Body: A gift for you Type: Received Push Notif Gift 30", second.Log);
        using var events = JsonDocument.Parse(await http.GetStringAsync(backend.Address + "/admin/collect?device_id=" + Uri.EscapeDataString(device), TestContext.Current.CancellationToken));
        // The "is ... or ..." pattern binds tighter than &&, so the source check applies to all
        // three names. Other events are dropped, which leaves just the session order to compare.
        var analytics = events.RootElement.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("source").GetString() == "analytics" && e.GetProperty("name").GetString() is "sessionStart" or "gameplayReady" or "sessionEnd")
            .Select(e => e.GetProperty("name").GetString()).ToList();
        // the first run's events, kept in the buffer file at its quit, go first; the second run's end waits in the file
        Assert.Equal(["sessionStart", "gameplayReady", "sessionEnd", "sessionStart", "gameplayReady"], analytics);
        Assert.Contains("\"name\":\"sessionEnd\"", File.ReadAllText(Path.Combine(backend.AppData, "tracking-buffer.jsonl")));
    }
}
