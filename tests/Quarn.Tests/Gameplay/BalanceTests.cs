using System.Text.Json;
using Game;
using QuarnTests.UI;

namespace QuarnTests.Gameplay;

/// <summary>The economy's formulas, and the shipped balance played by the balance model: the pace of the game.</summary>
public sealed class BalanceTests
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    internal static BuildingData[] ShippedBuildings() =>
        JsonSerializer.Deserialize<BuildingData[]>(File.ReadAllText(Path.Combine(ShippedTemplatesTests.Bundles, "db", "Building.json")), Fields)!;

    internal static BalanceData ShippedBalance() =>
        JsonSerializer.Deserialize<BalanceData>(File.ReadAllText(Path.Combine(ShippedTemplatesTests.Bundles, "db", "Balance.json")), Fields)!;

    private static readonly BuildingData Stand = new() { id = 1, baseCost = 4, baseIncome = 1, costGrowth = 1.07 };

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 10)]
    [InlineData(37, 25)]
    [InlineData(200, 100)]
    public void BulkPrice_IsTheSumOfTheSingleLevels(int level, int count)
    {
        double sum = 0;
        for (int i = 0; i < count; i++)
            sum += Balance.Cost(Stand, level + i, 1);

        Assert.Equal(sum, Balance.Cost(Stand, level, count), sum * 1e-9);
    }

    [Theory]
    [InlineData(0, 3.99, 0)]
    [InlineData(0, 4, 1)]
    [InlineData(0, 55.3, 10)]        // ten levels cost 55.27
    [InlineData(12, 1e6, -1)]
    [InlineData(300, 1e15, -1)]
    [InlineData(0, double.NaN, 0)]
    [InlineData(0, double.PositiveInfinity, 0)]
    public void MaxAffordable_IsTheMostLevelsTheMoneyPaysFor(int level, double money, int expected)
    {
        int n = Balance.MaxAffordable(Stand, level, money);

        if (expected >= 0)
            Assert.Equal(expected, n);
        Assert.True(Balance.Cost(Stand, level, n) <= money || n == 0);
        if (double.IsFinite(money))
            Assert.True(Balance.Cost(Stand, level, n + 1) > money);
    }

    [Theory]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(25, 4)]
    [InlineData(99, 8)]
    [InlineData(100, 16)]
    public void Milestones_MultiplyTheIncomeFromTheirLevelOn(int level, double multiplier)
    {
        var balance = BalanceData.Default;

        Assert.Equal(multiplier, Balance.MilestoneMultiplier(balance, level));
        Assert.Equal(Stand.baseIncome * level * multiplier, Balance.Income(balance, Stand, level));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(999_999, 0)]
    [InlineData(1_000_000, 1)]
    [InlineData(4_000_000, 2)]
    [InlineData(99_000_000, 9)]
    [InlineData(-5, 0)]
    public void Investors_GrowWithTheSquareRootOfTheEarnings(double lifetime, long investors)
    {
        var balance = new BalanceData { prestigeUnit = 1e6, prestigeBonus = 0.1 };

        Assert.Equal(investors, Balance.PrestigePoints(balance, lifetime));
        Assert.Equal(1 + 0.1 * investors, Balance.PrestigeMultiplier(balance, investors), 9);
    }

    [Fact]
    public void ShippedTable_HasTenBusinesses_EachDearerAndOpeningLater_AndThePlayerCanBuyTheFirstAtOnce()
    {
        var buildings = ShippedBuildings();

        Assert.True(buildings.Length >= 10);
        Assert.Equal(0, buildings[0].unlockLevel);
        Assert.True(buildings[0].baseCost <= Game.IdleEconomy.STARTING_MONEY);
        for (int i = 1; i < buildings.Length; i++)
        {
            Assert.True(buildings[i].baseCost > buildings[i - 1].baseCost, $"business {buildings[i].id} is not dearer");
            Assert.True(buildings[i].unlockLevel > buildings[i - 1].unlockLevel, $"business {buildings[i].id} does not open later");
            Assert.True(buildings[i].managerCost > 0 || buildings[i].managerGems > 0, $"business {buildings[i].id} has no manager");
        }
    }

    // the pace of the shipped balance played through the game's own rules (the managers buying every second as on the
    // game screen) by each kind of player: the reset each should have taken by then
    [Theory]
    [InlineData(BalanceModel.Player.Steady, 30 * 60)]
    [InlineData(BalanceModel.Player.CheckingIn, 45 * 60)]
    public void ShippedBalance_PlayedForThreeHours_ShowsSomethingNewEveryTwoMinutes_AndKeepsGrowingWithoutRunningAway(BalanceModel.Player player, int firstResetBy)
    {
        var buildings = ShippedBuildings();
        var model = new BalanceModel(buildings, ShippedBalance(), Game.IdleEconomy.STARTING_MONEY, player).Run(3 * 3600, 10);

        // the first purchase at once, then an unlock, milestone or reset at least every two minutes for half an hour
        Assert.Equal(0, model.Moments[0].Seconds);
        double last = 0;
        foreach (var moment in model.Moments.TakeWhile(m => m.Seconds <= 1800).Append(new BalanceModel.Moment(1800, BalanceModel.EventKind.Unlock, 0)))
        {
            Assert.True(moment.Seconds - last <= 120, $"nothing new between {last} s and {moment.Seconds} s");
            last = moment.Seconds;
        }
        Assert.Equal(buildings.Length, model.Moments.Where(m => m.Kind == BalanceModel.EventKind.Unlock && m.Seconds <= 1800).Select(m => m.BuildingId).Distinct().Count());
        Assert.Contains(model.Moments, m => m.Kind == BalanceModel.EventKind.Prestige && m.Seconds <= firstResetBy);
        Assert.Contains(buildings, b => model.Economy.HasManager(b));
        // the best income of each half hour at least doubles the one before, to the third hour, and never leaps by
        // more than ten thousand times (money that compounds faster uses the progression up in minutes)
        double previous = 0;
        for (int window = 0; window < 6; window++)
        {
            double peak = model.Samples.Where(s => s.Seconds >= window * 1800 && s.Seconds < (window + 1) * 1800).Max(s => s.Income);
            Assert.True(peak >= 2 * previous, $"the income flattens in half hour {window + 1}: {peak:E2} after {previous:E2}");
            Assert.True(window == 0 || peak <= 1e4 * previous, $"the income runs away in half hour {window + 1}: {peak:E2} after {previous:E2}");
            previous = peak;
        }
    }

    [Fact]
    public void ShippedBalance_FirstTenMinutesCheckingIn_WithAnHoursGiftOnTheWay_EarnAFirstInvestor()
    {
        // the window's play-through: a player who looks once a minute and lets the managers buy, given the inbox's
        // one-hour time warp at four minutes, can take a first reset at ten
        var model = new BalanceModel(ShippedBuildings(), ShippedBalance(), Game.IdleEconomy.STARTING_MONEY, BalanceModel.Player.CheckingIn).Run(240);
        double warp = model.Economy.TimeWarp(3600);
        model.Run(360);

        Assert.True(warp > 0);
        Assert.Equal(600, model.Seconds);
        Assert.True(model.Economy.PendingInvestors > 0, $"no investor after ten minutes ({model.Economy.Progress.lifetimeEarning:E2} earned)");
        Assert.DoesNotContain(model.Moments, m => m.Kind == BalanceModel.EventKind.Prestige);
    }
}
