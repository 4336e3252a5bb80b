namespace Game;

/// <summary>One business the player can own, a row of the "Building" table in bundle "db".</summary>
public class BuildingData
{
    /// <summary>Key of the business, also of its name's copy ("STR_BUILDING_" + id).</summary>
    public int id;

    /// <summary>Name shown when the copy has none.</summary>
    public string name = "";

    /// <summary>Price of the first level; each level costs <see cref="costGrowth"/> times the one before.</summary>
    public double baseCost;

    /// <summary>Money per second each level earns, before milestones and lasting multipliers.</summary>
    public double baseIncome;

    /// <summary>The player level (business levels owned in all) needed before this business can be bought.</summary>
    public int unlockLevel;

    /// <summary>How much dearer each level is than the one before; 0 in an old table means the default growth.</summary>
    public double costGrowth;

    /// <summary>Money price of this business's manager; 0 when it can only be had for gems.</summary>
    public double managerCost;

    /// <summary>Gem price of this business's manager; 0 when it can only be had for money.</summary>
    public int managerGems;

    /// <summary>The growth in force: <see cref="costGrowth"/>, or <see cref="Balance.DEFAULT_COST_GROWTH"/> when the row sets none.</summary>
    public double Growth => costGrowth > 1 ? costGrowth : Balance.DEFAULT_COST_GROWTH;
}
