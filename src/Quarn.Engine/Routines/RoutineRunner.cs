using System.Collections;

namespace Quarn.Engine;

/// <summary>
/// Steps the routines of one world. Routines sit in one array in start order; a finished one is only marked, and
/// the array is compacted once per pass when something finished, so a pass over waiting routines allocates and
/// moves nothing. Routines waiting for the end of the frame also sit in a short list of their own.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private Routine[] routines = new Routine[64];
    private int count;
    private int finished;
    private readonly List<Routine> endOfFrame = [];
    private readonly List<Routine> endOfFrameBatch = [];

    public RoutineRunner(World world) => this.world = world;

    public int Count => count - finished;

    public double RealNow => world.RealNow;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAttached)
            throw new InvalidOperationException($"{owner.GetType().Name} is not attached or its object is destroyed; it cannot host a routine");
        var routine = new Routine(this, owner, body);
        if (count == routines.Length)
            Array.Resize(ref routines, count * 2);
        routine.Slot = count;
        routines[count++] = routine;
        routine.Step(Time.FrameCount);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.Owner == owner)
                r.Stop();
        }
    }

    internal void Finished(Routine routine) => finished++;

    internal void WaitForEndOfFrame(Routine routine) => endOfFrame.Add(routine);

    /// <summary>Resumes routines whose wait is over; a routine already stepped this frame waits for the next.</summary>
    public void StepWaiting()
    {
        long frame = Time.FrameCount;
        double now = Time.Now + 1e-9;
        double realNow = world.RealNow;
        int next = 0;
        // one handler for the pass rather than one per routine: a routine that throws is ended and the pass resumes after it
        while (true)
        {
            try
            {
                StepFrom(ref next, frame, now, realNow);
                break;
            }
            catch (Exception e)
            {
                routines[next].Fail(e);
                next++;
            }
        }
        Compact();
    }

    private void StepFrom(ref int next, long frame, double now, double realNow)
    {
        int n = count;
        var list = routines;
        for (int i = next; i < n; i++)
        {
            var r = list[i];
            switch (r.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    if (r.LastStepFrame >= frame)
                        continue;
                    next = i;
                    r.StepUnguarded(frame);
                    continue;
                case Routine.WaitKind.GameSeconds:
                    if (now < r.ResumeAt || r.LastStepFrame >= frame)
                        continue;
                    break;
                case Routine.WaitKind.Done:
                case Routine.WaitKind.EndOfFrame:
                    continue;
                default:
                    if (r.LastStepFrame >= frame || !r.Ready(realNow))
                        continue;
                    break;
            }
            r.Step(frame);
        }
    }

    /// <summary>Resumes routines waiting for the end of this frame, once each.</summary>
    public void StepEndOfFrame()
    {
        if (endOfFrame.Count == 0)
            return;
        long frame = Time.FrameCount;
        endOfFrameBatch.AddRange(endOfFrame);
        endOfFrame.Clear();
        foreach (var r in endOfFrameBatch)
        {
            if (r.Kind != Routine.WaitKind.EndOfFrame)
                continue;
            if (r.EndOfFrameStepFrame == frame)
            {
                endOfFrame.Add(r); // yielded the end of frame again during this pass: next frame's end
                continue;
            }
            r.EndOfFrameStepFrame = frame;
            r.Step(frame);
        }
        endOfFrameBatch.Clear();
        Compact();
    }

    private void Compact()
    {
        if (finished == 0)
            return;
        int write = 0;
        for (int read = 0; read < count; read++)
        {
            var r = routines[read];
            if (r.Kind == Routine.WaitKind.Done)
                continue;
            r.Slot = write;
            routines[write++] = r;
        }
        Array.Clear(routines, write, count - write);
        count = write;
        finished = 0;
    }
}
