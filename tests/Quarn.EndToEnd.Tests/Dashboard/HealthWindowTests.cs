using System.Diagnostics;
using System.Text.Json;
using QuarnPlatform.Desktop.Engagement;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>A session played in the app's window reaches the dashboard's health charts.</summary>
[Collection(typeof(InProcessGames))]
public sealed class HealthWindowTests
{
    // the last day of the range: today, as the server's clock has it
    private static double? Today(JsonElement report, string chart, int series = 0) =>
        report.GetProperty("charts").EnumerateArray().Single(c => c.GetProperty("id").GetString() == chart)
            .GetProperty("series")[series].GetProperty("values").EnumerateArray().Last() is { ValueKind: JsonValueKind.Number } value ? value.GetDouble() : null;

    [Fact]
    public async Task ASessionInTheWindow_ShowsItsDeviceActiveAndNew_WithItsSessionTimed_OnItsPlatform()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        var query = "platform=" + EventCollector.Platform;
        using var app = new WindowApp(backend, 450, 800);
        app.RunUntil(() =>
        {
            app.CloseAlerts();
            return app.FullyReady;
        }, "the ready game", seconds: 180);
        app.Driver.Run(3);
        // to the background and back: the session ends
        app.Host.World.DispatchPause(true);
        app.Driver.Run(WindowApp.Frame);
        app.Host.World.DispatchPause(false);

        JsonElement report = default;
        var asked = Stopwatch.StartNew();
        app.RunUntil(() =>
        {
            if (asked.Elapsed.TotalSeconds < 1)
                return false;
            asked.Restart();
            report = backend.Health(query);
            return Today(report, "session-length") != null;
        }, "the window's session, ended, in the health charts", seconds: 60);
        var today = report.GetProperty("to").GetString();

        Assert.Equal(1, Today(report, "active"));
        Assert.Equal(1, Today(report, "active", 1));
        Assert.Equal(1, Today(report, "installs"));
        Assert.Equal(1, Today(report, "sessions"));
        Assert.InRange(Today(report, "session-length")!.Value, 0, 10);
        var cohort = Assert.Single(report.GetProperty("retention").EnumerateArray());
        Assert.Equal((today, 1), (cohort.GetProperty("cohort").GetString(), cohort.GetProperty("players").GetInt64()));
        Assert.Contains(EventCollector.Platform, report.GetProperty("platforms").EnumerateArray().Select(p => p.GetString()));
        // every event of the device came in under its platform: on another, the day is empty
        Assert.Equal(0, Today(backend.Health("platform=nowhere"), "active"));
    }
}
