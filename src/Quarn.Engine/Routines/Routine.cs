using System.Collections;
using System.Runtime.CompilerServices;

namespace QuarnEngine;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the frame loop. It may yield null (one frame),
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="Wait.EndOfFrame"/>, <see cref="WaitUntil"/>,
/// a nested <see cref="IEnumerator"/> (run to its end first), another <see cref="Routine"/>, an
/// <see cref="IAsyncOperation"/> or a <see cref="Task"/>.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    // the innermost body (Schedule.Top) is kept apart from the stack of outer ones, the common case having no nesting
    private IEnumerator[] outer = [];
    private int depth;
    private readonly RoutineRunner runner;
    private Behaviour? owner;

    // what the runner's pass reads of every routine lives in the runner's packed array at Slot, so a pass over
    // routines that are not due reads that array alone; a routine that left the runner keeps its own copy
    private Schedule detached;
    internal object? WaitTarget;
    internal long EndOfFrameStepFrame = -1;
    internal int Slot = -1;

    // made ahead by the runner in blocks (see RoutineRunner.Reserved) and begun when a routine starts
    internal Routine(RoutineRunner runner) => this.runner = runner;

    internal void Begin(Behaviour host, IEnumerator root)
    {
        owner = host;
        detached.Top = root;
        depth = 1;
    }

    internal ref WaitKind Kind => ref Scheduled.Kind;

    internal ref long ResumeKey => ref Scheduled.ResumeKey;

    private ref IEnumerator? Top => ref Scheduled.Top;

    private ref Schedule Scheduled => ref Slot >= 0 ? ref runner.Schedules[Slot] : ref detached;

    /// <summary>Leaves the runner's list (it ended): keeps its last schedule with itself.</summary>
    internal void Detach(in Schedule last)
    {
        detached = last;
        Slot = -1;
    }

    /// <summary>The behaviour that hosts the routine.</summary>
    public Behaviour Owner => owner!;

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning => depth > 0;

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone => depth == 0;

    /// <summary>Stops the routine; it is never stepped again.</summary>
    public void Stop()
    {
        if (depth == 0)
            return;
        Array.Clear(outer);
        Top = null;
        depth = 0;
        WaitTarget = null;
        Kind = WaitKind.Done;
        runner.Finished(this);
    }

    /// <summary>Runs steps until the routine waits or ends. Exceptions end it with a log line.</summary>
    internal void Step() => Run();

    /// <summary>
    /// Goes on after the runner stepped <see cref="Schedule.Top"/> once without a handler of its own (what that step threw went
    /// to the runner, whose one handler around the pass ends this routine with <see cref="Fail"/>). Called unless the
    /// step yielded null, which needs nothing recorded; <paramref name="more"/> is what the step answered.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)] // kept out of the pass's loop, whose registers it would take
    internal void AfterFirstStep(bool more)
    {
        if (depth == 0)
            return; // stopped from inside its own step
        if (more)
        {
            if (Prepare(Top!.Current!))
                return;
        }
        else if (!Pop())
            return;
        Run();
    }

    /// <summary>Ends the routine after its step threw <paramref name="e"/>, with a log line.</summary>
    internal void Fail(Exception e)
    {
        Log.Exception(e, $"routine on {Owner.GetType().Name} '{Owner.Name}'");
        Stop();
    }

    private void Run()
    {
        while (depth > 0)
        {
            var current = Top!;
            bool more;
            try
            {
                more = current.MoveNext();
            }
            catch (Exception e)
            {
                Fail(e);
                return;
            }
            if (depth == 0)
                return; // stopped from inside its own step
            if (!more)
            {
                if (!Pop())
                    return;
                continue; // the parent goes on in the same step
            }
            var yielded = current.Current;
            if (yielded == null)
            {
                Kind = WaitKind.NextFrame;
                WaitTarget = null;
                return;
            }
            if (Prepare(yielded))
                return;
        }
    }

    /// <summary>Ends the innermost routine; true when an outer one goes on, false when the whole routine is done.</summary>
    private bool Pop()
    {
        depth--;
        if (depth > 0)
        {
            Top = outer[depth - 1];
            outer[depth - 1] = null!;
            return true;
        }
        Top = null;
        Kind = WaitKind.Done;
        WaitTarget = null;
        runner.Finished(this);
        return false;
    }

    /// <summary>Records what the routine waits for; false when it goes on at once (a nested routine was pushed).</summary>
    private bool Prepare(object yielded)
    {
        WaitTarget = null;
        switch (yielded)
        {
            case WaitSeconds seconds:
                Kind = WaitKind.GameSeconds;
                ResumeKey = TimeKey(Time.Now + seconds.Seconds);
                return true;
            case WaitRealSeconds real:
                Kind = WaitKind.RealSeconds;
                ResumeKey = TimeKey(runner.RealNow + real.Seconds);
                return true;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                runner.WaitForEndOfFrame(this);
                return true;
            case WaitUntil until:
                Kind = WaitKind.Until;
                WaitTarget = until.Condition;
                return true;
            case IEnumerator nested:
                if (depth > outer.Length)
                    Array.Resize(ref outer, Math.Max(4, outer.Length * 2));
                outer[depth - 1] = Top!;
                Top = nested;
                depth++;
                return false;
            case IAsyncOperation operation:
                Kind = WaitKind.Operation;
                WaitTarget = operation;
                return true;
            case Task task:
                Kind = WaitKind.Task;
                WaitTarget = task;
                return true;
            default:
                Kind = WaitKind.NextFrame;
                return true;
        }
    }

    /// <summary>True when a wait checked every frame is over.</summary>
    internal bool Ready(double realNow)
    {
        switch (Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
                return TimeKey(Time.Now + 1e-9) >= ResumeKey;
            case WaitKind.RealSeconds:
                return TimeKey(realNow + 1e-9) >= ResumeKey;
            case WaitKind.Until:
                try
                {
                    return ((Func<bool>)WaitTarget!)();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"wait condition of a routine on '{Owner.Name}'");
                    Stop();
                    return false;
                }
            case WaitKind.Operation:
                return ((IAsyncOperation)WaitTarget!).IsDone;
            case WaitKind.Task:
                return ((Task)WaitTarget!).IsCompleted;
            default:
                return false;
        }
    }

    /// <summary>
    /// A time as an integer that orders as the times do (the bits of a double, with those of a negative one turned
    /// around), so that the pass compares resume times as integers: an integer stays in a register across the
    /// pass's calls, where a floating-point value is saved to the stack and read back in every turn of the loop.
    /// </summary>
    internal static long TimeKey(double time)
    {
        long bits = BitConverter.DoubleToInt64Bits(time);
        return bits ^ ((bits >> 63) & long.MaxValue);
    }

    internal struct Schedule
    {
        // the innermost body, here so that the pass steps a routine yielding null without reading its object
        public IEnumerator? Top;
        // when a timed wait is over, as a TimeKey
        public long ResumeKey;
        public WaitKind Kind;
    }

    internal enum WaitKind : byte
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
        Operation,
        Task,
        Done,
    }
}
