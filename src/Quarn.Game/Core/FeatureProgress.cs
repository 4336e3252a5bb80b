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

    /// <summary>The UTC day the daily event's reward was last claimed; the event can be claimed once a day.</summary>
    public long eventClaimedDay = -1;
}
