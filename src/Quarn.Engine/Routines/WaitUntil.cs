namespace QuarnEngine;

/// <summary>Resumes the routine on the first frame on which the condition holds.</summary>
public sealed class WaitUntil
{
    /// <summary>Creates the wait.</summary>
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    /// <summary>The condition, evaluated once per frame.</summary>
    public Func<bool> Condition { get; }
}
