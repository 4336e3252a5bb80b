/*
 * Checks the money rules of IdleEconomy on a bare UserProgress and a table of two businesses, then
 * the text cache that shows the money. The economy works directly on the record it is given: the
 * tests change the record, build or call the economy, and read the record back. Its constructor
 * derives the rate from the levels, so tests that set levels by hand build a new economy
 * afterwards. The MoneyText tests stand apart and need no record.
 */
using Game;

namespace QuarnTests.Gameplay;

public sealed class IdleEconomyTests
{
    /// <summary>
    /// Neither row sets a cost growth, so the prices below rise by the default 1.15 a level. The
    /// table is shared between the tests and is read, not changed; the records are made anew by
    /// New.
    /// </summary>
    private static readonly BuildingData[] Table =
    [
        new() { id = 1, name = "Stand", baseCost = 4, baseIncome = 1, unlockLevel = 0 },
        new() { id = 2, name = "Cart", baseCost = 60, baseIncome = 12, unlockLevel = 2 },
    ];

    private static (UserProgress Progress, IdleEconomy Economy) New(double money = 0)
    {
        var progress = new UserProgress { currentMoney = money };
        return (progress, new IdleEconomy(progress, Table));
    }

    [Fact]
    public void Buying_SpendsThePrice_RaisesTheRate_AndMakesTheNextLevelDearer()
    {
        var (p, economy) = New(money: 100);

        Assert.True(economy.Buy(Table[0]));
        Assert.True(economy.Buy(Table[0]));

        // The second level costs 4 x 1.15 = 4.60, so 100 becomes 91.40, and the third would cost
        // 5.29.
        Assert.Equal(100 - 4 - 4 * 1.15, p.currentMoney, 9);
        Assert.Equal(2, p.moneyPerSec);
        Assert.Equal(4 * 1.15 * 1.15, economy.CostOf(Table[0]), 9);
        // Both purchases land in one entry for the business; a second entry with the same id would
        // fail here.
        Assert.Equal([new BuildingProgress { id = 1, level = 2 }], p.feature.buildings, (a, b) => a.id == b.id && a.level == b.level);
    }

    [Theory]
    [InlineData(3.99, 0, false)]   // one short of the price
    [InlineData(1000, 0, false)]   // the cart needs two levels owned first
    [InlineData(1000, 2, true)]
    public void Cart_CanBeBoughtOnlyWhenUnlockedAndAffordable(double money, int standLevels, bool expected)
    {
        var (p, economy) = New(money: 1000);
        for (int i = 0; i < standLevels; i++)
            Assert.True(economy.Buy(Table[0]));
        // The stands are bought with the first 1000, then the money is set for the cart alone. A
        // row amount under 100 stands for a cent less than the cart's price, 59.99.
        p.currentMoney = money < 100 ? Table[1].baseCost - 0.01 : money;
        double before = p.currentMoney;

        Assert.Equal(expected, economy.Buy(Table[1]));
        // The price is still 60 after two stands, so growth follows the business's own level and
        // not the levels owned in all. A refusal leaves the money untouched.
        Assert.Equal(expected ? before - 60 : before, p.currentMoney, 9);
    }

    [Theory]
    [InlineData(30, 0, 30 * 12)]
    [InlineData(10 * 3600, 0, IdleEconomy.DEFAULT_OFFLINE_CAP * 12)]   // two hours at most by default
    [InlineData(10 * 3600, 600, 600 * 12)]                             // the record's own cap wins
    [InlineData(-500, 0, 0)]                                           // a clock that went back pays nothing
    public void TimeAway_PaysTheRate_UpToTheCap(long away, int cap, double expected)
    {
        var (p, economy) = New();
        p.feature.buildings = [new BuildingProgress { id = 2, level = 1 }];
        p.buff.offlineEarningDurationCap = cap;
        // Built again because the levels were set after the first economy had derived its rate.
        // One cart then earns 12 a second, so 30 seconds away pay 360.
        economy = new IdleEconomy(p, Table);

        Assert.Equal(expected, economy.OfflineEarnings(away));
    }

    [Fact]
    public void Earning_AddsToMoneyAndLifetime_TimesTheMultiplier_AndRejectsNonsense()
    {
        var (p, economy) = New();
        p.feature.buildings = [new BuildingProgress { id = 1, level = 3 }];
        economy = new IdleEconomy(p, Table);

        // Three stands for 2 seconds earn 6, doubled to 12. The two calls after it must change
        // nothing: one NaN added to the money would leave it NaN for good.
        economy.Earn(2, IdleEconomy.AD_MULTIPLIER);
        economy.Earn(double.NaN, 1);
        economy.Earn(-1, 1);

        Assert.Equal(12, p.currentMoney);
        Assert.Equal(12, p.lifetimeEarning);
    }

    [Fact]
    public void StartingGrant_GoesToANewPlayerOnce()
    {
        var (p, economy) = New();

        // The second call returns false, and the totals below hold one grant, not two.
        Assert.True(economy.GiveStartingGrant());
        Assert.False(economy.GiveStartingGrant());

        Assert.Equal(IdleEconomy.STARTING_MONEY, p.currentMoney);
        Assert.Equal(IdleEconomy.STARTING_GEMS, p.currentGems);
    }

    [Fact]
    public void Rate_IsDerivedFromTheLevels_NotTrustedFromTheRecord()
    {
        var p = new UserProgress { moneyPerSec = 1e12 };
        // The stored rate of 1e12 is overwritten by 2 from the stand's two levels. The null entry
        // is skipped, and id 99, which is not in the table, earns nothing though its 5 levels
        // still count in the total of 7.
        p.feature.buildings = [new BuildingProgress { id = 1, level = 2 }, null!, new BuildingProgress { id = 99, level = 5 }];

        var economy = new IdleEconomy(p, Table);

        Assert.Equal(2, p.moneyPerSec);
        Assert.Equal(7, economy.TotalLevels());
    }

    [Theory]
    [InlineData(999.4, 999.45)]
    [InlineData(999.4, 999.6)]       // "999" to "1,000"
    [InlineData(1_234_560, 1_234_561)]
    [InlineData(1_234_560, 1_244_560)]
    [InlineData(-20.2, -20.4)]
    [InlineData(0, 0.4)]
    public void MoneyText_IsRemadeExactlyWhenWhatItShowsChanges(double first, double second)
    {
        var text = new MoneyText();
        // The first Set reports a change even for 0, because no text has been made yet.
        Assert.True(text.Set(first));

        bool changed = text.Set(second);

        // FormatMoney is the measure: 1,234,560 and 1,234,561 both read "1.23M" and report no
        // change, while 1,244,560 reads differently and must.
        Assert.Equal(StringUtil.FormatMoney(first, true) != StringUtil.FormatMoney(second, true), changed);
        Assert.Equal(StringUtil.FormatMoney(second, true), text.Text);
    }

    [Fact]
    public void MoneyText_TickingWithoutAVisibleChange_AllocatesNothing()
    {
        var text = new MoneyText();
        text.Set(1_234_567.0);
        string made = text.Text;
        text.Set(1_234_567.4); // warm: the same "1.23M"

        // Counted for this thread alone, so tests running on other threads can't disturb the
        // figure. The Set call above has already done any first-call work.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The last frame reaches 1,234,567 + 399.6, still well inside the same shown text.
        for (int frame = 0; frame < 1000; frame++)
            text.Set(1_234_567.0 + frame * 0.4); // still "1.23M"
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The very same string object must be kept; an equal one made anew would be an allocation.
        Assert.Same(made, text.Text);
    }
}
