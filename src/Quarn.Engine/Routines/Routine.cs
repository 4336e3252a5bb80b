using System.Collections;

namespace Quarn.Engine;

/// <summary>
/// A running routine: an <see cref="IEnumerator"/> stepped by the frame loop. It may yield null (one frame),
/// <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>, <see cref="Wait.EndOfFrame"/>, <see cref="WaitUntil"/>,
/// a nested <see cref="IEnumerator"/> (run to its end first), another <see cref="Routine"/>, an
/// <see cref="IAsyncOperation"/> or a <see cref="Task"/>.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    private IEnumerator[] stack = new IEnumerator[4];
    private int depth;

    internal WaitKind Kind;
    internal double ResumeAt;
    internal object? WaitTarget;
    internal long LastStepFrame = -1;
    internal long EndOfFrameStepFrame = -1;

    internal Routine(Behaviour owner, IEnumerator root)
    {
        Owner = owner;
        stack[0] = root;
        depth = 1;
    }

    /// <summary>The behaviour that hosts the routine.</summary>
    public Behaviour Owner { get; }

    /// <summary>True while the routine has steps left and was not stopped.</summary>
    public bool IsRunning => depth > 0;

    /// <summary>True once the routine ended or was stopped.</summary>
    public bool IsDone => depth == 0;

    /// <summary>Stops the routine; it is never stepped again.</summary>
    public void Stop()
    {
        for (int i = 0; i < depth; i++)
            stack[i] = null!;
        depth = 0;
        WaitTarget = null;
    }

    /// <summary>Runs steps until the routine waits or ends. Exceptions end it with a log line.</summary>
    internal void Step(long frame)
    {
        LastStepFrame = frame;
        while (depth > 0)
        {
            var top = stack[depth - 1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"routine on {Owner.GetType().Name} '{Owner.Name}'");
                Stop();
                return;
            }
            if (depth == 0)
                return; // stopped from inside its own step
            if (!more)
            {
                stack[--depth] = null!;
                continue; // the parent goes on in the same step
            }
            if (Prepare(top.Current))
                return;
        }
    }

    /// <summary>Records what the routine waits for; false when it goes on at once (a nested routine was pushed).</summary>
    private bool Prepare(object? yielded)
    {
        WaitTarget = null;
        switch (yielded)
        {
            case null:
                Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds seconds:
                Kind = WaitKind.GameSeconds;
                ResumeAt = Time.Now + seconds.Seconds;
                return true;
            case WaitRealSeconds real:
                Kind = WaitKind.RealSeconds;
                ResumeAt = World.Current!.RealNow + real.Seconds;
                return true;
            case WaitEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                return true;
            case WaitUntil until:
                Kind = WaitKind.Until;
                WaitTarget = until.Condition;
                return true;
            case IEnumerator nested:
                if (depth == stack.Length)
                    Array.Resize(ref stack, depth * 2);
                stack[depth++] = nested;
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

    /// <summary>True when the wait is over at the routine stage of a frame.</summary>
    internal bool Ready(double realNow)
    {
        switch (Kind)
        {
            case WaitKind.NextFrame:
                return true;
            case WaitKind.GameSeconds:
                return Time.Now + 1e-9 >= ResumeAt;
            case WaitKind.RealSeconds:
                return realNow + 1e-9 >= ResumeAt;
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

    internal enum WaitKind
    {
        NextFrame,
        GameSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
        Operation,
        Task,
    }
}
