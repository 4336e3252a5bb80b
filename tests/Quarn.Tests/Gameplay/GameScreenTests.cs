/*
 * Runs the game screen on a stepped host and checks money, rate and popups after simulated time.
 * ScreenHost is created without starting the hub, so a test can first edit the player's record;
 * Start then initialises the hub, which opens the screen from that record. From there Click and
 * Run drive input and time, and the assertions read the same record the screen plays on. The host
 * is disposed after each test, and the class belongs to the ClassWideState collection.
 */
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnTests.UI;

namespace QuarnTests.Gameplay;

/// <summary>The sample game's screen from the shipped templates and business table, played through its buttons.</summary>
[Collection(typeof(ClassWideState))]
public sealed class GameScreenTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);

    /// <summary>
    /// The templates and business table have to be written before Start, because the hub opens the
    /// screen from them.
    /// </summary>
    public GameScreenTests()
        => screens.WriteShippedGameScreen("Building");

    public void Dispose() => screens.Dispose();

    private UserProgress Progress => screens.Main.userData.progress;

    private GameScreen Start()
    {
        screens.Hub.Init();
        // The screen is looked up after one short step; if it did not open, the throw gives a
        // clear message in place of a null reference later.
        screens.Run(0.05f);
        return screens.Hub.GameScreen ?? throw new InvalidOperationException("the game screen did not open");
    }

    /// <summary>
    /// Goes through the input system at the control's centre, so the control must be laid out and
    /// on screen. The short step lets the click be handled, and also earns 0.01 seconds of income.
    /// </summary>
    private void Click(Component target)
    {
        screens.Host.Input.Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        screens.Run(0.01f);
    }

    [Fact]
    public void NewPlayer_BuysTheFirstBusiness_AndTheMoneyGrowsByItsRate()
    {
        var screen = Start();
        Assert.Equal(10, screen.Rows.Count);
        Assert.Equal("10", screen.moneyText!.Text);
        var stand = screen.Rows[0];
        Assert.True(stand.buyButton!.Interactable);
        Assert.False(screen.Rows[2].buyButton!.Interactable);

        Click(stand.buyButton);
        Assert.Equal(1, Progress.moneyPerSec);
        // Read after the click, so the price is already paid and 3 seconds at 1 a second must add
        // 3. One decimal of precision absorbs the small extra steps.
        double afterBuy = Progress.currentMoney;
        screens.Run(3f);

        Assert.Equal(afterBuy + 3, Progress.currentMoney, 1);
        Assert.Equal(StringUtil.FormatMoney(Progress.currentMoney, true), screen.moneyText.Text);
        Assert.Equal(1, Progress.feature.buildings.Single(b => b.id == 1).level);
        // the starting money is given, not earned
        Assert.Equal(3, Progress.lifetimeEarning, 1);
    }

    [Fact]
    public void WhileTheMultiplierRuns_MoneyGrowsTwiceAsFast()
    {
        Progress.feature.buildings = [new BuildingProgress { id = 2, level = 1 }];
        var screen = Start();
        Click(screen.multiplierButton!);
        var popup = screens.UI.ShowAdMultiplierPopup()!;
        popup.OnClickWatchNow();
        // Taken once the multiplier is running, so income at the single rate before it stays out
        // of the doubled second.
        double before = Progress.currentMoney;

        screens.Run(1f);

        // a second of the cart's one level, doubled
        Assert.Equal(before + 2 * screen.Economy!.Buildings[1].baseIncome, Progress.currentMoney, 0);
        Assert.StartsWith("x2  ", screen.multiplierText!.Text);
    }

    [Fact]
    public void ReturningPlayer_IsPaidForTheTimeAway_UpToTheCap_AndToldSo()
    {
        Progress.feature.buildings = [new BuildingProgress { id = 1, level = 4 }];
        Progress.currentMoney = 50;
        Progress.lifetimeEarning = 50;
        // Five hours away is longer than the default cap, so four levels at 1 a second are paid
        // for the cap alone. The time comes from the game's clock, which the host controls.
        Progress.saveTime = screens.Game.Clock.GetUtcNow().ToUnixTimeSeconds() - 5 * 3600;

        var screen = Start();

        Assert.Equal(4 * IdleEconomy.DEFAULT_OFFLINE_CAP, screen.LastWelcomeBack);
        Assert.Equal(50 + 4 * IdleEconomy.DEFAULT_OFFLINE_CAP, Progress.currentMoney, 0);
        // Searches the whole scene for a visible GeneralPopup, leaving out the no-internet one, so
        // a second message would fail the test too.
        var shown = screens.Host.World.Roots.SelectMany(Descendants).Select(o => o.GetComponent<GeneralPopup>()).OfType<GeneralPopup>()
            .Where(p => p != screens.NoInternet && p.SceneObject.ActiveSelf).ToList();
        Assert.Single(shown);
        Assert.Contains(StringUtil.FormatMoney(4 * IdleEconomy.DEFAULT_OFFLINE_CAP, true), shown[0].descLabel!.Text);
        // The save time moves up to now; otherwise the same absence could be paid again.
        Assert.InRange(Progress.saveTime, TimeManager.now - 1, TimeManager.now);
    }

    [Fact]
    public void BackgroundAndReturn_PaysTheTimeAway_AndNothingWhileAway()
    {
        Progress.feature.buildings = [new BuildingProgress { id = 1, level = 2 }];
        Progress.lifetimeEarning = 1;
        var screen = Start();
        screens.Host.Pause();
        double before = Progress.currentMoney;
        screens.Run(1f);
        Assert.Equal(before, Progress.currentMoney);

        // Moves the clock without running frames, as happens when the app is in the background.
        // The return then pays 2 x 600 = 1200, and the range leaves room for the frames run after
        // it.
        screens.Game.Clock.Advance(TimeSpan.FromMinutes(10));
        screens.Host.Resume();
        screens.Run(0.05f);

        Assert.Equal(2 * 600, screen.LastWelcomeBack, 0);
        Assert.InRange(Progress.currentMoney, before + 1200, before + 1201);
    }

    /// <summary>
    /// Yields the object itself first, then its children depth first.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Descendants));
}
