namespace QuarnEngine;

/// <summary>
/// Frame timing of the current world (<see cref="World.Clock"/>); all zero on a thread that runs no world.
/// Values change only at the start of a frame.
/// </summary>
public static class Time
{
    /// <summary>Longest frame time handed to the game; a stall beyond it is not replayed as one giant step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private static FrameClock Clock => World.Current?.Clock ?? FrameClock.Idle;

    /// <summary>Game seconds of the current frame (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Game time in seconds at the start of the current frame.</summary>
    public static double Now => Clock.Now;

    /// <summary>Real seconds since the world started, read at the start of the current frame.</summary>
    public static double RealSinceStartup => Clock.RealSinceStartup;

    /// <summary>Real seconds between the starts of the previous frame and this one, uncapped.</summary>
    public static float RealDeltaTime => Clock.RealDeltaTime;

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static long FrameCount => Clock.FrameCount;
}
