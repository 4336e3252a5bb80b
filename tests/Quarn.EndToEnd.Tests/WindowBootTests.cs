using QuarnEngine;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app in its window (under a virtual display when there is none), captured at the four moments of the start:
/// splash, consent, loading and ready. Pixels are checked where the shipped layout puts each screen's mark.
/// </summary>
[Collection(typeof(RealTimeMoments))]
public sealed class WindowBootTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    private static async Task<Texture> CaptureAsync(string name, double seconds, bool consentArea, bool slowHeader = false, bool untilReady = false,
        bool slowRemoteConfig = false)
    {
        await using var backend = new Backend { ConsentArea = consentArea };
        await backend.InitializeAsync();
        // Gameplay starts as soon as the remote configuration is in, and its sign-in alert would cover the splash.
        if (slowRemoteConfig)
            await backend.FaultAsync("/remoteconfig/fetch", times: 1, delayMs: 6000);
        if (slowHeader)
            await backend.FaultAsync($"/android/live/{ContentServer.Version}/onlineAssets.txt", times: 1, delayMs: 6000);
        Directory.CreateDirectory(Shots);
        string shot = Path.Combine(Shots, name + ".png");
        File.Delete(shot);
        var args = new List<string> { "--data-dir", backend.AppData, "--backend", backend.Address, "--screen", "450x800", "--screenshot", shot, "--exit-after", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (untilReady)
            args.Add("--exit-when-ready");
        var run = await AppRun.StartAsync(args, limitSeconds: 90, windowed: true);
        Assert.True(File.Exists(shot), run.Log);
        return Texture.Decode(name, File.ReadAllBytes(shot))!;
    }

    private static (byte R, byte G, byte B) Pixel(Texture t, int x, int y)
    {
        return GameDriver.Rgb(t, x, y);
    }

    private static bool IsTeal((byte R, byte G, byte B) p) => p.G > p.R + 60 && p.B > p.R + 40;
    private static bool IsWhite((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;
    private static bool IsDark((byte R, byte G, byte B) p) => p.R < 70 && p.G < 70 && p.B < 90;
    // the amber of coins and reward buttons, also under an alert's dim
    private static bool IsAmber((byte R, byte G, byte B) p) => p.R > p.B + 50 && p.G > p.B + 20;

    [Fact]
    public async Task FourMomentsOfTheStart_EachShowItsScreen()
    {
        ChildProgram.SkipUnlessWindow();
        var moments = await Task.WhenAll(
            CaptureAsync("splash", 1.5, consentArea: false, slowRemoteConfig: true),
            CaptureAsync("consent", 6, consentArea: true),
            CaptureAsync("loading", 6, consentArea: false, slowHeader: true),
            CaptureAsync("ready", 40, consentArea: false, untilReady: true));
        var (splash, consent, loading, ready) = (moments[0], moments[1], moments[2], moments[3]);

        Assert.True(IsTeal(Pixel(splash, 145, 340)), $"splash mark {Pixel(splash, 145, 340)}");
        Assert.True(IsWhite(Pixel(consent, 225, 470)), $"consent card {Pixel(consent, 225, 470)}");
        Assert.True(IsDark(Pixel(consent, 10, 10)), $"consent backdrop {Pixel(consent, 10, 10)}");
        Assert.False(IsDark(Pixel(loading, 120, 340)), $"loading mark {Pixel(loading, 120, 340)}");
        Assert.False(IsAmber(Pixel(ready, 120, 340)), $"ready, the loading panel's mark gone {Pixel(ready, 120, 340)}");
        Assert.True(IsAmber(Pixel(ready, 140, 746)), $"ready, the game screen's multiplier button {Pixel(ready, 140, 746)}");
    }
}
