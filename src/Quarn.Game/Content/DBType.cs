namespace Game;

/// <summary>Data tables the game keeps at hand, each the text asset of its name in bundle "db".</summary>
public enum DBType
{
    /// <summary>"Building".</summary>
    Building = 0,

    /// <summary>"Balance": milestones, prestige, gem prices and the VIP pass's perks.</summary>
    Balance = 1,
}
