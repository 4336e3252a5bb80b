namespace Game;

/// <summary>
/// Plays the balance through the game's own rules (<see cref="IdleEconomy"/> over a fresh record), a second a step
/// and without a window: every second the game earns and its managers buy as they do on the game screen, and a
/// player acts on top. What it records shows the pace: when something new happens (a business bought for the first
/// time, a milestone, a reset) and how the income grows.
/// </summary>
public sealed class BalanceModel
{
    /// <summary>Kinds of moments the model records.</summary>
    public enum EventKind
    {
        /// <summary>A business's first level.</summary>
        Unlock,

        /// <summary>A business reached a milestone.</summary>
        Milestone,

        /// <summary>The prestige reset.</summary>
        Prestige,
    }

    /// <summary>How the player plays.</summary>
    public enum Player
    {
        /// <summary>
        /// Looks every second: buys whatever pays itself back soonest counting the wait for it (a level, or the levels
        /// up to the next milestone), hires a manager once it costs no more than a minute of income, and takes the
        /// reset once it at least doubles the lasting multiplier (at +25 % when nothing was worth buying for a minute).
        /// </summary>
        Steady,

        /// <summary>
        /// Lets the managers play: buys every business's first level and hires every manager the money pays for,
        /// looks once a minute to buy as many levels as the money pays for of the two dearest businesses it can, and
        /// takes the reset once it at least doubles the lasting multiplier.
        /// </summary>
        CheckingIn,
    }

    /// <summary>Seconds between two looks of the <see cref="Player.CheckingIn"/> player.</summary>
    public const int CHECK_IN_SECONDS = 60;

    /// <summary>A moment of the run: the second, its kind and the business (0 for a reset).</summary>
    public readonly record struct Moment(double Seconds, EventKind Kind, int BuildingId);

    /// <summary>The state at one second: income per second, money held, player level, investors claimed.</summary>
    public readonly record struct Sample(double Seconds, double Income, double Money, int Level, long Investors);

    private readonly IReadOnlyList<BuildingData> buildings;
    private readonly BalanceData balance;
    private readonly UserProgress progress;
    private readonly IdleEconomy economy;
    private readonly Player player;
    private readonly int[] seen;
    private double lastPurchase;
    private int clock;

    /// <summary>A new player over <paramref name="buildings"/> and <paramref name="balance"/>, with <paramref name="startingMoney"/>.</summary>
    public BalanceModel(IReadOnlyList<BuildingData> buildings, BalanceData balance, double startingMoney, Player player = Player.Steady)
    {
        this.buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        this.balance = balance ?? throw new ArgumentNullException(nameof(balance));
        this.player = player;
        progress = new UserProgress { currentMoney = startingMoney };
        economy = new IdleEconomy(progress, buildings, balance);
        seen = new int[buildings.Count];
        StartingMoney = startingMoney;
    }

    /// <summary>Money at the start.</summary>
    public double StartingMoney { get; }

    /// <summary>The rules played, over the model's own record.</summary>
    public IdleEconomy Economy => economy;

    /// <summary>The moments recorded, in time order.</summary>
    public List<Moment> Moments { get; } = [];

    /// <summary>One sample every <see cref="Run"/> interval.</summary>
    public List<Sample> Samples { get; } = [];

    /// <summary>Player level: business levels owned in all.</summary>
    public int Level => economy.PlayerLevel;

    /// <summary>Income per second now, with the investors' multiplier.</summary>
    public double Income => progress.moneyPerSec;

    /// <summary>Seconds played so far.</summary>
    public int Seconds => clock;

    /// <summary>
    /// Plays <paramref name="seconds"/> more in steps of one second, from where the last run stopped, sampling at
    /// every second of the game that is a multiple of <paramref name="sampleEvery"/>.
    /// </summary>
    public BalanceModel Run(int seconds, int sampleEvery = 10)
    {
        for (int end = clock + seconds; clock < end; clock++)
        {
            int t = clock;
            bool looks = player == Player.Steady || t % CHECK_IN_SECONDS == 0 || economy.Level(buildings[0].id) == 0;
            if (player == Player.Steady)
            {
                HireManagers(t, incomeSeconds: 60);
                BuyWhatPays(t);
            }
            else if (looks)
            {
                CheckIn(t);
            }
            Record(t);
            if (looks)
                Prestige(t);
            if (t % sampleEvery == 0)
                Samples.Add(new Sample(t, Income, progress.currentMoney, Level, progress.feature.investors));
            // a second of the game screen: the income earned and the managers' round
            economy.Advance(1, 1);
            Record(t + 1);
        }
        return this;
    }

    // a business's first level and every milestone since the last look, whoever bought them
    private void Record(double t)
    {
        for (int i = 0; i < buildings.Count; i++)
        {
            int level = economy.Level(buildings[i].id);
            if (level <= seen[i])
                continue;
            if (seen[i] == 0)
                Moments.Add(new Moment(t, EventKind.Unlock, buildings[i].id));
            for (int m = Balance.MilestonesReached(balance, seen[i]); m < Balance.MilestonesReached(balance, level); m++)
                Moments.Add(new Moment(t, EventKind.Milestone, buildings[i].id));
            seen[i] = level;
        }
    }

    private void HireManagers(double t, double incomeSeconds)
    {
        foreach (var b in buildings)
        {
            if (b.managerCost > 0 && b.managerCost <= progress.moneyPerSec * incomeSeconds && economy.HireManager(b, withGems: false))
                lastPurchase = t;
        }
    }

    private void CheckIn(double t)
    {
        foreach (var b in buildings)
        {
            if (economy.Level(b.id) == 0 && economy.Buy(b))
                lastPurchase = t;
        }
        HireManagers(t, double.PositiveInfinity);
        // the two dearest businesses the money pays for, as many levels as it pays for
        foreach (var b in buildings.Reverse().Where(b => economy.CanBuy(b)).Take(2).ToList())
        {
            if (economy.Buy(b, economy.CountFor(b, IdleEconomy.BuyMode.Max)) > 0)
                lastPurchase = t;
        }
    }

    private void BuyWhatPays(double t)
    {
        for (int guard = 0; guard < 10_000; guard++)
        {
            // the best purchase counting the wait for it, and the best one affordable now: the second is taken when
            // it pays for itself before the first could be bought
            var (best, bestCount, bestCost, bestWait) = (-1, 0, 0.0, 0.0);
            var (now, nowCount, nowPayback) = (-1, 0, double.PositiveInfinity);
            double bestScore = double.PositiveInfinity;
            double money = progress.currentMoney, income = progress.moneyPerSec;
            for (int i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                if (!economy.IsUnlocked(b))
                    continue;
                int level = economy.Level(b.id);
                var next = Balance.NextMilestone(balance, level);
                foreach (int count in next == null ? [1] : new[] { 1, next.level - level })
                {
                    double cost = economy.CostOf(b, count);
                    double gain = (Balance.Income(balance, b, level + count) - Balance.Income(balance, b, level)) * economy.LastingMultiplier;
                    if (!(gain > 0))
                        continue;
                    double payback = cost / gain;
                    double wait = cost <= money ? 0 : income > 0 ? (cost - money) / income : double.PositiveInfinity;
                    if (wait + payback < bestScore)
                        (best, bestCount, bestCost, bestWait, bestScore) = (i, count, cost, wait, wait + payback);
                    if (cost <= money && payback < nowPayback)
                        (now, nowCount, nowPayback) = (i, count, payback);
                }
            }
            var (pick, picked) = best >= 0 && bestCost <= money ? (best, bestCount) : now >= 0 && nowPayback < bestWait ? (now, nowCount) : (-1, 0);
            if (pick < 0 || economy.Buy(buildings[pick], picked) == 0)
                return;
            lastPurchase = t;
        }
    }

    private void Prestige(double t)
    {
        long pending = economy.PendingInvestors;
        if (pending <= 0)
            return;
        long owned = progress.feature.investors;
        double gain = Balance.PrestigeMultiplier(balance, owned + pending) / Balance.PrestigeMultiplier(balance, owned);
        // a steady player also resets sooner when nothing has been worth buying for a minute
        bool stuck = player == Player.Steady && gain >= 1.25 && t - lastPurchase >= 60;
        if (gain < 2 && !stuck)
            return;
        economy.Prestige();
        Array.Clear(seen);
        Moments.Add(new Moment(t, EventKind.Prestige, 0));
    }
}
