namespace Game;

/// <summary>
/// Plays the balance as a steady player would, without a window or a clock: every second it earns, buys whatever
/// pays itself back soonest (a level, or the levels up to the next milestone) and takes the prestige reset once it
/// at least doubles the lasting multiplier. What it records shows the pace: when something new happens (a business
/// bought for the first time, a milestone, a reset) and how the income grows.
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

    /// <summary>A moment of the run: the second, its kind and the business (0 for a reset).</summary>
    public readonly record struct Moment(double Seconds, EventKind Kind, int BuildingId);

    /// <summary>The state at one second: income per second, money held, player level, investors claimed.</summary>
    public readonly record struct Sample(double Seconds, double Income, double Money, int Level, long Investors);

    private readonly IReadOnlyList<BuildingData> buildings;
    private readonly BalanceData balance;
    private readonly int[] levels;
    private double money;
    private double lifetime;
    private long investors;
    private double lastPurchase;

    /// <summary>A new player over <paramref name="buildings"/> and <paramref name="balance"/>, with <paramref name="startingMoney"/>.</summary>
    public BalanceModel(IReadOnlyList<BuildingData> buildings, BalanceData balance, double startingMoney)
    {
        this.buildings = buildings ?? throw new ArgumentNullException(nameof(buildings));
        this.balance = balance ?? throw new ArgumentNullException(nameof(balance));
        levels = new int[buildings.Count];
        money = startingMoney;
        StartingMoney = startingMoney;
    }

    /// <summary>Money at the start and after each reset.</summary>
    public double StartingMoney { get; }

    /// <summary>The moments recorded, in time order.</summary>
    public List<Moment> Moments { get; } = [];

    /// <summary>One sample every <see cref="Run"/> interval.</summary>
    public List<Sample> Samples { get; } = [];

    /// <summary>Player level: business levels owned in all.</summary>
    public int Level => levels.Sum();

    /// <summary>Income per second now, with the investors' multiplier.</summary>
    public double Income
    {
        get
        {
            double rate = 0;
            for (int i = 0; i < buildings.Count; i++)
                rate += Balance.Income(balance, buildings[i], levels[i]);
            return rate * Balance.PrestigeMultiplier(balance, investors);
        }
    }

    /// <summary>Plays <paramref name="seconds"/> in steps of one second, sampling every <paramref name="sampleEvery"/> seconds.</summary>
    public BalanceModel Run(int seconds, int sampleEvery = 10)
    {
        for (int t = 0; t <= seconds; t++)
        {
            BuyWhatPays(t);
            Prestige(t);
            if (t % sampleEvery == 0)
                Samples.Add(new Sample(t, Income, money, Level, investors));
            double earned = Income;
            money += earned;
            lifetime += earned;
        }
        return this;
    }

    private void BuyWhatPays(double t)
    {
        for (int guard = 0; guard < 10_000; guard++)
        {
            // the best purchase counting the wait for it, and the best one affordable now: the second is taken when
            // it pays for itself before the first could be bought
            var (best, bestCount, bestCost, bestWait) = (-1, 0, 0.0, 0.0);
            var (now, nowCount, nowCost) = (-1, 0, 0.0);
            double bestScore = double.PositiveInfinity, nowPayback = double.PositiveInfinity;
            double income = Income;
            for (int i = 0; i < buildings.Count; i++)
            {
                var b = buildings[i];
                if (Level < b.unlockLevel)
                    continue;
                var next = Balance.NextMilestone(balance, levels[i]);
                foreach (int count in next == null ? [1] : new[] { 1, next.level - levels[i] })
                {
                    double cost = Balance.Cost(b, levels[i], count);
                    double gain = (Balance.Income(balance, b, levels[i] + count) - Balance.Income(balance, b, levels[i])) * Balance.PrestigeMultiplier(balance, investors);
                    if (!(gain > 0))
                        continue;
                    double payback = cost / gain;
                    double wait = cost <= money ? 0 : income > 0 ? (cost - money) / income : double.PositiveInfinity;
                    if (wait + payback < bestScore)
                        (best, bestCount, bestCost, bestWait, bestScore) = (i, count, cost, wait, wait + payback);
                    if (cost <= money && payback < nowPayback)
                        (now, nowCount, nowCost, nowPayback) = (i, count, cost, payback);
                }
            }
            if (best >= 0 && bestCost <= money)
                Buy(t, best, bestCount, bestCost);
            else if (now >= 0 && nowPayback < bestWait)
                Buy(t, now, nowCount, nowCost);
            else
                return;
        }
    }

    private void Buy(double t, int index, int count, double cost)
    {
        lastPurchase = t;
        money -= cost;
        int before = levels[index];
        levels[index] += count;
        if (before == 0)
            Moments.Add(new Moment(t, EventKind.Unlock, buildings[index].id));
        for (int m = Balance.MilestonesReached(balance, before); m < Balance.MilestonesReached(balance, levels[index]); m++)
            Moments.Add(new Moment(t, EventKind.Milestone, buildings[index].id));
    }

    private void Prestige(double t)
    {
        long pending = Balance.PrestigePoints(balance, lifetime) - investors;
        if (pending <= 0)
            return;
        // a player resets once it doubles the multiplier, or sooner when nothing has been worth buying for a minute
        double gain = Balance.PrestigeMultiplier(balance, investors + pending) / Balance.PrestigeMultiplier(balance, investors);
        if (gain < 2 && (gain < 1.25 || t - lastPurchase < 60))
            return;
        investors += pending;
        Array.Clear(levels);
        money = StartingMoney;
        Moments.Add(new Moment(t, EventKind.Prestige, 0));
    }
}
