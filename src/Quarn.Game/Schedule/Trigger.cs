namespace Game;

/// <summary>A game event waiting in the <see cref="TriggerQueue"/> until nothing is in the way.</summary>
public class Trigger
{
    /// <summary>Name, unique for <see cref="TriggerQueue.AddUnique"/>.</summary>
    public string name;

    /// <summary>What runs when the trigger's turn comes; may be empty.</summary>
    public Action? callback;

    /// <summary>Where it waits in the queue.</summary>
    public TriggerPriority priority;

    /// <summary>A trigger named <paramref name="Name"/> that runs <paramref name="Callback"/>.</summary>
    public Trigger(string Name, Action? Callback, TriggerPriority Priority)
    {
        name = Name ?? throw new ArgumentNullException(nameof(Name));
        callback = Callback;
        priority = Priority;
    }
}
