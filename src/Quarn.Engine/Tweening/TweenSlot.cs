using System.Numerics;

namespace QuarnEngine.Tweening;

/// <summary>What one update reads and writes of a running tween, kept in one array so the pass streams through it.</summary>
internal struct TweenSlot
{
    public object Target;
    public Action<object, Vector4> Setter;
    public TweenState State;
    public Vector4 From;
    public Vector4 To;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    public bool Running;

    public readonly bool TargetAlive => Target is not Component c || c.IsAttached;
}
