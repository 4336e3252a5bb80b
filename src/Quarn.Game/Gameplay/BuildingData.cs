namespace Game;

/// <summary>One business the player can own, a row of the "Building" table in bundle "db".</summary>
public class BuildingData
{
    /// <summary>Key of the business, also of its name's copy ("STR_BUILDING_" + id).</summary>
    public int id;

    /// <summary>Name shown when the copy has none.</summary>
    public string name = "";

    /// <summary>Price of the first level; each level costs <see cref="IdleEconomy.COST_GROWTH"/> times the one before.</summary>
    public double baseCost;

    /// <summary>Money per second each level earns.</summary>
    public double baseIncome;

    /// <summary>Levels of all businesses together, plus one, that the player needs before this one can be bought.</summary>
    public int unlockLevel;
}
