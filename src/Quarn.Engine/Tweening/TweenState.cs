using System.Numerics;

namespace Quarn.Engine.Tweening;

/// <summary>A pooled running tween; <see cref="Tween"/> handles refer to it by id, so a recycled one is not touched through an old handle.</summary>
internal sealed class TweenState
{
    public int Id;
    public bool Running;
    public object Target = null!;
    public Action<object, Vector4> Setter = null!;
    public Vector4 From;
    public Vector4 To;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public Action? Completed;

    public void Apply(float t) => Setter(Target, Vector4.Lerp(From, To, Easing.Evaluate(Ease, t)));

    public bool TargetAlive => Target is not Component c || c.IsAttached;
}
