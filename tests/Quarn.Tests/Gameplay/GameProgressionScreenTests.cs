/*
 * Plays the game screen through its buttons with the shipped templates and tables, then checks
 * number formats and the fitting of captions. Start opens the hub and returns the live screen;
 * Click sends a real pointer click to a control's centre and runs a moment so that the screen
 * reacts. Tests often write money or gems straight into the player's record, which the screen
 * shares, to reach a state without playing up to it. The expected amounts rest on the shipped
 * tables, so a balance change can move them.
 */
using Game;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnTests.UI;

namespace QuarnTests.Gameplay;

/// <summary>The game screen's progression from the shipped templates, table, balance and copy, played through its buttons.</summary>
[Collection(typeof(ClassWideState))]
public sealed class GameProgressionScreenTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);
    /// <summary>
    /// Filled by the handler that Start attaches, in the order the steps are reported, so a step
    /// reported twice would show up as an extra entry.
    /// </summary>
    private readonly List<(int Order, string Name)> tutorial = [];

    public GameProgressionScreenTests()
        => screens.WriteShippedGameScreen("Building", "Balance");

    public void Dispose() => screens.Dispose();

    private UserProgress Progress => screens.Main.userData.progress;

    /// <summary>
    /// Changes to the record that must be there when the screen opens belong before this call. The
    /// hub needs a short run before GameScreen is set, hence the exception when it is still null.
    /// </summary>
    private GameScreen Start()
    {
        screens.Hub.Init();
        screens.Run(0.05f);
        var screen = screens.Hub.GameScreen ?? throw new InvalidOperationException("the game screen did not open");
        screen.TutorialStepDone += (order, name) => tutorial.Add((order, name));
        return screen;
    }

    private void Click(Component target)
    {
        // The position is read at the moment of the click, so the control must already be laid out
        // on the screen; the run after it lets the click be handled before the test goes on.
        screens.Host.Input.Click(target.GetComponent<RectTransform>()!.ScreenRect.Center);
        screens.Run(0.01f);
    }

    [Fact]
    public void NewPlayer_IsGuidedThroughFourSteps_EachReportedOnce_ThenShownTheNextGoal()
    {
        var screen = Start();
        Assert.StartsWith("1/4 Tap Buy on the Lemonade Stand", screen.goalText!.Text);
        Assert.Equal("Level 0", screen.levelText!.Text);

        Click(screen.Rows[0].buyButton!);
        Assert.StartsWith("2/4 Tap the coin", screen.goalText.Text);
        for (int i = 0; i < GameScreen.GUIDE_TAPS; i++)
            Click(screen.coinButton!);
        Assert.StartsWith("3/4 Take the Lemonade Stand to level 10", screen.goalText.Text);

        // Enough money for both purchases below, so that the guide's conditions and not the prices
        // decide the outcome.
        Progress.currentMoney = 1e6;
        Click(screen.buyModeButton!);                       // x10
        Click(screen.Rows[0].buyButton!);
        // One level from the first step plus ten from the x10 purchase: 11, which passes the
        // milestone at level 10.
        Assert.Equal(11, screen.Economy!.Level(1));
        Assert.Contains("SFX_Milestone", screens.Played);
        // The amount is still x10, so the second business gets ten levels and the total below is
        // 11 + 10 = 21.
        Click(screen.Rows[1].buyButton!);
        // A notice takes the place of the goal for a while; only after it has gone does the text
        // show the next goal.
        screens.Run(GameScreen.NOTICE_SECONDS + 0.1f);

        Assert.Equal([(1, "TUTORIAL_1_FIRST_BUY"), (2, "TUTORIAL_2_TAP_COIN"), (3, "TUTORIAL_3_FIRST_MILESTONE"), (4, "TUTORIAL_4_SECOND_BUSINESS")], tutorial);
        Assert.False(screen.Guiding);
        Assert.Equal("Level 21", screen.levelText.Text);
        Assert.StartsWith("Next: ", screen.goalText.Text);
    }

    [Theory]
    // the guide's first step, and past the guide (the next goal worth reaching)
    [InlineData(0)]
    [InlineData(GameScreen.GUIDE_STEPS)]
    public void AStillScreen_MakesNoNewText_WhileItsGoalStaysTheSame(int tutorialStep)
    {
        Progress.feature.tutorialStep = tutorialStep;
        var screen = Start();
        // One more run and a Refresh let the texts settle, so that the loop measures a screen on
        // which nothing changes.
        screens.Run(0.05f);
        screen.Refresh();
        string goal = screen.goalText!.Text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
            screen.Refresh();

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Same compares references: an equal but newly built string would fail, even if the text
        // reads alike.
        Assert.Same(goal, screen.goalText.Text);
    }

    [Fact]
    public void BuyAmount_CyclesOneTenMax_AndIsRememberedInTheRecord()
    {
        var screen = Start();
        Progress.currentMoney = 1000;
        Assert.Equal("Buy x1", screen.buyModeText!.Text);

        Click(screen.buyModeButton!);
        Assert.Equal(("Buy x10", "Buy x10"), (screen.buyModeText.Text, screen.Rows[0].buyCaption!.Text));
        Click(screen.buyModeButton!);
        Assert.Equal("Buy max", screen.buyModeText.Text);
        // 43 is the number of levels that 1,000 buys from level 0 at the shipped prices. The row
        // shows it before the click, and the purchase must then give exactly as many.
        Assert.Equal(43, screen.Rows[0].Count);
        Click(screen.Rows[0].buyButton!);

        Assert.Equal(43, screen.Economy!.Level(1));
        // The record keeps the amount as an index: 0 for x1, 1 for x10 and 2 for max, after which
        // the next click returns to 0.
        Assert.Equal(2, Progress.feature.buyMode);
        Click(screen.buyModeButton!);
        Assert.Equal(("Buy x1", 0), (screen.buyModeText.Text, Progress.feature.buyMode));
    }

    [Fact]
    public void Prestige_WithNothingPending_IsRefused_AndOtherwiseNeedsASecondTap()
    {
        var screen = Start();
        Click(screen.prestigeButton!);
        Assert.Equal("SFX_Refuse", screens.Played[^1]);
        Assert.StartsWith("The next investor comes at", screen.goalText!.Text);

        Progress.currentMoney = 1e6;
        Click(screen.Rows[0].buyButton!);
        // Investors grow with the square root of the earnings, so four times the unit gives 2, not
        // 4. Add is used because it counts as earned, unlike money written into the record.
        screen.Economy!.Add(4 * screen.Economy.BalanceData.prestigeUnit);   // two investors
        Click(screen.prestigeButton!);
        // The first tap only arms the reset: the level is still there and the button asks for a
        // second tap, which then clears all levels and pays out the investors.
        Assert.Equal(1, screen.Economy.Level(1));
        Assert.Equal("Tap again to reset", screen.prestigeText!.Text);
        Click(screen.prestigeButton!);

        Assert.Equal((2L, 0), (Progress.feature.investors, screen.Economy.TotalLevels()));
        Assert.Equal(IdleEconomy.STARTING_MONEY, Progress.currentMoney, 6);
        Assert.StartsWith("2 investors now raise every income", screen.goalText.Text);
    }

    [Fact]
    public void GemSinks_FromTheActionBar_PayOrSayWhatIsMissing()
    {
        var screen = Start();
        Click(screen.Rows[0].buyButton!);
        // 15 lies between the two prices, so the warp at 20 is refused without taking anything and
        // the boost at 10 goes through, leaving 5.
        Progress.currentGems = 15;

        Click(screen.warpButton!);               // 20 gems: refused
        Assert.Equal(15, Progress.currentGems);
        Assert.Equal("You need 20 gems. Get more in the shop or the inbox.", screen.goalText!.Text);
        Click(screen.boostButton!);              // 10 gems
        Assert.Equal(5, Progress.currentGems);
        Assert.StartsWith("x3  ", screen.boostText!.Text);
        double before = Progress.currentMoney;
        screens.Run(1f);

        // One level earns 1 a second and the boost triples it, so one second brings 3. The
        // comparison is to one decimal, since the run advances in frames.
        Assert.Equal(before + 3, Progress.currentMoney, 1);
        Assert.Equal(["SFX_Refuse", "SFX_Claim"], screens.Played.Where(p => p is "SFX_Refuse" or "SFX_Claim"));
    }

    [Fact]
    public void Taps_AndBuys_FloatTheirGain_WhichGoesAfterASecond_AndTheMoneyCountsUp()
    {
        var screen = Start();
        Click(screen.Rows[0].buyButton!);
        Click(screen.coinButton!);

        // The purchase floats the gain in income and the tap the money it brought, in the order
        // they happened.
        Assert.Equal(["+1/s", "+1"], screen.Floats);
        Progress.currentMoney += 1000;
        screens.Run(0.02f);
        // The record jumps by 1,000 at once while the shown amount runs after it, so 0.02 s later
        // it must still lie below the true value.
        Assert.InRange(screen.ShownMoney, 7, 1000);          // on its way up
        screens.Run(GameScreen.FLOAT_SECONDS);

        Assert.Empty(screen.Floats);
        Assert.Equal(Progress.currentMoney, screen.ShownMoney);
        Assert.Equal(StringUtil.FormatMoney(Progress.currentMoney, true), screen.moneyText!.Text);
    }

    [Fact]
    public void Manager_IsHiredFromItsRow_AndThenBuysLevelsByItself()
    {
        var screen = Start();
        var row = screen.Rows[0];
        Assert.False(row.managerButton!.SceneObject.ActiveSelf);  // nothing to manage yet
        Click(row.buyButton!);
        Assert.True(row.managerButton.SceneObject.ActiveSelf);
        Assert.Equal("Manager 1,000", row.managerText!.Text);

        // The manager costs 1,000, so 500 stays in the wallet. That would pay for several levels,
        // which is what makes the single level below a real check.
        Progress.currentMoney = 1500;
        Click(row.managerButton);
        Assert.Equal("Manager buys levels for you", row.managerText.Text);
        int level = screen.Economy!.Level(1);
        float round = (float)screen.Economy.ManagerSeconds;
        // The extra 0.1 s carries the run just past the end of one round and well short of a
        // second.
        screens.Run(round + 0.1f);
        Assert.Equal(level + 1, screen.Economy.Level(1));           // one level a round, not all the money buys

        Progress.currentMoney = 1e6;
        screens.Run(10 * round);

        // Ten rounds give ten levels, or eleven, because the timer was already a little way into a
        // round when this run began.
        Assert.InRange(screen.Economy.Level(1), level + 10, level + 11);
        Assert.True(Progress.currentMoney > 1e6 - 500);             // a handful of cheap levels, not the wallet
    }

    [Fact]
    public void VipPass_ShowsItsBadge_AndDoublesTheRate()
    {
        var screen = Start();
        Assert.False(screen.vipBadge!.SceneObject.ActiveSelf);
        Click(screen.Rows[0].buyButton!);

        GameRewards.ApplyPurchase(Progress, IAPType.IAPType3, 1);
        // The purchase changed the record without the screen's knowledge, so it has to be told to
        // read it again before the badge and the rate are checked.
        screen.ReloadRecord();

        Assert.True(screen.vipBadge.SceneObject.ActiveSelf);
        Assert.Equal("VIP x2", screen.vipText!.Text);
        Assert.Equal(2, Progress.moneyPerSec);
    }
}

/// <summary>Money grouped by the player's language, and captions kept whole instead of broken inside a word.</summary>
[Collection(typeof(ClassWideState))]
public sealed class LanguageNumbersTests : IDisposable
{
    /// <summary>
    /// The number format is static, so it goes back to English for the tests that follow.
    /// </summary>
    public void Dispose() => StringUtil.UseNumbersOf(QuarnFramework.Content.LangSupport.ENG);

    [Theory]
    [InlineData(QuarnFramework.Content.LangSupport.ENG, 12345, "12,345")]
    [InlineData(QuarnFramework.Content.LangSupport.IDN, 12345, "12.345")]
    [InlineData(QuarnFramework.Content.LangSupport.ENG, 1_234_567, "1.23M")]
    [InlineData(QuarnFramework.Content.LangSupport.IDN, 1_234_567, "1,23M")]
    [InlineData(QuarnFramework.Content.LangSupport.IDN, 999_999.6, "1M")]
    [InlineData(QuarnFramework.Content.LangSupport.IDN, 1_234_567_890_123, "1,23T")]
    public void Money_IsGroupedByTheLanguagesRules(QuarnFramework.Content.LangSupport language, double value, string expected)
    {
        StringUtil.UseNumbersOf(language);

        // The unit is chosen with the rounding in mind: 999,999.6 must read "1M", not "1,000,000".
        // Indonesian swaps the two separators, so 1.23M becomes 1,23M.
        Assert.Equal(expected, StringUtil.FormatMoney(value, true));
        Assert.True(new MoneyText().Set(value));
    }

    [Fact]
    public void ACaptionWiderThanItsButton_IsSetSmaller_NotBrokenInsideTheWord()
    {
        using var host = new QuarnEngine.Hosting.HeadlessHost(new QuarnEngine.Hosting.HeadlessHostOptions { ScreenWidth = 450, ScreenHeight = 800 });
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var rect = new SceneObject("Button", canvas.SceneObject).AddComponent<RectTransform>();
        rect.SizeDelta = new System.Numerics.Vector2(70, 30);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 17;
        label.Style = QuarnEngine.Rendering.TextStyle.Bold;
        label.Text = "Ranks";
        var fit = new TextFit();
        fit.AddAll(rect.SceneObject);
        // A frame runs before the first fit so that the button and its label have their layout to
        // measure against.
        host.StepFrame();
        fit.Update();
        // The short word fits into the 70 units at its own size, so the fit must leave it at 17.
        Assert.Equal(17, label.FontSize);

        label.Text = "Peringkat";
        fit.Update();

        Assert.True(label.FontSize < 17);
        // Shrinking stops at MIN_SIZE, so a caption may still be wider than the button there;
        // above that size it has to fit.
        Assert.True(label.PreferredWidth <= 70 || label.FontSize == TextFit.MIN_SIZE);
        Assert.Equal(1, label.LineCount);
    }
}
