using QuarnEngine.Tweening;

namespace QuarnTests.UI;

/// <summary>
/// One phase of a bounce: from a value to another over a stretch of time with an easing. A sample taken at time t
/// may lag the ideal curve by up to two frames (a phase begins in the frame after the one before it ended).
/// </summary>
public readonly record struct Curve(float From, float To, float Start, float Length, Ease Ease)
{
    public float At(float t) => From + (To - From) * Easing.Evaluate(Ease, Math.Clamp((t - Start) / Length, 0, 1));

    public void AssertHolds(float actual, float t, float frame, string what)
    {
        float a = At(t - 2 * frame), b = At(t + frame);
        float lo = MathF.Min(a, b) - 1e-3f, hi = MathF.Max(a, b) + 1e-3f;
        Assert.True(actual >= lo && actual <= hi, $"{what} at {t:0.000} s is {actual:0.0000}, the curve gives {At(t):0.0000} ({lo:0.0000}..{hi:0.0000})");
    }
}
