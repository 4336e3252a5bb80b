using QuarnFramework;
using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Game;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Config;
using QuarnFramework.Engagement;

namespace QuarnBenchmarks;

/// <summary>
/// 10,000 "gameplayReady" events through the game's tracking handler to the desktop analytics channel (the
/// switch, the payload with its play-time texts, the event line and its append to the buffer file), against a
/// plain loop that formats the same payload, serialises the same lines with System.Text.Json and appends them with
/// a <see cref="StreamWriter"/>. A third row sends 10,000 rewarded-video events to all three channels with the
/// tracking switch off.
/// </summary>
[MemoryDiagnoser]
public class TrackingBenchmarks
{
    private const int Events = 10_000;

    private HeadlessHost host = null!;
    private Main main = null!;
    private TrackingHandler tracking = null!;
    private DesktopEngagement engagement = null!;
    private string folder = "";
    private string plainPath = "";

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("quarn-tracking-bench-").FullName;
        // nothing listens here: the batches are never sent, so the benchmark measures the buffering alone
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([new("AppConfig:vendrelEndpoint", "http://127.0.0.1:9")]).Build());
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "app") });
        engagement = DesktopEngagement.Compose(new DesktopEngagementOptions { DataFolder = Path.Combine(folder, "app") });
        new PlatformServices { Engagement = engagement.Sdks }.HandTo(host.World);
        main = new SceneObject("Main").AddComponent<Main>();
        main.gameSupport = new GameSupport();
        main.Load();
        main.gameSupport.Init(main, _ => { });
        tracking = main.gameSupport.trackingHandler!;
        plainPath = Path.Combine(folder, "plain.jsonl");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        engagement.Collector.Dispose();
        AppStore.Close();
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [IterationSetup]
    public void ClearBuffer()
    {
        // the bound would otherwise turn every append into a drop after the first iteration
        engagement.Collector.Dispose();
        engagement = DesktopEngagement.Compose(new DesktopEngagementOptions { DataFolder = Path.Combine(folder, "app" + Guid.NewGuid().ToString("N")) });
        new PlatformServices { Engagement = engagement.Sdks }.HandTo(host.World);
        AppConfig.Instance.isTrackingEnabled = true;
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json lines appended with a StreamWriter")]
    public long PlainAppend()
    {
        using var writer = new StreamWriter(plainPath, false, new UTF8Encoding(false));
        var payload = new Dictionary<string, string>();
        var data = tracking.trackingData;
        for (int i = 0; i < Events; i++)
        {
            payload["playTimeActive"] = string.Format(CultureInfo.InvariantCulture, "{0:0.000}", data.playTimeActiveInSeconds / 3600.0);
            payload["playTimeTotal"] = string.Format(CultureInfo.InvariantCulture, "{0:0.000}", data.playTimeTotalInSeconds / 3600.0);
            string parameters = JsonSerializer.Serialize(payload);
            writer.WriteLine(JsonSerializer.Serialize(new PlainLine("analytics", "gameplayReady", parameters, "", "0123456789ab-" + i)));
        }
        writer.Flush();
        return writer.BaseStream.Length;
    }

    [Benchmark(Description = "TrackingHandler.TrackGameplayReady to the desktop analytics channel")]
    public int Tracked()
    {
        for (int i = 0; i < Events; i++)
            tracking.TrackGameplayReady();
        engagement.Collector.Flush();
        return engagement.Collector.Pending;
    }

    [Benchmark(Description = "the same with tracking switched off")]
    public int SwitchedOff()
    {
        AppConfig.Instance.isTrackingEnabled = false;
        for (int i = 0; i < Events; i++)
            tracking.TrackEvent(TrackingType.RewardedVideoShown, "");
        return engagement.Collector.Pending;
    }

    private sealed record PlainLine(string source, string name, string @params, string received, string id);
}
