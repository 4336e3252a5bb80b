/*
 * Pins down when routines step, wait, end and fail. Each test starts iterator methods on a
 * Recorder component, steps the headless host frame by frame, and compares counters or the shared
 * log with the expected schedule. Two rules underlie most of the numbers: StartRoutine runs the
 * body up to its first yield before it returns, and a plain null yield resumes in the next frame.
 * The rest covers the kinds of wait, nesting, stopping, exceptions and allocation.
 */
using System.Collections;
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

[Collection(typeof(ProcessWideState))]
public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is up when the constructor
    /// creates its scene object.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly Recorder owner;
    private readonly List<string> log = [];

    public RoutineTests()
    {
        owner = new SceneObject("Main").AddComponent<Recorder>();
        // One frame is stepped up front, so the owner's first frame is already over when a test
        // begins to count.
        host.StepFrame(0.1f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstStep_RunsInsideTheStartCall()
    {
        owner.StartRoutine(Steps());
        Assert.Equal(["one"], log);

        host.StepFrame(0.1f);
        Assert.Equal(["one", "two"], log);

        IEnumerator Steps()
        {
            log.Add("one");
            yield return null;
            log.Add("two");
        }
    }

    /// <summary>
    /// The frame count is the wait divided by the 0.1 s frame, rounded up and never below 1: 0.25 /
    /// 0.1 = 2.5 gives 3, while 0 and -3 both give 1.
    /// </summary>
    public static TheoryData<string, double, int> GameSecondWaits => new()
    {
        // wait, frame length, frames until it resumes
        { "0.1 at 10 fps", 0.1, 1 },
        { "0.5 at 10 fps", 0.5, 5 },
        { "0 resumes next frame", 0.0, 1 },
        { "a negative wait resumes next frame", -3.0, 1 },
        { "0.25 at 10 fps rounds up", 0.25, 3 },
    };

    [Theory]
    [MemberData(nameof(GameSecondWaits))]
    public void WaitSeconds_CountsGameTimeFromTheFrameItWasYielded(string name, double seconds, int frames)
    {
        _ = name;
        bool resumed = false;
        owner.StartRoutine(Body());
        // All frames but the last must leave the routine waiting, so resuming too early fails as
        // well as too late. With a count of 1 the loop is skipped.
        for (int i = 1; i < frames; i++)
        {
            host.StepFrame(0.1f);
            Assert.False(resumed, $"resumed after {i} frames");
        }
        host.StepFrame(0.1f);
        Assert.True(resumed);

        IEnumerator Body()
        {
            yield return Wait.Seconds(seconds);
            resumed = true;
        }
    }

    // the pass compares resume times as integer keys: they must order as the times do, on both sides of zero
    [Theory]
    [InlineData(-2.0, -1.0)]
    [InlineData(-1.0, -0.5)]
    [InlineData(-1e-300, 0.0)]
    [InlineData(0.0, 1e-9)]
    [InlineData(1.0, 1.0000000000000002)]
    [InlineData(86400.0, 86400.1)]
    [InlineData(-1e300, 1e300)]
    public void ResumeTimeKeys_OrderAsTheTimesDo(double earlier, double later)
    {
        // Strict order is checked in both directions, so two neighbouring times that fall on the
        // same key fail here. The pair 1.0 and 1.0000000000000002 are adjacent doubles, which
        // leaves no room for rounding.
        Assert.True(Routine.TimeKey(earlier) < Routine.TimeKey(later));
        Assert.False(Routine.TimeKey(later) < Routine.TimeKey(earlier));
    }

    [Fact]
    public void WaitUntil_IsEvaluatedOncePerFrame()
    {
        int evaluations = 0;
        bool open = false;
        bool resumed = false;
        owner.StartRoutine(Body());
        Assert.Equal(0, evaluations); // the first yield only records the wait

        host.StepFrame();
        host.StepFrame();
        // Two frames with the condition closed give two evaluations; the third frame evaluates
        // once more, finds it open and resumes the body in that same frame.
        Assert.Equal(2, evaluations);
        open = true;
        host.StepFrame();

        Assert.True(resumed);
        Assert.Equal(3, evaluations);

        IEnumerator Body()
        {
            yield return Wait.Until(() => { evaluations++; return open; });
            resumed = true;
        }
    }

    [Fact]
    public void EndOfFrame_ResumesInTheSameFrameAfterTheGuiPass()
    {
        // Lifecycle calls and the routine's own entry now go into one list, which is what makes
        // their relative order visible.
        owner.Calls = log;
        host.StepFrame();
        // Drops what the preceding frame recorded, so that only the frame under test is compared.
        log.Clear();
        owner.StartRoutine(Body()); // started outside a frame: resumes at the end of the next one
        host.StepFrame();

        Assert.Equal(["Update", "LateUpdate", "OnGui", "end"], log);

        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add("end");
        }
    }

    [Fact]
    public void NestedRoutine_RunsToItsEndBeforeTheParentGoesOn()
    {
        owner.StartRoutine(Parent());
        Assert.Equal(["parent", "child 1"], log);
        host.StepFrame();
        // The child's first step already ran inside the start call. A single frame then both
        // finishes the child and resumes the parent, so nesting costs no extra frame.
        Assert.Equal(["parent", "child 1", "child 2", "parent again"], log);

        IEnumerator Parent()
        {
            log.Add("parent");
            yield return Child();
            log.Add("parent again");
        }

        IEnumerator Child()
        {
            log.Add("child 1");
            yield return null;
            log.Add("child 2");
        }
    }

    [Fact]
    public void WaitingOnAnotherRoutineOrAnOperation_ResumesWhenItIsDone()
    {
        var gate = new Gate();
        var task = new TaskCompletionSource();
        var first = owner.StartRoutine(Gated(gate));
        owner.StartRoutine(After(first, "after routine"));
        owner.StartRoutine(After(task.Task, "after task"));
        host.Run(1, 10);
        Assert.Empty(log);

        gate.IsDone = true;
        task.SetResult();
        // Two frames are allowed because one waiter hangs on a routine that must itself first
        // notice the open gate.
        host.StepFrame();
        host.StepFrame();

        // Sorted before comparing, so the test does not fix which of the two waiters resumes
        // first.
        Assert.Equal(["after routine", "after task"], log.Order());

        static IEnumerator Gated(Gate g)
        {
            yield return g;
        }

        IEnumerator After(object wait, string what)
        {
            yield return wait;
            log.Add(what);
        }
    }

    /// <summary>
    /// An operation whose end the test decides by setting the flag.
    /// </summary>
    private sealed class Gate : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void RealSeconds_FollowRealTimeNotTheGameClock()
    {
        bool resumed = false;
        owner.StartRoutine(Body());
        host.StepFrame(Time.MaximumDeltaTime);
        host.StepFrame(Time.MaximumDeltaTime);
        Assert.False(resumed); // a game second passed, a real hour did not

        IEnumerator Body()
        {
            yield return Wait.RealSeconds(3600);
            resumed = true;
        }
    }

    [Fact]
    public void StopOneAndStopAll()
    {
        int a = 0, b = 0;
        var ra = owner.StartRoutine(Tick(() => a++));
        owner.StartRoutine(Tick(() => b++));

        owner.StopRoutine(ra);
        host.StepFrame();
        // Both counters reach 1 inside their start calls. Only the second routine is left to step
        // in the frame, hence 1 and 2.
        Assert.Equal((1, 2), (a, b));

        owner.StopAllRoutines();
        host.StepFrame();
        Assert.Equal((1, 2), (a, b));
        Assert.Equal(0, host.World.RunningRoutines);

        static IEnumerator Tick(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    [Fact]
    public void ThrowingRoutine_EndsWithALogLine()
    {
        Routine routine;
        using (var log = new LogCapture())
        {
            routine = owner.StartRoutine(Body());
            // The body throws on its second step, so the exception arises inside the frame.
            // StepFrame must log it and return, or the test would fail here.
            host.StepFrame();
            Assert.True(log.Has(LogLevel.Exception, "routine"));
        }

        Assert.True(routine.IsDone);

        static IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }

    /// <summary>
    /// The rows place the throwers first, in the middle, last, side by side and everywhere, since
    /// ending a routine during the pass must not make the pass skip or repeat a neighbour.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 2 })]
    [InlineData(new[] { 4 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 0, 1, 2, 3, 4 })]
    public void ThrowingRoutines_AreEndedAlone_AndTheOthersStepTheSameFrame(int[] throwing)
    {
        var lines = new List<LogMessage>();
        var steps = new int[5];
        var routines = new Routine[5];
        for (int i = 0; i < 5; i++)
            routines[i] = owner.StartRoutine(Body(i));
        Log.MessageReceived += lines.Add;
        try
        {
            host.StepFrame();
            host.StepFrame();
        }
        finally
        {
            // The method group makes a new delegate here, but delegates with the same target and
            // method are equal, so the handler added above is the one removed.
            Log.MessageReceived -= lines.Add;
        }

        for (int i = 0; i < 5; i++)
        {
            bool threw = throwing.Contains(i);
            Assert.Equal(threw, routines[i].IsDone);
            // the first step ran inside the start; the two frames step each survivor twice, a thrower once
            Assert.Equal(threw ? 2 : 3, steps[i]);
        }
        Assert.Equal(throwing.Length, lines.Count(l => l.Level == LogLevel.Exception && l.Text.Contains("routine")));

        IEnumerator Body(int index)
        {
            while (true)
            {
                steps[index]++;
                if (steps[index] == 2 && throwing.Contains(index))
                    throw new InvalidOperationException("broken " + index);
                yield return null;
            }
        }
    }

    [Fact]
    public void StartAndStopDuringTheFrame_NewRoutinesWaitForTheNextFrame_AndStoppedOnesStepNoMore()
    {
        var steps = new Dictionary<string, int>();
        var early = owner.StartRoutine(Counter("early"));
        // Declared before the spawner is started because its body captures the variable. The
        // spawner yields once before using it, and by then the assignment below has been made.
        Routine? victim = null;
        owner.StartRoutine(Spawner());
        victim = owner.StartRoutine(Counter("victim"));
        var starter = new SceneObject("Starter").AddComponent<StartsInUpdate>();
        starter.Body = () => Counter("from update");

        // the spawner's step in this frame's pass stops a routine before it and one after it, and starts enough
        // routines to move the runner's arrays
        host.StepFrame();
        Assert.True(early.IsDone);
        Assert.True(victim.IsDone);
        // "early" stepped in its start call and again ahead of the spawner in this pass, which
        // makes 2. "victim" comes after the spawner and was stopped before its turn, so it stays
        // at 1.
        Assert.Equal((2, 1), (steps["early"], steps["victim"]));
        // The single step is the one inside the start call; a routine started during a frame is
        // not stepped again in it.
        Assert.Equal(1, steps["from update"]);
        for (int i = 0; i < 100; i++)
            Assert.Equal(1, steps["spawned " + i]);

        host.StepFrame();
        Assert.Equal((2, 1), (steps["early"], steps["victim"]));
        Assert.Equal(2, steps["from update"]);
        for (int i = 0; i < 100; i++)
            Assert.Equal(2, steps["spawned " + i]);
        // The 100 spawned routines, the one started from Update and the spawner itself.
        Assert.Equal(102, host.World.RunningRoutines);

        IEnumerator Spawner()
        {
            yield return null;
            early.Stop();
            victim!.Stop();
            for (int i = 0; i < 100; i++)
                owner.StartRoutine(Counter("spawned " + i));
            while (true)
                yield return null;
        }

        IEnumerator Counter(string name)
        {
            while (true)
            {
                steps[name] = steps.GetValueOrDefault(name) + 1;
                yield return null;
            }
        }
    }

    /// <summary>
    /// Starts a routine from within Update, and clears the body so that this happens only once.
    /// </summary>
    private sealed class StartsInUpdate : Behaviour
    {
        public Func<IEnumerator>? Body { get; set; }

        protected internal override void Update()
        {
            if (Body is { } body)
                StartRoutine(body());
            Body = null;
        }
    }

    [Fact]
    public void RoutineStoppedByItself_DoesNotStepAgain()
    {
        Routine? self = null;
        int steps = 0;
        self = owner.StartRoutine(Body());
        host.Run(1, 10);
        Assert.Equal(1, steps);

        IEnumerator Body()
        {
            // The yield has to come before self is used: the first step runs inside StartRoutine,
            // when the variable is still null.
            yield return null;
            steps++;
            self!.Stop();
            yield return null;
            steps++;
        }
    }

    [Fact]
    public void WaitingAndSteppingRoutines_AllocateNothingPerFrame()
    {
        // One wait object serves a hundred routines, so yielding it allocates nothing in the
        // test's own bodies.
        var cached = new WaitSeconds(1000);
        for (int i = 0; i < 100; i++)
        {
            owner.StartRoutine(Waiting(cached));
            owner.StartRoutine(EveryFrame());
        }
        host.Run(20, 10); // warm up: first passes grow buffers and the runtime recompiles hot methods

        // the runtime may still recompile a hot method in one window; a steady per-frame cost shows in all of them
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(1, 10);
            // The smallest window counts: a one-off allocation spoils one window, but a cost paid
            // in each frame raises all three above zero.
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);

        static IEnumerator Waiting(WaitSeconds wait)
        {
            while (true)
                yield return wait;
        }

        static IEnumerator EveryFrame()
        {
            while (true)
                yield return null;
        }
    }
}
