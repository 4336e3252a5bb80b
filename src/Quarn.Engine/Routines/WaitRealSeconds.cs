namespace QuarnEngine;

/// <summary>A wait of real seconds.</summary>
public sealed class WaitRealSeconds
{
    /// <summary>Creates a wait of <paramref name="seconds"/>.</summary>
    public WaitRealSeconds(double seconds)
    {
        if (!double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"{nameof(seconds)} must be finite, got {seconds}");
        Seconds = seconds;
    }

    /// <summary>The length of the wait.</summary>
    public double Seconds { get; }
}
