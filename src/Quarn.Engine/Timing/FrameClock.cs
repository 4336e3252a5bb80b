namespace QuarnEngine;

/// <summary>The frame timing of one world; <see cref="Time"/> reads the current world's.</summary>
public sealed class FrameClock
{
    internal static readonly FrameClock Idle = new();

    /// <summary>Game seconds of the current frame (capped at <see cref="Time.MaximumDeltaTime"/>).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Game time in seconds at the start of the current frame.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the world started, read at the start of the current frame.</summary>
    public double RealSinceStartup { get; private set; }

    /// <summary>Real seconds between the starts of the previous frame and this one, uncapped.</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Number of the current frame; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime, double realNow)
    {
        float dt = Math.Min(deltaTime, Time.MaximumDeltaTime);
        RealDeltaTime = (float)(realNow - RealSinceStartup);
        RealSinceStartup = realNow;
        Now += dt;
        DeltaTime = dt;
        FrameCount++;
    }
}
