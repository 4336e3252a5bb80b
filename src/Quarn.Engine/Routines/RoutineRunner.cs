using System.Collections;

namespace Quarn.Engine;

/// <summary>Steps the routines of one world at the routine stage and at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private readonly List<Routine> routines = [];

    public RoutineRunner(World world) => this.world = world;

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        if (!owner.IsAttached)
            throw new InvalidOperationException($"{owner.GetType().Name} is not attached or its object is destroyed; it cannot host a routine");
        var routine = new Routine(owner, body);
        routines.Add(routine);
        routine.Step(Time.FrameCount);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
        {
            if (r.Owner == owner)
                r.Stop();
        }
    }

    /// <summary>Resumes routines whose wait is over; a routine already stepped this frame waits for the next.</summary>
    public void StepWaiting()
    {
        long frame = Time.FrameCount;
        double realNow = world.RealNow;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Kind == Routine.WaitKind.EndOfFrame || r.LastStepFrame >= frame)
                continue;
            if (r.Ready(realNow))
                r.Step(frame);
        }
        Compact();
    }

    /// <summary>Resumes routines waiting for the end of this frame, once each.</summary>
    public void StepEndOfFrame()
    {
        long frame = Time.FrameCount;
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsDone || r.Kind != Routine.WaitKind.EndOfFrame || r.EndOfFrameStepFrame == frame)
                continue;
            r.EndOfFrameStepFrame = frame;
            r.Step(frame);
        }
        Compact();
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < routines.Count; read++)
        {
            var r = routines[read];
            if (r.IsDone)
                continue;
            routines[write++] = r;
        }
        if (write < routines.Count)
            routines.RemoveRange(write, routines.Count - write);
    }
}
