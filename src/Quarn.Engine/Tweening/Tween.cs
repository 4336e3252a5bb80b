namespace QuarnEngine.Tweening;

/// <summary>
/// A handle to one running tween. It stays valid after the tween ended (it is then inactive and its methods do
/// nothing), even though the tween's storage is reused.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenState? state;
    private readonly int id;

    internal Tween(TweenState state)
    {
        this.state = state;
        id = state.Id;
    }

    /// <summary>True while the tween runs.</summary>
    public bool IsActive => state != null && state.Id == id && state.Running;

    /// <summary>What the tween animates, or null once it ended.</summary>
    public object? Target => IsActive ? TweenRunner.TargetOf(state!) : null;

    /// <summary>Calls <paramref name="callback"/> once when the tween reaches its end value (or is killed with completion). Replaces an earlier callback.</summary>
    public Tween OnComplete(Action? callback)
    {
        if (IsActive)
            state!.Completed = callback;
        return this;
    }

    /// <summary>Changes the easing curve.</summary>
    public Tween SetEase(Ease ease)
    {
        if (IsActive)
            TweenRunner.SetEase(state!, ease);
        return this;
    }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> it first jumps to its end value and calls its completion
    /// callback; without, the value stays where it is and no callback runs.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (IsActive)
            TweenRunner.Stop(state!, complete);
    }

    /// <inheritdoc />
    public bool Equals(Tween other) => state == other.state && id == other.id;

    /// <inheritdoc />
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);

    /// <inheritdoc />
    public override int GetHashCode() => HashCode.Combine(state, id);

    /// <summary>Same tween.</summary>
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    /// <summary>Different tweens.</summary>
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
