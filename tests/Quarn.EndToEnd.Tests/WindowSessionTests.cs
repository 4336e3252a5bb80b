using System.Diagnostics;
using System.Numerics;
using Game;
using QuarnApp;
using QuarnEngine;
using QuarnEngine.Desktop;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnEngine.UI;
using QuarnPlatform.Desktop.Device;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Monetization;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// A short session in the app's window, played through clicks as a player plays it: buy a business and watch the
/// money grow by its rate, watch a rewarded ad for the income multiplier, buy the currency pack in the store,
/// claim a gift the studio sent to the inbox, quit; start again and find the progress kept and the money earned
/// while away paid in the welcome-back popup. Frames advance by a fixed step, so game time is exact.
/// </summary>
[Collection(typeof(InProcessGames))]
public sealed class WindowSessionTests
{
    private const float Frame = 1f / 30;

    /// <summary>Pictures of the main states, for a person to look at (docs/images holds a chosen set).</summary>
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "window-shots");

    internal sealed class Session : IDisposable
    {
        public Session(Backend backend, int width = 450, int height = 800, string[]? settings = null)
        {
            ClassStates.ResetAll();
            Host = GameDriver.OpenWindow(new DesktopHostOptions { Width = width, Height = height, DataDirectory = backend.AppData, WindowInput = false });
            Driver = GameDriver.Over(Host, Frame, paced: false);
            try
            {
                TimeManager.now = 0;
                TimeManager.IS_TIME_ON_SYNC = false;
                TimeManager.ENABLE_TIME_SYNC = true;
                var options = AppOptions.Parse(["--data-dir", backend.AppData, "--backend", backend.Address, .. settings ?? []]);
                Main = new AppComposition(options).ComposeOnto(new HeadlessAlertPresenter { AutoDismiss = true })
                    ?? throw new InvalidOperationException("the scene was not built");
                IAPManager.Instance.StoreService = new DesktopStore(DesktopStoreOptions.FromConfiguration(null, backend.AppData, Sheet));
                // what the remote configuration switches on for this run
                Main.gameConfig.adsConfig = new AdsConfig { watchVideoEnabled = true };
                // a loaded machine draws slowly; the game's own steps are counted in frames, not in real time
                Driver.RunUntil(() => Main.gameReady && TimeManager.IS_TIME_ON_SYNC && Main.serviceLocator?.GameScreen != null
                    && !Main.loadingPanel!.SceneObject.ActiveSelf && !Main.splashScreen!.SceneObject.ActiveInHierarchy,
                    "the ready game screen", realSeconds: 180,
                    state: () => $"ready {Main.gameReady}, clock {TimeManager.IS_TIME_ON_SYNC}, screen {Main.serviceLocator?.GameScreen != null}, "
                        + $"loading {Main.loadingPanel?.SceneObject.ActiveSelf}, splash {Main.splashScreen?.SceneObject.ActiveInHierarchy}; the log ends:\n"
                        + string.Join("\n", log.Texts.TakeLast(25)));
            }
            catch
            {
                // a host left running would refuse every later window of this process
                Dispose();
                throw;
            }
        }

        public DesktopHost Host { get; }

        public Main Main { get; } = null!;

        public WindowPurchaseSheet Sheet { get; } = new();

        private bool disposed;
        private readonly LogCapture log = new();

        public GameScreen Screen => Main.serviceLocator!.GameScreen!;

        public ServiceBar Bar => Screen.serviceBar!;

        public UserProgress Progress => Main.userData.progress;

        /// <summary>
        /// The kit's driver of the window, in frames of <see cref="Frame"/>; unpaced, as the game's own steps
        /// (earnings, timers) are counted in frames, not in real time.
        /// </summary>
        public GameDriver Driver { get; }

        /// <summary>Waits for <paramref name="popup"/> to be open and still.</summary>
        public T Opened<T>(Func<T?> popup) where T : UIPopup
        {
            Driver.RunUntil(() => popup() is { IsAnimating: false } p && p.SceneObject.ActiveSelf, typeof(T).Name + " open");
            return popup()!;
        }

        public void Closed(UIPopup popup)
        {
            Driver.Click(((ServicePopup?)(popup as ServicePopup))?.closeButton ?? (popup as AdMultiplierPopup)!.closeButton!);
            Driver.RunUntil(() => !popup.SceneObject.ActiveSelf, popup.Name + " closed");
        }

        public Texture Shot(string name)
        {
            var frame = Driver.DrawFrame();
            if (ScreenCapture.EncodeToPng(frame) is { } png)
            {
                Directory.CreateDirectory(Shots);
                File.WriteAllBytes(Path.Combine(Shots, "session-" + name + ".png"), png);
            }
            return frame;
        }

        public void Dispose()
        {
            if (disposed)
                return;
            disposed = true;
            log.Dispose();
            NetUtility.CancelAll();
            NetUtility.CleanUpWebClients();
            AppStore.Close();
            Host.Dispose();
            AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
            TimeManager.now = 0;
            TimeManager.IS_TIME_ON_SYNC = false;
            TimeManager.ENABLE_TIME_SYNC = true;
        }
    }

    // A game on a thread of its own, started for it: nothing a window leaves on a thread (its dispatcher as the
    // context, the current world) is ever met again by the test's awaits or by a later game.
    internal static Task OnOwnThread(Action play)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                play();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        { IsBackground = true, Name = "window game" };
        thread.Start();
        return done.Task;
    }

    [Fact]
    public async Task APlayersSession_IsKept_AndTheTimeAwayIsPaidOnReturn()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        await backend.AdsAsync(rewardedSeconds: 3);
        // the game runs on a thread of its own: the dispatcher its window leaves behind is never this thread's context
        await OnOwnThread(() => PlaySession(backend));
    }

    private static void PlaySession(Backend backend)
    {
        double rate, money;
        int gems, standLevel;
        using (var game = new Session(backend))
        {
            game.Shot("ready");
            var stand = game.Screen.Rows[0];
            game.Driver.Click(stand.buyButton!);
            Assert.Equal(1, game.Progress.moneyPerSec);
            double before = game.Progress.currentMoney;
            game.Driver.Run(3);
            // within one frame's earning: the frame loop may step once more than the seconds asked
            Assert.Equal(before + 3, game.Progress.currentMoney, tolerance: 1.01 * Frame);
            Assert.Equal(StringUtil.FormatMoney(game.Progress.currentMoney, true), game.Screen.moneyText!.Text);

            // the multiplier: a rewarded ad watched to the end doubles the income
            var ads = game.Main.gameSupport!.adsHandler!;
            game.Driver.RunUntil(() => ads.IsAdsAvailable(AdsType.RewardedVideo), "a loaded rewarded ad");
            game.Driver.Click(game.Screen.multiplierButton!);
            var multiplier = game.Opened(() => game.Main.serviceLocator!.UI.adMultiplierPopup);
            game.Driver.Click(multiplier.watchButton!);
            game.Driver.RunUntil(() => ads.IsShowingAds(), "the rewarded ad on screen");
            // watched to the end: the backend's test video where ffmpeg is here, else the picture counting its 3 s
            var video = SceneObject.Find("AdNetwork")?.FindDeep("Video")?.GetComponent<QuarnEngine.Video.VideoPlayer>();
            if (video != null)
            {
                game.Driver.RunUntil(() => video.IsPlaying, "the ad's video playing");
                game.Driver.RunUntil(() => !video.IsPlaying, "the ad's video at its end");
            }
            game.Driver.Run(video != null ? 0.5f : 3.5f);
            var adClose = SceneObject.Find("AdNetwork")!.Children.First(c => c.Name == "RewardedAd").Children.First(c => c.Name == "Close");
            game.Driver.Click(adClose.GetComponent<Button>()!);
            game.Driver.RunUntil(() => !ads.IsShowingAds(), "the ad closed");
            Assert.True(game.Progress.buff.isAdMultiplierActive);
            game.Closed(multiplier);
            before = game.Progress.currentMoney;
            game.Driver.Run(2);
            Assert.Equal(before + 2 * 2, game.Progress.currentMoney, tolerance: 2 * 1.01 * Frame);
            Assert.StartsWith("x2  ", game.Screen.multiplierText!.Text);
            game.Shot("multiplier");

            // the store: the currency pack through the purchase sheet
            game.Driver.Click(game.Bar.shopButton!);
            var shop = game.Opened(() => game.Bar.Shop);
            game.Shot("shop");
            gems = game.Progress.currentGems;
            game.Driver.Click(shop.packButton!);
            game.Driver.RunUntil(() => game.Sheet.IsOpen && game.Sheet.BuyButton != null, "the purchase sheet");
            game.Driver.Run(0.5f);
            game.Driver.Click(game.Sheet.BuyButton!);
            game.Driver.RunUntil(() => game.Progress.currentGems > gems, "the gems granted");
            var pack = game.Main.gameConfig.iapConfigs.First(c => c.iapType == nameof(IAPType.IAPType1));
            gems += pack.amount + (pack.extraPercentage > 0 ? (int)MathF.Floor(pack.extraPercentage * 0.01f * pack.amount) : 0);
            Assert.Equal(gems, game.Progress.currentGems);
            game.Driver.RunUntil(() => !game.Sheet.IsOpen, "the sheet closed");
            game.Closed(shop);

            // the inbox: a gift the studio sends shows on the badge once the inbox has synchronised, and is claimed
            backend.SendInboxGift(Device.UniqueId, "Studio gift", "40,GEM");
            game.Driver.Click(game.Bar.inboxButton!);
            var inbox = game.Opened(() => game.Bar.Inbox);
            game.Driver.RunUntil(() => inbox.rows.Any(r => r.Item?.title == "Studio gift") && inbox.Status == "", "the studio's gift listed");
            game.Driver.Run(0.3f);
            game.Shot("inbox");
            game.Driver.Click(inbox.rows.First(r => r.Item?.title == "Studio gift").claimButton!);
            gems += 40;
            Assert.Equal(gems, game.Progress.currentGems);
            Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Screen.gemsText!.Text);
            game.Closed(inbox);

            rate = game.Progress.moneyPerSec;
            standLevel = game.Screen.Economy!.Level(stand.Building!.id);
            game.Host.Quit();
            money = game.Progress.currentMoney;
        }

        // ten minutes away: the record says it was saved that long ago
        using (var store = KeyValueStore.Open(Path.Combine(backend.AppData, AppStore.FileName)))
        {
            var record = RecordJson.FromJson<UserData>(store.GetString(Parameter.USERDATA_KEY));
            Assert.Equal(gems, record.progress.currentGems);
            record.progress.saveTime -= 600;
            store.SetString(Parameter.USERDATA_KEY, RecordJson.ToJson(record, false));
            Assert.True(store.Save());
        }

        using (var game = new Session(backend))
        {
            Assert.Equal(standLevel, game.Screen.Economy!.Level(game.Screen.Rows[0].Building!.id));
            Assert.Equal(rate, game.Progress.moneyPerSec);
            Assert.Equal(gems, game.Progress.currentGems);
            // paid for the time away at the rate (the seconds the restart took count too)
            Assert.InRange(game.Screen.LastWelcomeBack, rate * 600, rate * 660);
            Assert.InRange(game.Progress.currentMoney, money + game.Screen.LastWelcomeBack, money + game.Screen.LastWelcomeBack + rate * 60);
            var welcome = game.Opened(() => game.Main.serviceLocator!.UI.generalPopup);
            Assert.Contains(StringUtil.FormatMoney(Math.Floor(game.Screen.LastWelcomeBack), true), welcome.descLabel!.Text);
            game.Shot("welcome-back");
            game.Driver.Click(welcome.okButton!);
            game.Driver.RunUntil(() => !welcome.SceneObject.ActiveSelf, "the welcome back closed");
        }
    }

    // the narrowest shape the game supports is started as such: the main canvas takes the tall-screen rule at start
    [Theory]
    [InlineData(450, 800, 1280, 800)]
    [InlineData(360, 800, 0, 0)]
    public async Task EveryServicePopup_OpensFromItsButton_FitsTheWindow_AndTheBackKeyClosesIt(int width, int height, int thenWidth, int thenHeight)
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();
        // the backend answers one request before the game starts, as in the session: a boot whose first request met
        // a backend that had answered none was seen to stall before the game's start now and then
        await backend.AdsAsync(rewardedSeconds: 3);
        (int, int)[] shapes = thenWidth > 0 ? [(width, height), (thenWidth, thenHeight)] : [(width, height)];
        await OnOwnThread(() => OpenEveryPopup(backend, shapes));
    }

    private static void OpenEveryPopup(Backend backend, (int Width, int Height)[] shapes)
    {
        using var game = new Session(backend, shapes[0].Width, shapes[0].Height);
        var bar = game.Bar;
        var popups = new (Button Button, Func<ServicePopup?> Popup, string Name)[]
        {
            (bar.shopButton!, () => bar.Shop, "shop"),
            (bar.inboxButton!, () => bar.Inbox, "inbox"),
            (bar.boardButton!, () => bar.Board, "leaderboard"),
            (bar.eventButton!, () => bar.DailyEvent, "event"),
            (bar.moreButton!, () => bar.More, "more"),
        };
        foreach (var (width, height) in shapes)
        {
            game.Host.Resize(width, height);
            game.Driver.Run(0.2f);
            foreach (var (button, find, name) in popups)
            {
                var b = button.RectTransform.ScreenRect;
                Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= width && b.Y + b.Height <= height, $"the {name} button {b} lies outside the {width}x{height} window");
                game.Driver.Click(button);
                var popup = game.Opened(find);
                game.Driver.Run(0.5f);
                var card = popup.bodyRect!.ScreenRect;
                Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= width && card.Y + card.Height <= height, $"the {name} card {card} lies outside the {width}x{height} window");
                game.Shot($"{name}-{width}x{height}");
                game.Driver.Back();
                game.Driver.RunUntil(() => !popup.SceneObject.ActiveSelf, $"the {name} popup closed by the back key");
            }
        }
    }
}
