using static QuarnEndToEnd.Tests.InProcessWindow;
using System.Net.Http.Json;
using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// Ads and purchases played in the window as a player plays them, with the app's own composition in a real
/// window host against a backend of the test's own: the ad-multiplier popup's watch button shows a rewarded ad,
/// watched to the end it starts the buff and its timer; the purchase sheet sells the currency pack and the
/// balance grows once. The mouse presses the buttons at their places on screen; pixels are read there too.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class MonetizationWindowTests
{
    private const float Frame = GameDriver.Frame;

    [Fact]
    public async Task WatchTheRewardedAd_ThenBuyTheCurrencyPack()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await backend.AdsAsync(rewardedSeconds: 3);
        TimeManager.now = 0;
        TimeManager.IS_TIME_ON_SYNC = false;
        TimeManager.ENABLE_TIME_SYNC = true;
        DesktopHost host;
        host = GameDriver.OpenWindow(new DesktopHostOptions { Width = 450, Height = 800, DataDirectory = backend.AppData, WindowInput = false });
        var driver = GameDriver.Over(host);
        try
        {
            var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backend.Address]);
            var alerts = new WindowAlertPresenter();
            var main = new AppComposition(options).ComposeOnto(alerts)!;
            Assert.NotNull(main);
            var sheet = new WindowPurchaseSheet();
            IAPManager.Instance.StoreService = new DesktopStore(DesktopStoreOptions.FromConfiguration(null, backend.AppData, sheet));
            // what the remote configuration switches on for this run
            main.gameConfig.adsConfig = new AdsConfig { watchVideoEnabled = true };

            driver.RunUntil(() => main.gameReady && TimeManager.IS_TIME_ON_SYNC && main.serviceLocator?.IsFinished == true && !main.loadingPanel!.SceneObject.ActiveSelf && !main.splashScreen!.SceneObject.ActiveInHierarchy, "the ready game");
            var ads = main.gameSupport!.adsHandler!;
            driver.RunUntil(() => ads.IsAdsAvailable(AdsType.RewardedVideo), "a loaded rewarded ad");

            // the platform sign-in's greeting is closed as a player closes it
            driver.RunUntil(() => alerts.Alerts.Count > 0, "the sign-in alert");
            while (alerts.Alerts.Count > 0)
                driver.Click(FindOk(alerts.Alerts[^1]).RectTransform);

            var popup = main.serviceLocator!.UI.ShowAdMultiplierPopup()!;
            driver.RunUntil(() => !popup.IsAnimating, "the popup open");
            // no buff yet: the timer shows what a watch gives
            Assert.Equal("+00:02:00", popup.timerText!.Text);
            driver.Click(popup.watchButton!.RectTransform);
            driver.RunUntil(() => ads.IsShowingAds(), "the rewarded ad on screen");
            // the creative plays the backend's test video where ffmpeg is here; else its picture counts the 3 s
            var video = SceneObject.Find("AdNetwork")?.FindDeep("Video")?.GetComponent<QuarnEngine.Video.VideoPlayer>();
            if (video != null)
                driver.RunUntil(() => video.IsPlaying && video.Length > 0 && video.Time >= video.Length / 3, "a third of the video played");
            else
                driver.Run(1);
            var shot = Read(host, "monetization-rewarded");
            Assert.True(IsDark(GameDriver.Rgb(shot, 10, 400)), $"the ad covers the screen: {GameDriver.Rgb(shot, 10, 400)}");
            Assert.False(main.userData.progress.buff.isAdMultiplierActive);
            // a third of the way through, the bar along the creative's foot has filled a third of its track
            var bar = Bar("RewardedAd").ScreenRect;
            int barY = (int)(bar.Y + bar.Height / 2);
            Assert.True(IsYellow(GameDriver.Rgb(shot, (int)bar.X + 10, barY)), $"the progress bar {GameDriver.Rgb(shot, (int)bar.X + 10, barY)}");
            Assert.False(IsYellow(GameDriver.Rgb(shot, 400, barY)), $"the rest of its track {GameDriver.Rgb(shot, 400, barY)}");

            if (video != null)
                driver.RunUntil(() => !video.IsPlaying, "the video's end");
            driver.Run(video != null ? 0.5f : 3.5f);
            var close = FindButton("RewardedAd", "Close");
            driver.Click(close.RectTransform);
            driver.Run(0.5f);

            Assert.False(ads.IsShowingAds());
            Assert.True(main.userData.progress.buff.isAdMultiplierActive);
            Assert.True(popup.timerText.SceneObject.ActiveSelf);
            Read(host, "monetization-buff");
            Assert.Matches("^00:0(2:00|1:5[0-9])$", popup.timerText.Text);
            popup.OnCloseClick();
            driver.Run(1);

            var iap = main.gameSupport.iapHandler!;
            driver.RunUntil(() => iap.iapInitialized, "the store started");
            int before = main.userData.testVal;
            iap.PurchaseIAP(IAPType.IAPType1);
            driver.Run(0.2f);
            Assert.True(sheet.IsOpen);
            shot = Read(host, "monetization-sheet");
            var buy = sheet.BuyButton!;
            var buyMiddle = Middle(buy.RectTransform);
            Assert.True(IsGreen(GameDriver.Rgb(shot, (int)buyMiddle.X - 60, (int)buyMiddle.Y)), $"the buy button {GameDriver.Rgb(shot, (int)buyMiddle.X - 60, (int)buyMiddle.Y)}");
            driver.Click(buy.RectTransform);
            driver.RunUntil(() => main.userData.testVal != before, "the coins granted");
            driver.Run(3);

            // the currency pack of the store configuration in force, with its extra share: granted once
            var pack = main.gameConfig.iapConfigs.First(c => c.iapType == nameof(IAPType.IAPType1));
            int amount = pack.amount + (pack.extraPercentage > 0 ? (int)MathF.Floor((float)pack.extraPercentage * 0.01f * pack.amount) : 0);
            Assert.Equal(before + amount, main.userData.testVal);
            Assert.False(sheet.IsOpen);
            Assert.False(main.gameSupport.HasAnyProcess());
        }
        finally
        {
            End(host);
        }
    }

    private static System.Numerics.Vector2 Middle(RectTransform rect)
    {
        var r = rect.ScreenRect;
        return new(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    private static RectTransform Bar(string view)
    {
        var root = SceneObject.Find("AdNetwork") ?? throw new InvalidOperationException("no ad canvas");
        var ad = root.Children.First(c => c.Name == view);
        return ad.Children.First(c => c.Name == "Progress").GetComponent<RectTransform>()!;
    }

    private static Button FindButton(string view, string name)
    {
        var root = SceneObject.Find("AdNetwork") ?? throw new InvalidOperationException("no ad canvas");
        foreach (var child in root.Children)
        {
            if (child.Name != view)
                continue;
            foreach (var part in child.Children)
            {
                if (part.Name == name)
                    return part.GetComponent<Button>()!;
            }
        }
        throw new InvalidOperationException($"no {name} on {view}");
    }

    private static bool IsDark((byte R, byte G, byte B) p) => p.R < 40 && p.G < 40 && p.B < 50;
    private static bool IsYellow((byte R, byte G, byte B) p) => p.R > 200 && p.G > 140 && p.B < 80;
    private static bool IsGreen((byte R, byte G, byte B) p) => p.G > p.R + 80 && p.G > p.B + 20;
}
