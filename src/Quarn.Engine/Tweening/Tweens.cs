using System.Numerics;

namespace QuarnEngine.Tweening;

/// <summary>
/// The tweens of the current world (<see cref="World.Tweens"/>): each moves one property of one target from its value
/// at the start to an end value over a duration, advanced at <see cref="FrameStage.Animation"/> by
/// <see cref="Time.DeltaTime"/>. See <see cref="TweenRunner"/> for the rules. Main thread only.
/// </summary>
public static class Tweens
{
    /// <summary>The easing used when none is given.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    /// <summary>Number of running tweens of the current world; 0 when none runs.</summary>
    public static int Count => World.Current?.Tweens.Count ?? 0;

    /// <summary>
    /// Starts a tween of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/> in the current
    /// world; <paramref name="setter"/> writes the value (pass a static lambda so that nothing is captured).
    /// </summary>
    public static Tween To(object target, Vector4 from, Vector4 to, float duration, Ease ease, Action<object, Vector4> setter) =>
        World.Require().Tweens.To(target, from, to, duration, ease, setter);

    /// <summary>Stops every tween of <paramref name="target"/>, completing them when asked; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => World.Current?.Tweens.Kill(target, complete) ?? 0;

    /// <summary>True when a tween of <paramref name="target"/> runs.</summary>
    public static bool IsTweening(object target) => World.Current?.Tweens.IsTweening(target) ?? false;

    internal static void Update(float deltaTime) => World.Require().Tweens.Update(deltaTime);
}
