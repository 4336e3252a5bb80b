namespace QuarnEngine;

/// <summary>What a routine may yield to wait. Yielding null waits one frame.</summary>
public static class Wait
{
    /// <summary>Waits until the end of the frame, after drawing. One shared instance.</summary>
    public static readonly WaitEndOfFrame EndOfFrame = new();

    /// <summary>Waits <paramref name="seconds"/> of game time. Cache the result to wait without allocating.</summary>
    public static WaitSeconds Seconds(double seconds) => new(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, unaffected by pauses of the game clock.</summary>
    public static WaitRealSeconds RealSeconds(double seconds) => new(seconds);

    /// <summary>Waits until <paramref name="condition"/> holds; it is evaluated once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>Waits while <paramref name="condition"/> holds; it is evaluated once per frame.</summary>
    public static WaitUntil While(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        return new(() => !condition());
    }
}
