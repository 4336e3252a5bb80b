/*
 * Starts a development backend of its own on a free port, configures the game's three ad units,
 * and stacks the game's ad handler on an ads manager on the desktop ad network. Nothing is loaded
 * yet when the constructor returns: a test calls InitAds, then moves time with Until or Seconds.
 * Fault and Behaviour change the backend's answers between those steps. The settings and the app
 * store are process-wide, so a test disposes its fixture before the next one is made.
 */
using System.Net.Http.Json;
using Game;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnPlatform.Desktop.Ads;
using QuarnFramework.Config;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Ads;

/// <summary>
/// The game's ad flow over the desktop ad network, against a development backend of its own, on a stepped
/// headless host; the backend's ad behaviour and faults are set through its admin paths.
/// </summary>
public sealed class AdFixture : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-ads-").FullName;
    private readonly DevServerInstance server;
    private readonly HttpClient http = new();

    /// <param name="rewardedVideo">Whether rewarded ads carry the backend's test video; off, they are the animated picture.</param>
    public AdFixture(double fillRate = 1, double showFailureRate = 0, int rewardedSeconds = 6, int interstitialCloseSeconds = 3, bool rewardedVideo = false)
    {
        // Port 0 lets the system pick a free port, which is why Address is read from the running
        // server. A constructor cannot await, so the start is waited for here.
        server = DevServerHost.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(folder, "server"),
            Ads = new()
            {
                FillRate = fillRate, ShowFailureRate = showFailureRate, RewardedSeconds = rewardedSeconds, InterstitialCloseSeconds = interstitialCloseSeconds,
                RewardedVideo = rewardedVideo
            },
        }).GetAwaiter().GetResult();
        // The fixture's own requests go to the admin paths with the admin key; the ad network is
        // given the ordinary API key below.
        http.DefaultRequestHeaders.Add("x-api-key", server.AdminKey);
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
            new(AppConfig.SettingsSection + ":productionMaxBannerId", "banner-unit"),
            new(AppConfig.SettingsSection + ":productionMaxInterstitialId", "inter-unit"),
            new(AppConfig.SettingsSection + ":productionMaxRewardedId", "reward-unit")]).Build());
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(folder, "app") });
        Main = new SceneObject("Main").AddComponent<Main>();
        Host.StepFrame(0.1f);
        Network = new DesktopAdNetwork(new DesktopAdNetworkOptions { BackendAddress = () => Address, ApiKey = () => server.ApiKey });
        Ads = new AdsManager { Mediation = Network };
        Handler = new AdsHandler { Ads = Ads };
        Handler.Init(Main);
        Main.gameConfig.adsConfig = new AdsConfig { footerBannerAdsEnabled = true, interstitialAdsEnabled = true, watchVideoEnabled = true };
    }

    /// <summary>
    /// Scheme, host and port with no trailing slash, so a path that starts with "/" can be
    /// appended.
    /// </summary>
    public string Address => server.BaseAddress.GetLeftPart(UriPartial.Authority);
    public HeadlessHost Host { get; }
    public Main Main { get; }
    public DesktopAdNetwork Network { get; }
    public AdsManager Ads { get; }
    public AdsHandler Handler { get; }

    /// <summary>Runs frames of game time until <paramref name="condition"/> holds; the backend answers in real time meanwhile.</summary>
    public bool Until(Func<bool> condition, double seconds = 10) => Host.RunUntil(condition, seconds, 30);

    public void Seconds(double seconds)
    {
        // Steps frames without waiting for real time. The sum of 0.1 steps is rounded, so a whole
        // number can cost one frame more: ten steps add up to just under 1, and Seconds(1) runs 11
        // frames.
        for (double t = 0; t < seconds; t += 0.1)
            Host.StepFrame(0.1f);
    }

    public void Fault(string path, int status) => Post("/admin/faults", new { path, status, delay_ms = 0, drop = false, garbage = false, times = 0 });

    /// <summary>
    /// Sends the full set each time, so an argument left out goes back to the default here, not to
    /// what the constructor was given: Behaviour(fillRate: 1) also sends rewarded_seconds 6.
    /// </summary>
    public void Behaviour(double fillRate = 1, double showFailureRate = 0, int rewardedSeconds = 6, bool rewardedVideo = false) =>
        Post("/admin/ads", new
        {
            fill_rate = fillRate, show_failure_rate = showFailureRate, latency_ms = 0, rewarded_seconds = rewardedSeconds,
            interstitial_close_seconds = 3, rewarded_video = rewardedVideo,
        });

    private void Post(string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + path) { Content = JsonContent.Create(body) };
        using var answer = http.Send(request);
        // A refused admin request throws here, before a test goes on with a backend that was not
        // changed.
        answer.EnsureSuccessStatusCode();
    }

    public void Dispose()
    {
        // The app side goes before the server it talks to, and the folder that holds both sides'
        // data goes last. A folder that is still in use is left behind without failing the test.
        AppStore.Close();
        Host.Dispose();
        http.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
