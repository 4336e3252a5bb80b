/*
 * Tests the longer-term rules of IdleEconomy, with GameRewards and GemSinks acting on the same
 * record. New gives each test its own UserProgress over a shared table and rule set, whose small
 * figures let the expected results be worked out by hand. Most tests buy levels first, since
 * managers, milestones and unlocks depend on them, then check the derived rate and what was spent.
 * The last tests cover inbox messages and the daily gift count, which need no economy.
 */
using Game;
using QuarnFramework.Online;

namespace QuarnTests.Gameplay;

/// <summary>The progression rules over a record: bulk buys, milestones, managers, prestige, the pass and the gem sinks.</summary>
public sealed class ProgressionTests
{
    /// <summary>
    /// The stand's manager has a price in money and the cart's a price in gems, so each can be
    /// hired one way only. The cart opens at 5 levels owned.
    /// </summary>
    private static readonly BuildingData[] Table =
    [
        new() { id = 1, name = "Stand", baseCost = 4, baseIncome = 1, unlockLevel = 0, costGrowth = 1.07, managerCost = 100 },
        new() { id = 2, name = "Cart", baseCost = 60, baseIncome = 10, unlockLevel = 5, costGrowth = 1.15, managerGems = 15 },
    ];

    /// <summary>
    /// Milestone multipliers build on each other: from level 25 a business earns 2 x 3 = 6 times
    /// its base. The expected numbers in the tests follow from these values, so a change here
    /// changes them too.
    /// </summary>
    private static readonly BalanceData Rules = new()
    {
        milestones = [new() { level = 10, multiplier = 2 }, new() { level = 25, multiplier = 3 }],
        prestigeUnit = 1000,
        prestigeBonus = 0.5,
        timeWarpGems = 20,
        timeWarpSeconds = 3600,
        boostGems = 10,
        boostSeconds = 900,
        boostMultiplier = 3,
        vipMultiplier = 2,
        vipOfflineCap = 8 * 3600,
        managerShare = 0.5,
        managerSeconds = 1,
    };

    private static (UserProgress Progress, IdleEconomy Economy) New(double money = 0, int gems = 0)
    {
        var progress = new UserProgress { currentMoney = money, currentGems = gems };
        return (progress, new IdleEconomy(progress, Table, Rules));
    }

    /// <summary>
    /// Prices form a geometric sum: n stands cost 4 x (1.07^n - 1) / 0.07. That is about 991 for 43
    /// levels and 1,065 for 44, so 1000 buys 43.
    /// </summary>
    [Theory]
    [InlineData(IdleEconomy.BuyMode.One, 1000, 1)]
    [InlineData(IdleEconomy.BuyMode.Ten, 1000, 10)]
    [InlineData(IdleEconomy.BuyMode.Max, 1000, 43)]
    [InlineData(IdleEconomy.BuyMode.Max, 3, 1)]      // nothing affordable still shows one level's price
    public void BuyAmount_TakesItsLevels_ForTheirSummedPrice(IdleEconomy.BuyMode mode, double money, int levels)
    {
        var (p, economy) = New(money);
        int count = economy.CountFor(Table[0], mode);
        double price = economy.CostOf(Table[0], count);

        int bought = economy.Buy(Table[0], count);

        Assert.Equal(levels, count);
        // A purchase is all or nothing. With 3 in hand, Max still answers 1 at a price of 4, and
        // Buy then returns 0 and takes no money.
        Assert.Equal(money >= price ? levels : 0, bought);
        Assert.Equal(money >= price ? money - price : money, p.currentMoney, 6);
    }

    [Fact]
    public void ReachingAMilestone_MultipliesThatBusinessesIncome()
    {
        var (p, economy) = New(1e6);
        economy.Buy(Table[0], 9);
        Assert.Equal(9, p.moneyPerSec);

        economy.Buy(Table[0], 1);
        Assert.Equal(10 * 2, p.moneyPerSec);
        // Fifteen more levels bought at once pass the milestone at 25 and end at 25 x 6 = 150.
        // Past the last milestone, NextMilestone has no answer and gives null.
        economy.Buy(Table[0], 15);
        Assert.Equal(25 * 2 * 3, p.moneyPerSec);
        Assert.Null(economy.NextMilestone(Table[0]));
    }

    [Fact]
    public void UnlockLevel_IsThePlayerLevelShown_TheLevelsOwnedInAll()
    {
        var (p, economy) = New(1e6);
        economy.Buy(Table[0], 4);
        Assert.False(economy.CanBuy(Table[1]));

        // The fifth stand alone opens the cart, as the unlock compares the total of levels and not
        // the cart's own. The cloud preview must show that same total.
        economy.Buy(Table[0], 1);

        Assert.Equal(5, economy.PlayerLevel);
        Assert.Equal(CloudSavePreview.Of(p, 1).level, economy.PlayerLevel);
        Assert.True(economy.CanBuy(Table[1]));
    }

    [Fact]
    public void Managers_AreHiredForMoneyOrGems_AfterTheFirstLevel_AndBuyOneLevelARoundWithinTheirShare()
    {
        var (p, economy) = New(money: 1000, gems: 20);
        Assert.False(economy.HireManager(Table[0], withGems: false));   // not owned yet
        // The five stands meet the cart's unlock level, so the order of these two purchases
        // matters.
        economy.Buy(Table[0], 5);
        economy.Buy(Table[1], 1);
        Assert.False(economy.HireManager(Table[0], withGems: true));    // this one is for money only

        Assert.True(economy.HireManager(Table[0], withGems: false));
        Assert.True(economy.HireManager(Table[1], withGems: true));
        Assert.Equal(5, p.currentGems);
        Assert.False(economy.HireManager(Table[1], withGems: true));    // already hired

        // rich: one level each a round, however much the money would buy
        p.currentMoney = 1e9;
        Assert.Equal(["Stand", "Cart"], economy.RunManagers().Select(b => b.name));
        Assert.Equal((6, 2), (economy.Level(1), economy.Level(2)));

        // the cart's next level (60 x 1.15^2 = 79.35) is more than half of 150: only the stand buys
        p.currentMoney = 150;
        Assert.Equal(["Stand"], economy.RunManagers().Select(b => b.name));
        Assert.Equal((7, 2), (economy.Level(1), economy.Level(2)));
        // The stand's next level costs 4 x 1.07^7 = 6.42, which 10 could pay, but the manager may
        // spend no more than half, 5. So nothing is bought and the money stays.
        p.currentMoney = 10;
        Assert.Empty(economy.RunManagers());
        Assert.Equal(10, p.currentMoney);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(1f / 30)]      // the window's frames
    [InlineData(5)]
    [InlineData(60)]           // the clock stepped a minute at a time
    public void Advance_PlaysALongStepAsTheSameSecondsInShortSteps(double step)
    {
        static (UserProgress, IdleEconomy) Hired()
        {
            // Both runs must start alike: five stands with a manager, one cart without, and
            // exactly 200 in money whatever the purchases cost.
            var (p, economy) = New(money: 1000);
            economy.Buy(Table[0], 5);
            economy.Buy(Table[1], 1);
            economy.HireManager(Table[0], withGems: false);
            p.currentMoney = 200;
            return (p, economy);
        }
        var (oneByOne, bySeconds) = Hired();
        // The reference run: 120 steps of one second, each as long as one manager round.
        for (int s = 0; s < 120; s++)
            bySeconds.Advance(1, 2);
        var (p, economy) = Hired();

        int boughtLevels = 0;
        // The small margin stops an extra step when the added fractions end just short of 120, and
        // Math.Min trims the last step to the time left.
        for (double t = 0; t < 120 - 1e-6; t += step)
            boughtLevels += economy.Advance(Math.Min(step, 120 - t), 2);

        // At 1/30 second a step, no single call is as long as a manager round, so the time left
        // over has to carry from call to call. A 60-second step has to buy between its seconds, as
        // each new level raises the income of the seconds after it.
        Assert.Equal(bySeconds.Level(1), economy.Level(1));
        // Advance returns the levels its managers bought, so the sum of its answers matches the
        // growth from the first 5.
        Assert.Equal(bySeconds.Level(1) - 5, boughtLevels);
        Assert.InRange(bySeconds.Level(1), 6, 5 + 120);                 // the manager bought, a level a second at most
        Assert.Equal(1, economy.Level(2));                              // no manager, no levels
        // A tolerance of one part in a million allows for rounding when many small steps are added
        // up.
        Assert.Equal(oneByOne.currentMoney, p.currentMoney, oneByOne.currentMoney * 1e-6);
        Assert.Equal(oneByOne.lifetimeEarning, p.lifetimeEarning, oneByOne.lifetimeEarning * 1e-6);
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-3)]
    [InlineData(double.PositiveInfinity)]
    public void Advance_OverNoTime_EarnsAndBuysNothing(double seconds)
    {
        var (p, economy) = New(money: 1000);
        economy.Buy(Table[0], 5);
        economy.HireManager(Table[0], withGems: false);
        double money = p.currentMoney;

        // NaN, negative and infinite times are refused before income or managers run, though a
        // manager is hired and could afford a level.
        Assert.Equal(0, economy.Advance(seconds, 1));
        Assert.Equal((money, 5), (p.currentMoney, economy.Level(1)));
    }

    [Fact]
    public void Prestige_TradesTheLevelsForInvestors_KeepsManagers_AndRaisesEveryIncomeForGood()
    {
        var (p, economy) = New(money: 1e6);
        economy.Buy(Table[0], 10);
        economy.HireManager(Table[0], withGems: false);
        // The starting million was given, not earned, so it brings no investors and the call is
        // refused.
        Assert.False(economy.Prestige());               // nothing earned yet

        // Add counts as earned income, unlike setting the money directly.
        economy.Add(9000);                              // sqrt(9000 / 1000) = 3 investors
        Assert.Equal(3, economy.PendingInvestors);
        Assert.True(economy.Prestige());

        // The tuple reads investors held, prestiges done and levels left.
        Assert.Equal((3L, 1, 0), (p.feature.investors, p.feature.prestiges, economy.TotalLevels()));
        Assert.Equal(IdleEconomy.STARTING_MONEY, p.currentMoney);
        Assert.True(economy.HasManager(Table[0]));
        // The 9000 has been traded in, so it can't bring the same three investors again.
        Assert.Equal(0, economy.PendingInvestors);
        economy.Buy(Table[0]);
        // One stand earns 1 x (1 + 3 x 0.5) = 2.5. The level count restarted, so the milestone at
        // 10 no longer applies.
        Assert.Equal(1 * (1 + 3 * 0.5), p.moneyPerSec);
    }

    [Fact]
    public void VipPass_DoublesEveryIncome_AndPaysLongerAbsences()
    {
        var (p, economy) = New(money: 100);
        economy.Buy(Table[0], 2);
        GameRewards.ApplyPurchase(p, IAPType.IAPType3, 1);
        // ApplyPurchase gets the record and not the economy, so the rate has to be worked out
        // again before the doubled income shows.
        economy.Recompute();

        Assert.Equal(4, p.moneyPerSec);
        Assert.Equal(8 * 3600, economy.OfflineCap);
        // A full day away is cut to the pass's 8 hours: 4 x 28,800 = 115,200.
        Assert.Equal(4 * 8 * 3600, economy.OfflineEarnings(24 * 3600));
    }

    [Theory]
    [InlineData(0, 3600)]          // no business yet: paid at the first business's rate, never nothing
    [InlineData(3, 3 * 3600)]
    public void TimeWarp_AlwaysPays(int standLevels, double paid)
    {
        var (p, economy) = New(money: 100);
        if (standLevels > 0)
            economy.Buy(Table[0], standLevels);
        double before = p.currentMoney;

        // Without a business the rate is 0, so the warp is valued at the stand's base income
        // instead: 1 x 3600. With three stands it pays 3 x 3600 = 10,800.
        double gift = GameRewards.ApplyGift(p, economy, new InboxGift { timewarp = 1 });

        Assert.Equal(paid, gift, 6);
        Assert.Equal(before + paid, p.currentMoney, 6);
    }

    [Fact]
    public void GemSinks_SpendTheirGems_OrRefuseWithNothingSpent()
    {
        var (p, economy) = New(money: 10, gems: 25);
        economy.Buy(Table[0]);

        // Costs 20 of the 25 gems and returns the money paid, an hour at 1 a second. With 5 gems
        // left, the next warp returns 0 and the boost, at 10, returns false.
        Assert.Equal(3600, GemSinks.BuyTimeWarp(economy));
        Assert.Equal(5, p.currentGems);
        Assert.Equal(0, GemSinks.BuyTimeWarp(economy));
        Assert.False(GemSinks.BuyBoost(economy, now: 1000));
        Assert.Equal(5, p.currentGems);

        p.currentGems = 20;
        Assert.True(GemSinks.BuyBoost(economy, now: 1000));
        // At 1100 the first boost still runs until 1900, so the second extends it to 2800 and no
        // paid time is lost.
        Assert.True(GemSinks.BuyBoost(economy, now: 1100));     // the second adds after the first
        Assert.Equal(1000 + 2 * 900, p.feature.boostEnds);
        Assert.Equal(3, GemSinks.BoostMultiplier(economy, 2000));
        // The end is exclusive: at 2800 exactly the multiplier is back to 1.
        Assert.Equal(1, GemSinks.BoostMultiplier(economy, 2800));
        Assert.Equal(0, p.currentGems);
    }

    [Theory]
    [InlineData("https://quarn.example/survey", "", "https://quarn.example/survey")]
    [InlineData("", "http://127.0.0.1:5000/", "http://127.0.0.1:5000/")]
    [InlineData("", "file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", "", null)]
    [InlineData("", "not an address", null)]
    [InlineData("", "", null)]
    public void InboxMessage_OpensOnlyAWebAddress(string survey, string link, string? opened)
    {
        var item = new InboxItem { survey_url = survey, link_url = link };

        Assert.Equal(opened, InboxPopup.WebAddressOf(item));
        // The row's action depends on an address being present, while WebAddressOf decides whether
        // it may be opened. So a file address gives the Page action but null as the address to
        // open.
        Assert.Equal(survey.Length > 0 || link.Length > 0 ? InboxRow.Action.Page : InboxRow.Action.Seen, InboxRow.ActionOf(item));
    }

    [Theory]
    [InlineData("quarn://openStore", InboxRow.Action.Store)]
    [InlineData("", InboxRow.Action.Seen)]
    public void InboxMessage_WithoutAGift_StillHasItsAction(string scheme, InboxRow.Action action) =>
        Assert.Equal(action, InboxRow.ActionOf(new InboxItem { url_scheme = scheme }));

    [Fact]
    public void GiftCoins_CountForTheFriendRewardsEvent_UntilTheDayEnds()
    {
        var feature = new FeatureProgress();
        DailyEventCounter.CountGiftCoins(feature, 10, 600.7);
        DailyEventCounter.CountGiftCoins(feature, 10, 500);
        DailyEventCounter.CountGiftCoins(feature, 10, double.NaN);

        // 600.7 + 500 shows as 1100, with the fraction dropped, and the NaN gift adds nothing.
        Assert.Equal(1100, DailyEventCounter.Progress(feature, 10, (int)DailyEventType.FriendRewardsValue));
        Assert.Equal(0, DailyEventCounter.Progress(feature, 11, (int)DailyEventType.FriendRewardsValue));
    }
}
