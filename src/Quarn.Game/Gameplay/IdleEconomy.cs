namespace Game;

/// <summary>
/// The sample game's rules over the player record: businesses bought and upgraded with money (one level, ten, or as
/// many as the money pays for), milestones that multiply a business's income at set levels, managers that buy a
/// business's levels by themselves at a steady pace, the prestige reset that trades the businesses for investors who
/// raise every income for good, the VIP pass's lasting multiplier, and money earned over time and while away, up to a
/// cap.
/// <see cref="UserProgress.moneyPerSec"/> is the rate with every lasting multiplier; passing boosts (the ad
/// multiplier, the gem speed-up) are applied by the caller of <see cref="Earn"/> and <see cref="Advance"/>.
/// </summary>
public sealed class IdleEconomy
{
    /// <summary>How much dearer each level is than the one before, for a business row that sets no growth of its own.</summary>
    public const double COST_GROWTH = Balance.DEFAULT_COST_GROWTH;

    /// <summary>Seconds of absence paid out when the record sets no cap of its own (two hours).</summary>
    public const int DEFAULT_OFFLINE_CAP = 2 * 3600;

    /// <summary>Money a new player starts with: enough for the first business.</summary>
    public const double STARTING_MONEY = 10;

    /// <summary>Gems a new player starts with.</summary>
    public const int STARTING_GEMS = 10;

    /// <summary>Income multiplier while the ad multiplier runs.</summary>
    public const double AD_MULTIPLIER = 2;

    /// <summary>How many levels a buy takes.</summary>
    public enum BuyMode
    {
        /// <summary>One level.</summary>
        One = 0,

        /// <summary>Ten levels.</summary>
        Ten = 1,

        /// <summary>As many as the money pays for (at least one).</summary>
        Max = 2,
    }

    /// <summary>Most rounds of the managers one call of <see cref="Advance"/> runs (an hour of them at one a second).</summary>
    public const int MAX_MANAGER_ROUNDS = 3600;

    private readonly UserProgress progress;
    private readonly IReadOnlyList<BuildingData> buildings;
    private double managerClock;

    /// <summary>Rules for <paramref name="progress"/> over the business table <paramref name="buildings"/> and <paramref name="balance"/> (the default balance when none).</summary>
    public IdleEconomy(UserProgress progress, IReadOnlyList<BuildingData> buildings, BalanceData? balance = null)
    {
        this.progress = progress ?? throw new ArgumentNullException(nameof(progress));
        this.buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        BalanceData = balance ?? BalanceData.Default;
        progress.feature.buildings ??= [];
        Recompute();
    }

    /// <summary>The businesses, in table order.</summary>
    public IReadOnlyList<BuildingData> Buildings => buildings;

    /// <summary>Milestones, prestige, gem prices and the pass's perks.</summary>
    public BalanceData BalanceData { get; }

    /// <summary>The record played.</summary>
    public UserProgress Progress => progress;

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

    private BuildingProgress? Entry(int id)
    {
        foreach (var b in progress.feature.buildings)
        {
            if (b != null && b.id == id)
                return b;
        }
        return null;
    }

    private BuildingProgress EntryOrNew(int id)
    {
        var entry = Entry(id);
        if (entry == null)
        {
            entry = new BuildingProgress { id = id };
            progress.feature.buildings = [.. progress.feature.buildings, entry];
        }
        return entry;
    }

    /// <summary>Levels bought in <paramref name="id"/>.</summary>
    public int Level(int id) => Math.Max(0, Entry(id)?.level ?? 0);

    /// <summary>Levels of all businesses together.</summary>
    public int TotalLevels()
    {
        int total = 0;
        foreach (var b in progress.feature.buildings)
            total += b == null ? 0 : Math.Max(0, b.level);
        return total;
    }

    /// <summary>The player's level: business levels owned in all, the number the cloud-save list shows too.</summary>
    public int PlayerLevel => TotalLevels();

    /// <summary>Price of the next level of <paramref name="building"/>.</summary>
    public double CostOf(BuildingData building) => CostOf(building, 1);

    /// <summary>Price of the next <paramref name="count"/> levels of <paramref name="building"/>.</summary>
    public double CostOf(BuildingData building, int count) => Balance.Cost(building, Level(building.id), count);

    /// <summary>Levels a buy in <paramref name="mode"/> takes: 1, 10, or as many as affordable (at least 1, to show a price).</summary>
    public int CountFor(BuildingData building, BuyMode mode) => mode switch
    {
        BuyMode.Ten => 10,
        BuyMode.Max => Math.Max(1, Balance.MaxAffordable(building, Level(building.id), progress.currentMoney)),
        _ => 1,
    };

    /// <summary>True once the player level reaches <paramref name="building"/>'s unlock level.</summary>
    public bool IsUnlocked(BuildingData building) => PlayerLevel >= building.unlockLevel;

    /// <summary>True when <paramref name="building"/> is unlocked and its next level affordable.</summary>
    public bool CanBuy(BuildingData building) => CanBuy(building, 1);

    /// <summary>True when <paramref name="building"/> is unlocked and <paramref name="count"/> levels affordable.</summary>
    public bool CanBuy(BuildingData building, int count) =>
        count > 0 && IsUnlocked(building) && progress.currentMoney >= CostOf(building, count);

    /// <summary>Buys the next level of <paramref name="building"/>; false (and nothing spent) when it cannot.</summary>
    public bool Buy(BuildingData building) => Buy(building, 1) == 1;

    /// <summary>Buys <paramref name="count"/> levels of <paramref name="building"/> at once; the levels bought (0, and nothing spent, when it cannot).</summary>
    public int Buy(BuildingData building, int count)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (!CanBuy(building, count))
            return 0;
        progress.currentMoney -= CostOf(building, count);
        var entry = EntryOrNew(building.id);
        entry.level = Math.Max(0, entry.level) + count;
        Recompute();
        return count;
    }

    /// <summary>Income of <paramref name="building"/> per second now, with the lasting multipliers.</summary>
    public double IncomeOf(BuildingData building) => Balance.Income(BalanceData, building, Level(building.id)) * LastingMultiplier;

    /// <summary>What one more level of <paramref name="building"/> adds per second, with the lasting multipliers.</summary>
    public double IncomeOfNextLevel(BuildingData building)
    {
        int level = Level(building.id);
        return (Balance.Income(BalanceData, building, level + 1) - Balance.Income(BalanceData, building, level)) * LastingMultiplier;
    }

    /// <summary>The next milestone of <paramref name="building"/>; none past the last.</summary>
    public MilestoneData? NextMilestone(BuildingData building) => Balance.NextMilestone(BalanceData, Level(building.id));

    /// <summary>Milestones <paramref name="building"/> has reached.</summary>
    public int MilestonesReached(BuildingData building) => Balance.MilestonesReached(BalanceData, Level(building.id));

    /// <summary>True when <paramref name="building"/> has a manager.</summary>
    public bool HasManager(BuildingData building) => Entry(building.id)?.manager == true;

    /// <summary>True when a manager for <paramref name="building"/> can be hired now, for gems or for money.</summary>
    public bool CanHireManager(BuildingData building, bool withGems) =>
        !HasManager(building) && Level(building.id) > 0 &&
        (withGems ? building.managerGems > 0 && progress.currentGems >= building.managerGems
                  : building.managerCost > 0 && progress.currentMoney >= building.managerCost);

    /// <summary>Hires the manager of <paramref name="building"/>, paying in gems or money; false (nothing paid) when it cannot.</summary>
    public bool HireManager(BuildingData building, bool withGems)
    {
        ArgumentNullException.ThrowIfNull(building);
        if (!CanHireManager(building, withGems))
            return false;
        if (withGems)
            progress.currentGems -= building.managerGems;
        else
            progress.currentMoney -= building.managerCost;
        EntryOrNew(building.id).manager = true;
        return true;
    }

    /// <summary>
    /// One round of the managers: each buys one level of its business when that level costs no more than
    /// <see cref="BalanceData.managerShare"/> of the money held; answers the businesses that gained a level (empty
    /// when none). One level a round keeps the pace a player can follow, and the share leaves money for the player's
    /// own choices: a manager never spends the wallet on a level the player is saving past.
    /// </summary>
    public List<BuildingData> RunManagers()
    {
        var bought = new List<BuildingData>();
        foreach (var building in buildings)
        {
            if (ManagerBuys(building))
                bought.Add(building);
        }
        return bought;
    }

    // a manager's level of its business in this round, when the round allows one
    private bool ManagerBuys(BuildingData building) =>
        HasManager(building) && IsUnlocked(building) &&
        CostOf(building) <= progress.currentMoney * Math.Clamp(BalanceData.managerShare, 0, 1) && Buy(building, 1) == 1;

    /// <summary>Seconds between two rounds of the managers: the balance's, or one second when it sets none.</summary>
    public double ManagerSeconds => BalanceData.managerSeconds > 0 ? BalanceData.managerSeconds : 1;

    /// <summary>
    /// Plays <paramref name="seconds"/> of the game: the income times <paramref name="multiplier"/> is earned, and a
    /// round of the managers runs at every <see cref="ManagerSeconds"/> of it, in order, so that one long step plays as
    /// the same seconds in short steps would. Answers the levels the managers bought (it runs every frame: no list).
    /// At most <see cref="MAX_MANAGER_ROUNDS"/> rounds a call; the rest of a longer step is only earned.
    /// </summary>
    public int Advance(double seconds, double multiplier)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
            return 0;
        int bought = 0;
        double interval = ManagerSeconds;
        // frames of a float length add up a hair short of a whole round: that hair still ends the round
        double slack = interval * 1e-9;
        for (int round = 0; round < MAX_MANAGER_ROUNDS && managerClock + seconds >= interval - slack; round++)
        {
            double step = Math.Min(seconds, Math.Max(0, interval - managerClock));
            Earn(step, multiplier);
            seconds -= step;
            managerClock = 0;
            foreach (var building in buildings)
            {
                if (ManagerBuys(building))
                    bought++;
            }
        }
        Earn(seconds, multiplier);
        managerClock = Math.Min(interval, managerClock + seconds);
        if (managerClock >= interval)
            managerClock = 0;
        return bought;
    }

    /// <summary>Investors every earning so far has earned, less those claimed: what a reset would give now.</summary>
    public long PendingInvestors => Math.Max(0, Balance.PrestigePoints(BalanceData, progress.lifetimeEarning) - progress.feature.investors);

    /// <summary>Lifetime earnings at which the next investor is earned.</summary>
    public double NextInvestorAt
    {
        get
        {
            double n = Balance.PrestigePoints(BalanceData, progress.lifetimeEarning) + 1;
            return n * n * BalanceData.prestigeUnit;
        }
    }

    /// <summary>
    /// The prestige reset: the pending investors are claimed, and the businesses' levels and the money start again
    /// (the managers stay). False, with nothing changed, when no investor is pending.
    /// </summary>
    public bool Prestige()
    {
        long pending = PendingInvestors;
        if (pending <= 0)
            return false;
        var feature = progress.feature;
        feature.investors += pending;
        feature.prestiges++;
        foreach (var b in feature.buildings)
        {
            if (b != null)
                b.level = 0;
        }
        progress.currentMoney = STARTING_MONEY;
        Recompute();
        return true;
    }

    /// <summary>The lasting income multiplier: the investors' and the VIP pass's.</summary>
    public double LastingMultiplier =>
        Balance.PrestigeMultiplier(BalanceData, progress.feature.investors) * (progress.feature.subscribed ? Math.Max(1, BalanceData.vipMultiplier) : 1);

    /// <summary>Adds what <paramref name="seconds"/> of play earn at the current rate, times <paramref name="multiplier"/>.</summary>
    public double Earn(double seconds, double multiplier)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
            return 0;
        return Add(progress.moneyPerSec * seconds * multiplier);
    }

    /// <summary>A tap on the coin: one coin, or a tenth of a second's income when that is more.</summary>
    public double Tap() => Add(Math.Max(1, progress.moneyPerSec * 0.1));

    /// <summary>
    /// Pays <paramref name="seconds"/> of income at once. With no income yet it pays at the first business's one-level
    /// rate, so that a time warp given before the first purchase is worth something.
    /// </summary>
    public double TimeWarp(double seconds)
    {
        if (!(seconds > 0) || !double.IsFinite(seconds))
            return 0;
        double rate = progress.moneyPerSec;
        if (!(rate > 0) && buildings.Count > 0)
            rate = buildings[0].baseIncome * LastingMultiplier;
        return Add(rate * seconds);
    }

    /// <summary>Seconds of absence that are paid out: the record's cap (or <see cref="DEFAULT_OFFLINE_CAP"/>), longer with the VIP pass.</summary>
    public int OfflineCap
    {
        get
        {
            int cap = progress.buff.offlineEarningDurationCap > 0 ? progress.buff.offlineEarningDurationCap : DEFAULT_OFFLINE_CAP;
            return progress.feature.subscribed ? Math.Max(cap, BalanceData.vipOfflineCap) : cap;
        }
    }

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
            rate += Balance.Income(BalanceData, building, Level(building.id));
        progress.moneyPerSec = rate * LastingMultiplier;
    }
}
