using System.Collections;
using System.Runtime.CompilerServices;

namespace QuarnEngine;

/// <summary>
/// Steps the routines of one world. Routines sit in one array in start order; a finished one is only marked, and
/// the array is compacted once per pass when something finished, so a pass over waiting routines allocates and
/// moves nothing. Routines waiting for the end of the frame also sit in a short list of their own. Routines started
/// in a frame sit after all the others, so the frame's pass, which resumes no routine stepped in the same frame,
/// ends before them instead of testing a frame number in each.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly World world;
    private Routine[] routines = new Routine[64];
    // the wait data of routines[i] at [i], packed so that the pass streams through it
    private Routine.Schedule[] schedules = new Routine.Schedule[64];
    private int count;
    private int finished;
    // the slot the pass is stepping, for its handler
    private int passSlot;
    // the first slot of the routines started in frame startedFrame
    private int startedFrom;
    private long startedFrame = -1;
    // routine objects made ahead in blocks, so that they do not sit between the bodies of routines started one after
    // the other: a pass reads the bodies alone and goes faster when long runs of them lie together in memory. Blocks
    // double from a few up to MaxReserveBlock, so a world with few routines makes few spare objects
    private Routine[] reserve = [];
    private int reserved;
    private const int MaxReserveBlock = 256;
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
        var routine = Reserved();
        routine.Begin(owner, body);
        long frame = Time.FrameCount;
        if (startedFrame != frame)
        {
            startedFrame = frame;
            startedFrom = count;
        }
        if (count == routines.Length)
        {
            Array.Resize(ref routines, count * 2);
            Array.Resize(ref schedules, count * 2);
        }
        schedules[count] = new Routine.Schedule { Top = body };
        routine.Slot = count;
        routines[count++] = routine;
        routine.Step();
        return routine;
    }

    private Routine Reserved()
    {
        if (reserved == 0)
        {
            if (reserve.Length < MaxReserveBlock)
                reserve = new Routine[Math.Max(8, reserve.Length * 2)];
            for (int i = 0; i < reserve.Length; i++)
                reserve[i] = new Routine(this);
            reserved = reserve.Length;
        }
        var routine = reserve[--reserved];
        reserve[reserved] = null!;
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
        long now = Routine.TimeKey(Time.Now + 1e-9);
        double realNow = world.RealNow;
        int from = 0;
        // one handler for the pass rather than one per routine: a routine that throws is ended and the pass resumes after it
        while (true)
        {
            try
            {
                StepFrom(from, frame, now, realNow);
                break;
            }
            catch (Exception e)
            {
                routines[passSlot].Fail(e);
                from = passSlot + 1;
            }
        }
        Compact();
    }

    // few values live across the loop's calls, so that the slot and the array stay in registers. Never inlined into
    // StepWaiting: inside its handler the runner itself is kept on the stack and read back in every turn of the loop
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void StepFrom(int from, long frame, long now, double realNow)
    {
        // routines started in this frame have had their step; a routine started during the pass is after them
        int n = startedFrame == frame ? startedFrom : count;
        // a routine started during the pass may grow the array: it is read again after every step
        var wait = schedules;
        for (int i = from; i < n; i++)
        {
            ref var s = ref wait[i];
            var kind = s.Kind;
            // the routine stepping every frame is tested first, with one test; the one waiting game seconds takes a
            // second, which its pass, a compare and no step, has room for
            if (kind == Routine.WaitKind.NextFrame)
            {
                // the common step inline: a routine that yields null again needs nothing recorded. The two answers
                // are tested apart, so that the compiler, having inlined the body's step, branches on its answer
                // and reads its current value without checking the body's type again
                passSlot = i;
                var body = s.Top!;
                if (body.MoveNext())
                {
                    if (body.Current != null)
                        routines[i].AfterFirstStep(true);
                }
                else
                    routines[i].AfterFirstStep(false);
                wait = schedules;
                continue;
            }
            if (kind == Routine.WaitKind.GameSeconds)
            {
                if (now < s.ResumeKey)
                    continue;
            }
            else if (kind is Routine.WaitKind.Done or Routine.WaitKind.EndOfFrame || !routines[i].Ready(realNow))
                continue;
            passSlot = i;
            routines[i].Step();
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
            r.Step();
        }
        endOfFrameBatch.Clear();
        Compact();
    }

    private void Compact()
    {
        if (finished == 0)
            return;
        int write = 0;
        int started = startedFrom;
        for (int read = 0; read < count; read++)
        {
            if (read == started)
                startedFrom = write;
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
        Array.Clear(schedules, write, count - write); // moved copies would keep their bodies alive
        if (started >= count)
            startedFrom = write;
        count = write;
        finished = 0;
    }
}
