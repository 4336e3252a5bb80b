using System.Numerics;

namespace Quarn.Engine.Tweening;

/// <summary>
/// Runs the tweens of one world (<see cref="Tweens"/> reaches the current world's): each moves one property of one target from its value at the start to an
/// end value over a duration, advanced at <see cref="FrameStage.Animation"/> by <see cref="Time.DeltaTime"/>.
/// A tween started during a frame's update first moves in the next one; a duration of 0 reaches its end at the
/// next update. Tweens that end in the same update complete in the order they were started. A tween whose target
/// component was destroyed stops without completing. Several tweens may run on one target; the later one started
/// writes last. Tweens are pooled: steady-state updating allocates nothing. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenState> running = [];
    private readonly Stack<TweenState> pool = new();
    private int lastId;

    /// <summary>Number of running tweens.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in running)
            {
                if (s.Running)
                    n++;
            }
            return n;
        }
    }

    internal TweenRunner(World world) => world.AddSystem(FrameStage.Animation, () => Update(world.Clock.DeltaTime));

    /// <summary>
    /// Starts a tween of <paramref name="target"/> from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="setter"/> writes the value (pass a static lambda so that nothing is captured).
    /// </summary>
    public Tween To(object target, Vector4 from, Vector4 to, float duration, Ease ease, Action<object, Vector4> setter)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(setter);
        if (!float.IsFinite(duration) || duration < 0)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{nameof(duration)} must be finite and not negative, got {duration}");
        if (!Enum.IsDefined(ease))
            throw new ArgumentOutOfRangeException(nameof(ease), ease, $"{nameof(ease)} is not an {nameof(Ease)}");
        var s = pool.Count > 0 ? pool.Pop() : new TweenState();
        s.Id = ++lastId;
        s.Running = true;
        s.Target = target;
        s.Setter = setter;
        s.From = from;
        s.To = to;
        s.Duration = duration;
        s.Elapsed = 0;
        s.Ease = ease;
        s.Completed = null;
        running.Add(s);
        return new Tween(s);
    }

    /// <summary>Stops every tween of <paramref name="target"/>, completing them when asked; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < running.Count; i++)
        {
            var s = running[i];
            if (s.Running && ReferenceEquals(s.Target, target))
            {
                Stop(s, complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>True when a tween of <paramref name="target"/> runs.</summary>
    public bool IsTweening(object target)
    {
        foreach (var s in running)
        {
            if (s.Running && ReferenceEquals(s.Target, target))
                return true;
        }
        return false;
    }

    /// <summary>Advances every tween by <paramref name="deltaTime"/> seconds; the world calls it once a frame.</summary>
    internal void Update(float deltaTime)
    {
        int count = running.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var s = running[i];
            if (!s.Running)
            {
                anyEnded = true; // killed through its handle since the last update
                continue;
            }
            if (!s.TargetAlive)
            {
                s.Running = false;
                anyEnded = true;
                continue;
            }
            s.Elapsed += deltaTime;
            float t = s.Duration <= 0 ? 1 : MathF.Min(1, s.Elapsed / s.Duration);
            if (t < 1)
            {
                Apply(s, t);
                continue;
            }
            Stop(s, complete: true);
            anyEnded = true;
        }
        // rewriting the list touches every tween again (and a write barrier each): only when one ended
        if (anyEnded)
            Compact();
    }

    internal static void Stop(TweenState s, bool complete)
    {
        if (!s.Running)
            return;
        s.Running = false;
        if (!complete || !s.TargetAlive)
            return;
        Apply(s, 1);
        var callback = s.Completed;
        s.Completed = null;
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween completion");
        }
    }

    private static void Apply(TweenState s, float t)
    {
        try
        {
            s.Apply(t);
        }
        catch (Exception e)
        {
            s.Running = false;
            Log.Exception(e, "tween setter");
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < running.Count; read++)
        {
            var s = running[read];
            if (s.Running)
            {
                running[write++] = s;
                continue;
            }
            s.Target = null!;
            s.Setter = null!;
            s.Completed = null;
            s.Id = ++lastId; // old handles no longer match
            pool.Push(s);
        }
        running.RemoveRange(write, running.Count - write);
    }
}
