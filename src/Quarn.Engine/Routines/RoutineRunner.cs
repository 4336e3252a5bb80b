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
    // the wait data of routines[i] at [i], packed so that the pass streams through it
    private Routine.Schedule[] schedules = new Routine.Schedule[64];
    private int count;
    private int finished;
    private readonly List<Routine> endOfFrame = [];
    private readonly List<Routine> endOfFrameBatch = [];

    public RoutineRunner(World world) => this.world = world;

    public int Count => count - finished;

    public double RealNow => world.RealNow;

    internal Routine.Schedule[] Schedules => schedules;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAttached)
            throw new InvalidOperationException($"{owner.GetType().Name} is not attached or its object is destroyed; it cannot host a routine");
        var routine = new Routine(this, owner, body);
        if (count == routines.Length)
        {
            Array.Resize(ref routines, count * 2);
            Array.Resize(ref schedules, count * 2);
        }
        schedules[count] = new Routine.Schedule { LastStepFrame = -1 };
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
        // a routine started during the pass may grow the array: it is read again after every step
        var wait = schedules;
        for (int i = next; i < n; i++)
        {
            ref var s = ref wait[i];
            var kind = s.Kind;
            // the two common kinds first, tested plainly: cheaper than a jump table on a pass of thousands
            if (kind == Routine.WaitKind.GameSeconds)
            {
                if (now < s.ResumeAt || s.LastStepFrame >= frame)
                    continue;
            }
            else if (kind == Routine.WaitKind.NextFrame)
            {
                if (s.LastStepFrame >= frame)
                    continue;
                next = i;
                s.LastStepFrame = frame;
                list[i].StepUnguarded();
                wait = schedules;
                continue;
            }
            else if (kind is Routine.WaitKind.Done or Routine.WaitKind.EndOfFrame || s.LastStepFrame >= frame || !list[i].Ready(realNow))
                continue;
            list[i].Step(frame);
            wait = schedules;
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
            if (schedules[read].Kind == Routine.WaitKind.Done)
            {
                r.Detach(schedules[read]);
                continue;
            }
            r.Slot = write;
            schedules[write] = schedules[read];
            routines[write++] = r;
        }
        Array.Clear(routines, write, count - write);
        count = write;
        finished = 0;
    }
}
