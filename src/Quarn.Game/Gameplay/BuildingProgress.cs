namespace Game;

/// <summary>The player's level in one business; kept in the player record's feature progress.</summary>
public class BuildingProgress
{
    /// <summary>The business (<see cref="BuildingData.id"/>).</summary>
    public int id;

    /// <summary>Levels bought; 0 is not owned.</summary>
    public int level;

    /// <summary>The business has a manager, who buys its levels by himself; kept through a prestige reset.</summary>
    public bool manager;
}
