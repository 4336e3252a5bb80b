namespace Game;

/// <summary>
/// The sample game's rules over the player record: businesses bought and upgraded with money, each level raising
/// <see cref="UserProgress.moneyPerSec"/> by its business's income while its price grows; money earned over time
/// (twice as much while the ad multiplier runs) and while away, up to a cap.
/// </summary>
public sealed class IdleEconomy
{
    /// <summary>How much dearer each level is than the one before.</summary>
    public const double COST_GROWTH = 1.15;

    /// <summary>Seconds of absence paid out when the record sets no cap of its own (two hours).</summary>
    public const int DEFAULT_OFFLINE_CAP = 2 * 3600;

    /// <summary>Money a new player starts with: enough for the first business.</summary>
    public const double STARTING_MONEY = 10;

    /// <summary>Gems a new player starts with.</summary>
    public const int STARTING_GEMS = 10;

    /// <summary>Income multiplier while the ad multiplier runs.</summary>
    public const double AD_MULTIPLIER = 2;

    private readonly UserProgress progress;
    private readonly IReadOnlyList<BuildingData> buildings;

    /// <summary>Rules for <paramref name="progress"/> over the business table <paramref name="buildings"/>.</summary>
    public IdleEconomy(UserProgress progress, IReadOnlyList<BuildingData> buildings)
    {
        this.progress = progress ?? throw new ArgumentNullException(nameof(progress));
        this.buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        progress.feature.buildings ??= [];
        Recompute();
    }

    /// <summary>The businesses, in table order.</summary>
    public IReadOnlyList<BuildingData> Buildings => buildings;

    /// <summary>Gives a player who has never earned anything the starting money and gems; true when it did.</summary>
    public bool GiveStartingGrant()
    {
        if (progress.lifetimeEarning > 0 || progress.currentMoney > 0 || TotalLevels() > 0 || progress.gemsFromInitial > 0)
            return false;
        progress.currentMoney = STARTING_MONEY;
        progress.currentGems += STARTING_GEMS;
        progress.gemsFromInitial = STARTING_GEMS;
        return true;
    }

    /// <summary>Levels bought in <paramref name="id"/>.</summary>
    public int Level(int id)
    {
        foreach (var b in progress.feature.buildings)
        {
            if (b != null && b.id == id)
                return Math.Max(0, b.level);
        }
        return 0;
    }

    /// <summary>Levels of all businesses together.</summary>
    public int TotalLevels()
    {
        int total = 0;
        foreach (var b in progress.feature.buildings)
            total += b == null ? 0 : Math.Max(0, b.level);
        return total;
    }

    /// <summary>Price of the next level of <paramref name="building"/>.</summary>
    public double CostOf(BuildingData building) => building.baseCost * Math.Pow(COST_GROWTH, Level(building.id));

    /// <summary>True once enough levels are owned to buy <paramref name="building"/>.</summary>
    public bool IsUnlocked(BuildingData building) => TotalLevels() + 1 >= building.unlockLevel;

    /// <summary>True when <paramref name="building"/> is unlocked and its next level affordable.</summary>
    public bool CanBuy(BuildingData building) => IsUnlocked(building) && progress.currentMoney >= CostOf(building);

    /// <summary>Buys the next level of <paramref name="building"/>; false (and nothing spent) when it cannot.</summary>
    public bool Buy(BuildingData building)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (!CanBuy(building))
            return false;
        progress.currentMoney -= CostOf(building);
        var entry = Array.Find(progress.feature.buildings, b => b != null && b.id == building.id);
        if (entry == null)
        {
            entry = new BuildingProgress { id = building.id };
            progress.feature.buildings = [.. progress.feature.buildings, entry];
        }
        entry.level = Math.Max(0, entry.level) + 1;
        Recompute();
        return true;
    }

    /// <summary>Adds what <paramref name="seconds"/> of play earn at the current rate, times <paramref name="multiplier"/>.</summary>
    public double Earn(double seconds, double multiplier)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
            return 0;
        return Add(progress.moneyPerSec * seconds * multiplier);
    }

    /// <summary>A tap on the coin: one coin, or a tenth of a second's income when that is more.</summary>
    public double Tap() => Add(Math.Max(1, progress.moneyPerSec * 0.1));

    /// <summary>Seconds of absence that are paid out: the record's cap, or <see cref="DEFAULT_OFFLINE_CAP"/> when it sets none.</summary>
    public int OfflineCap => progress.buff.offlineEarningDurationCap > 0 ? progress.buff.offlineEarningDurationCap : DEFAULT_OFFLINE_CAP;

    /// <summary>What <paramref name="awaySeconds"/> away earn at the current rate, up to <see cref="OfflineCap"/>; not yet added.</summary>
    public double OfflineEarnings(long awaySeconds) =>
        awaySeconds <= 0 ? 0 : progress.moneyPerSec * Math.Min(awaySeconds, OfflineCap);

    /// <summary>Adds <paramref name="amount"/> to the money held and earned; what was added.</summary>
    public double Add(double amount)
    {
        if (!(amount > 0) || !double.IsFinite(amount))
            return 0;
        progress.currentMoney += amount;
        progress.lifetimeEarning += amount;
        return amount;
    }

    /// <summary>
    /// Derives the rate from the levels again; called after the record was replaced in place (a restored save).
    /// Derived, so that a record edited by hand or by an old build cannot disagree with its levels.
    /// </summary>
    public void Recompute()
    {
        double rate = 0;
        foreach (var building in buildings)
            rate += building.baseIncome * Level(building.id);
        progress.moneyPerSec = rate;
    }
}
