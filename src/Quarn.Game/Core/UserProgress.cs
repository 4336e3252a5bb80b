namespace Game;

/// <summary>The player's game progress: the economy's slots and the clock's saved state.</summary>
public class UserProgress
{
    /// <summary>Per-feature progress.</summary>
    public FeatureProgress feature = new();

    /// <summary>Player settings.</summary>
    public SettingProgress setting = new();

    /// <summary>Timed buffs.</summary>
    public BuffProgress buff = new();

    /// <summary>Money earned in all.</summary>
    public double lifetimeEarning;

    /// <summary>Money held.</summary>
    public double currentMoney;

    /// <summary>Gems held.</summary>
    public int currentGems;

    /// <summary>Gems spent in all.</summary>
    public int totalSpendGems;

    /// <summary>Gems bought.</summary>
    public int gemsFromIAP;

    /// <summary>Gems given at start.</summary>
    public int gemsFromInitial;

    /// <summary>Money earned per second.</summary>
    public double moneyPerSec;

    /// <summary>Seconds since the Unix epoch; the game clock starts from it until it has synchronised.</summary>
    public long saveTime;

    /// <summary>Seconds the game clock runs ahead of real time.</summary>
    public long bufferTime;
}
