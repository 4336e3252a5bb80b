namespace QuarnEngine;

/// <summary>A wait of game seconds, counted from the frame in which it was yielded.</summary>
public sealed class WaitSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/>.</summary>
    public WaitSeconds(double seconds)
    {
        if (!double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"{nameof(seconds)} must be finite, got {seconds}");
        Seconds = seconds;
    }

    /// <summary>The length of the wait.</summary>
    public double Seconds { get; }
}
