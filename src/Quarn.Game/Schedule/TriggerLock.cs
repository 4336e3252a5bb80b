namespace Game;

/// <summary>What holds the trigger queue back.</summary>
public enum TriggerLock
{
    /// <summary>Nothing.</summary>
    None = 0,
    /// <summary>A panel or popup is shown.</summary>
    OnUI = 1,
    /// <summary>A tutorial step runs.</summary>
    OnTutorial = 2,
}
