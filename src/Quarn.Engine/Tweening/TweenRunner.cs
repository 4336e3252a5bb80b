using System.Numerics;

namespace QuarnEngine.Tweening;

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
    // running tweens in start order, from 0 to count; ended ones are removed after the update that saw them end
    private TweenSlot[] slots = new TweenSlot[16];
    private int count;
    private readonly Stack<TweenState> pool = new();
    private int lastId;

    /// <summary>Number of running tweens.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < count; i++)
            {
                if (slots[i].Running)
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
        s.Runner = this;
        s.Completed = null;
        if (count == slots.Length)
            Array.Resize(ref slots, slots.Length * 2);
        s.Slot = count;
        slots[count++] = new TweenSlot
        {
            Target = target,
            Setter = setter,
            State = s,
            From = from,
            To = to,
            Duration = duration,
            Elapsed = 0,
            Ease = ease,
            Running = true,
        };
        return new Tween(s);
    }

    /// <summary>Stops every tween of <paramref name="target"/>, completing them when asked; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            if (slots[i].Running && ReferenceEquals(slots[i].Target, target))
            {
                Stop(slots[i].State, complete);
                n++;
            }
        }
        return n;
    }

    /// <summary>True when a tween of <paramref name="target"/> runs.</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < count; i++)
        {
            if (slots[i].Running && ReferenceEquals(slots[i].Target, target))
                return true;
        }
        return false;
    }

    /// <summary>Advances every tween by <paramref name="deltaTime"/> seconds; the world calls it once a frame.</summary>
    internal void Update(float deltaTime)
    {
        // tweens started by a setter or a completion during this pass first move in the next one
        int n = count;
        bool anyEnded = false;
        for (int i = 0; i < n; i++)
        {
            // the targets are objects of their own, met once a pass: asking for one a few tweens ahead lets its
            // cache miss overlap the work on this one (with many thousands they no longer fit in the caches)
            if (i + PrefetchAhead < n)
                Prefetch(slots[i + PrefetchAhead].Target);
            // by index each time: a callback may start tweens and so grow the array
            ref var s = ref slots[i];
            if (!s.Running || !s.TargetAlive)
            {
                // killed through its handle since the last update, or its target is gone: stops without completing
                if (s.Running)
                    MarkStopped(ref s);
                anyEnded = true;
                continue;
            }
            s.Elapsed += deltaTime;
            float t = s.Duration <= 0 ? 1 : MathF.Min(1, s.Elapsed / s.Duration);
            if (t < 1)
            {
                if (!TryApply(s.Setter, s.Target, Vector4.Lerp(s.From, s.To, Easing.Evaluate(s.Ease, t))))
                    MarkStopped(ref slots[i]);
                continue;
            }
            Stop(s.State, complete: true);
            anyEnded = true;
        }
        // rewriting the array touches every tween again: only when one ended
        if (anyEnded)
            Compact();
    }

    internal static void Stop(TweenState state, bool complete)
    {
        if (!state.Running || state.Runner is not { } runner)
            return;
        ref var s = ref runner.slots[state.Slot];
        MarkStopped(ref s);
        if (!complete || !s.TargetAlive)
            return;
        TryApply(s.Setter, s.Target, Vector4.Lerp(s.From, s.To, Easing.Evaluate(s.Ease, 1)));
        var callback = state.Completed;
        state.Completed = null;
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

    /// <summary>Sets the easing of a running tween.</summary>
    internal static void SetEase(TweenState state, Ease ease)
    {
        if (state.Running && state.Runner is { } runner)
            runner.slots[state.Slot].Ease = ease;
    }

    /// <summary>The target of a running tween.</summary>
    internal static object? TargetOf(TweenState state) =>
        state.Running && state.Runner is { } runner ? runner.slots[state.Slot].Target : null;

    private const int PrefetchAhead = 8;

    private static unsafe void Prefetch(object target)
    {
        if (!System.Runtime.Intrinsics.X86.Sse.IsSupported)
            return;
        // a hint only: the address may be stale if the collector moves the object, which costs a useless fetch
        byte* at = *(byte**)System.Runtime.CompilerServices.Unsafe.AsPointer(ref target);
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(at);
        System.Runtime.Intrinsics.X86.Sse.Prefetch0(at + 64);
    }

    private static void MarkStopped(ref TweenSlot s)
    {
        s.Running = false;
        s.State.Running = false;
    }

    // false when the setter threw: the tween stops, with the line that says why
    private static bool TryApply(Action<object, Vector4> setter, object target, Vector4 value)
    {
        try
        {
            setter(target, value);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception(e, "tween setter");
            return false;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            ref var s = ref slots[read];
            if (s.Running)
            {
                if (write != read)
                {
                    slots[write] = s;
                    slots[write].State.Slot = write;
                }
                write++;
                continue;
            }
            var state = s.State;
            state.Runner = null;
            state.Slot = -1;
            state.Completed = null;
            state.Id = ++lastId; // old handles no longer match
            pool.Push(state);
        }
        Array.Clear(slots, write, count - write);
        count = write;
    }
}
