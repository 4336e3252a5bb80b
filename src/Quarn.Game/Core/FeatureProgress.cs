namespace Game;

/// <summary>Per-feature progress; the template has no features of its own, a game adds its fields here.</summary>
public class FeatureProgress
{
    /// <summary>The sample game's businesses and their levels.</summary>
    public BuildingProgress[] buildings = [];

    /// <summary>The subscription was bought; the shop shows it as active.</summary>
    public bool subscribed;

    /// <summary>The UTC day (days since 1970) the daily-event counters below belong to.</summary>
    public long eventDay;

    /// <summary>Business levels bought on <see cref="eventDay"/>.</summary>
    public int eventUpgrades;

    /// <summary>Coin taps on <see cref="eventDay"/>.</summary>
    public int eventTaps;

    /// <summary>Coins collected from inbox gifts on <see cref="eventDay"/>.</summary>
    public double eventGiftCoins;

    /// <summary>The UTC day the daily event's reward was last claimed; the event can be claimed once a day.</summary>
    public long eventClaimedDay = -1;

    /// <summary>Investors claimed by prestige resets; each adds to the income for good.</summary>
    public long investors;

    /// <summary>Prestige resets taken.</summary>
    public int prestiges;

    /// <summary>Game-clock second (Unix) until which the gem speed-up runs; 0 when none was bought.</summary>
    public long boostEnds;

    /// <summary>Steps of the guided start done; the guide is over at its last step.</summary>
    public int tutorialStep;

    /// <summary>The buy amount picked on the game screen: 0 one level, 1 ten, 2 as many as affordable.</summary>
    public int buyMode;
}
