namespace Quarn.Engine;

/// <summary>Frame timing of the running world. Values change only at the start of a frame.</summary>
public static class Time
{
    /// <summary>Longest frame time handed to the game; a stall beyond it is not replayed as one giant step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Game seconds of the current frame (capped at <see cref="MaximumDeltaTime"/>).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Game time in seconds at the start of the current frame.</summary>
    public static double Now { get; internal set; }

    /// <summary>Real seconds since the world started, read at the start of the current frame.</summary>
    public static double RealSinceStartup { get; internal set; }

    /// <summary>Real seconds between the starts of the previous frame and this one, uncapped.</summary>
    public static float RealDeltaTime { get; internal set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public static long FrameCount { get; internal set; }

    internal static void Reset()
    {
        DeltaTime = 0;
        Now = 0;
        RealSinceStartup = 0;
        RealDeltaTime = 0;
        FrameCount = 0;
    }
}
