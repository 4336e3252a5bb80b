using Game;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.Video;
using QuarnPlatform.Desktop.Ads;
using QuarnFramework.Config;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Ads;

/// <summary>A rewarded house ad in a real window: its video's pictures move on screen, and the reward comes at its end.</summary>
[Collection(typeof(ClassWideState))]
public sealed class RewardedVideoWindowTests : IDisposable
{
    private const int Width = 450, Height = 800;
    private const float Frame = 1f / 30f;
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-ad-window-").FullName;
    private DesktopHost? host;
    // a frame with nothing posted waits up to its length for the backend's and the decoder's work: a real run's pace
    private GameDriver driver = null!;

    [Fact]
    public async Task TheRewardedVideo_MovesOnScreen_AndRewardsOnlyAtItsEnd()
    {
        if (!VideoPlayer.IsAvailable(out string reason))
            Assert.Skip(reason);
        // the creative states 30 s; the 2 or 3 s test video is what is watched
        await using var server = await DevServerHost.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(folder, "server"),
            Ads = new() { RewardedSeconds = 30, RewardedVideo = true },
        }, TestContext.Current.CancellationToken);
        // from here on one thread: the window's GL context belongs to the thread that made it
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = Width, Height = Height, DataDirectory = Path.Combine(folder, "app"), WindowInput = false });
        using var window = host;
        driver = GameDriver.Over(host, Frame);
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
            new(AppConfig.SettingsSection + ":productionMaxRewardedId", "reward-unit")]).Build());
        var main = new SceneObject("Main").AddComponent<Main>();
        driver.Step();
        string address = server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var network = new DesktopAdNetwork(new DesktopAdNetworkOptions { BackendAddress = () => address, ApiKey = () => server.ApiKey });
        var handler = new AdsHandler { Ads = new AdsManager { Mediation = network } };
        handler.Init(main);
        main.gameConfig.adsConfig = new AdsConfig { watchVideoEnabled = true };
        handler.InitAds();
        driver.RunUntil(() => handler.IsAdsAvailable(AdsType.RewardedVideo), "a rewarded ad loaded");

        var calls = new List<string>();
        handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        driver.RunUntil(() => network.Showing?.Video is { IsPlaying: true, FramesShown: > 1 }, "the video started");
        var video = network.Showing!.Video!;
        var first = Picture();
        driver.RunUntil(() => video.FramesShown > 8, "the video played on");
        var later = Picture();

        // the generator's video sweeps a bar across its field: the middle of the screen changes as it plays
        Assert.True(Difference(first, later) > 0.01, "the picture on screen did not change while the video played");
        Assert.Empty(calls);
        driver.RunUntil(() => calls.Count > 0, "the reward at the video's end");
        Assert.Equal(["success"], calls);
        Assert.False(video.IsPlaying);
        network.Showing!.CloseButton.OnClick.Invoke();
        Assert.Equal(["success", "close"], calls);
        AppStore.Close();
    }

    private byte[] Picture()
    {
        var frame = driver.DrawFrame();
        // the rows across the middle of the creative's area
        int top = frame.Height * 35 / 100, bottom = frame.Height * 65 / 100;
        return frame.Pixels.AsSpan(top * frame.Width * 4, (bottom - top) * frame.Width * 4).ToArray();
    }

    private static double Difference(byte[] a, byte[] b)
    {
        int changed = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            if (Math.Abs(a[i] - b[i]) + Math.Abs(a[i + 1] - b[i + 1]) + Math.Abs(a[i + 2] - b[i + 2]) > 60)
                changed++;
        }
        return changed / (a.Length / 4.0);
    }

    public void Dispose()
    {
        AppStore.Close();
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
