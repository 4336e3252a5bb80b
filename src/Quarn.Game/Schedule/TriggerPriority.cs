namespace Game;

/// <summary>How urgent a queued trigger is; higher runs first.</summary>
public enum TriggerPriority
{
    /// <summary>Runs last.</summary>
    VeryLow = 0,
    /// <summary>Below the usual.</summary>
    Low = 1,
    /// <summary>The usual.</summary>
    Medium = 2,
    /// <summary>Above the usual.</summary>
    High = 3,
    /// <summary>Runs first.</summary>
    VeryHigh = 4,
}
