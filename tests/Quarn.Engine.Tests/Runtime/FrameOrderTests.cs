/*
 * Checks the order in which a world runs its work: posted actions, systems, behaviour callbacks,
 * routines and destruction. Recorder components and small callbacks append names to a shared list
 * while the host steps frames one at a time, and the tests compare that list with the expected
 * sequence. Where only later frames matter, a first frame is stepped and the list cleared, which
 * drops the entries from Awake, OnEnable and Start. Further tests cover the capped frame time,
 * posts from another thread and a behaviour that throws.
 */
using System.Collections;
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

[Collection(typeof(ProcessWideState))]
public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OneFrame_RunsStagesInTheDocumentedOrder()
    {
        var calls = new List<string>();
        host.World.AddSystem(FrameStage.Input, () => calls.Add("input"));
        host.World.AddSystem(FrameStage.Animation, () => calls.Add("tweens"));
        host.World.AddSystem(FrameStage.Render, () => calls.Add("draw"));
        var obj = new SceneObject("A");
        var rec = (Recorder)obj.AddComponent(new Recorder { Calls = calls });
        host.World.Dispatcher.Post(() => calls.Add("posted"));
        rec.StartRoutine(Frames(calls));
        host.StepFrame(); // the routine's first step ran inside StartRoutine; this frame resumes it
        calls.Clear();

        host.World.Dispatcher.Post(() => calls.Add("posted"));
        // Destruction is requested before the frame, yet the object still gets all its callbacks;
        // OnDisable and OnDestroy come last.
        SceneObject.Destroy(obj);
        host.StepFrame();

        Assert.Equal(
            ["posted", "input", "Update", "routine", "tweens", "LateUpdate", "draw", "OnGui", "end-of-frame", "OnDisable", "OnDestroy"],
            calls);
        Assert.True(obj.IsDestroyed);
    }

    private static IEnumerator Frames(List<string> calls)
    {
        calls.Add("routine-first");
        while (true)
        {
            // Yielding null resumes after Update in the next frame, and Wait.EndOfFrame resumes
            // after OnGui in the same one. Each full frame therefore logs "routine" and then
            // "end-of-frame".
            yield return null;
            calls.Add("routine");
            yield return Wait.EndOfFrame;
            calls.Add("end-of-frame");
        }
    }

    [Fact]
    public void FirstFrame_AwakeAndEnableAtAdd_StartBeforeFirstUpdate()
    {
        var calls = new List<string>();
        var obj = new SceneObject("A");
        obj.AddComponent(new Recorder { Calls = calls });
        // Both calls happen inside AddComponent, before any frame. Start waits for the first frame
        // and runs only once.
        Assert.Equal(["Awake", "OnEnable"], calls);

        host.StepFrame();
        host.StepFrame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGui", "Update", "LateUpdate", "OnGui"], calls);
    }

    [Fact]
    public void BehavioursUpdateInCreationOrder_NotHierarchyOrder()
    {
        var calls = new List<string>();
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        // The child's component is added before the parent's, so hierarchy order would give the
        // opposite result. Both Start calls also come before the first Update.
        child.AddComponent(new Recorder { Calls = calls, Tag = "first" });
        parent.AddComponent(new Recorder { Calls = calls, Tag = "second" });

        host.StepFrame();

        Assert.Equal(["first.Start", "second.Start", "first.Update", "second.Update"], calls.Where(c => c.EndsWith(".Start", StringComparison.Ordinal) || c.EndsWith(".Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void BehaviourAddedDuringUpdate_StartsNextFrame()
    {
        var calls = new List<string>();
        var spawner = new SceneObject("S").AddComponent<Spawner>();
        // Setting the list after AddComponent is early enough, because Spawner reads it only in
        // Update.
        spawner.Calls = calls;

        host.StepFrame();
        // The new component awakes at once within the spawner's Update, but its Start and first
        // Update are held back until the next frame.
        Assert.DoesNotContain("spawned.Start", calls);
        Assert.Contains("spawned.Awake", calls);

        host.StepFrame();
        Assert.Equal(["spawned.Start", "spawned.Update"], calls.Where(c => c is "spawned.Start" or "spawned.Update"));
    }

    private sealed class Spawner : Behaviour
    {
        public List<string> Calls = [];
        private bool done;

        protected internal override void Update()
        {
            // Without this flag the second frame would spawn another object.
            if (done)
                return;
            done = true;
            new SceneObject("spawned").AddComponent(new Recorder { Calls = Calls, Tag = "spawned" });
        }
    }

    [Fact]
    public void DeltaTime_IsCappedAndGameTimeAccumulates()
    {
        host.StepFrame(0.1f);
        // A step of 5 seconds is cut to the maximum, and game time grows by the cut value, not by
        // the real one.
        host.StepFrame(5f);

        Assert.Equal(Time.MaximumDeltaTime, Time.DeltaTime);
        Assert.Equal(0.1 + Time.MaximumDeltaTime, Time.Now, 6);
        Assert.Equal(2, Time.FrameCount);
    }

    [Fact]
    public void WorkPostedFromAnotherThread_RunsOnTheMainThreadBeforeUpdate()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        // Managed thread ids are positive, so -1 can only mean that the posted action did not run.
        int ranOn = -1;
        var calls = new List<string>();
        new SceneObject("A").AddComponent(new Recorder { Calls = calls });
        host.StepFrame();
        calls.Clear();

        var worker = new Thread(() => host.World.Dispatcher.Post(() => { ranOn = Environment.CurrentManagedThreadId; calls.Add("posted"); }));
        worker.Start();
        // Joining ensures that the action is queued before the frame begins; otherwise the frame
        // could miss it.
        worker.Join();
        host.StepFrame();

        Assert.Equal(mainThread, ranOn);
        Assert.Equal("posted", calls[0]);
    }

    [Fact]
    public void FailingUpdate_IsLoggedAndOtherBehavioursStillRun()
    {
        var calls = new List<string>();
        // The failing behaviour is created first and so updates first. The exception must not end
        // the frame before the good one has its turn.
        new SceneObject("bad").AddComponent<Throwing>();
        new SceneObject("good").AddComponent(new Recorder { Calls = calls });
        using var log = new LogCapture();
        host.StepFrame();

        Assert.Contains("Update", calls);
        Assert.True(log.Has(LogLevel.Exception, "Throwing.Update"));
    }

    private sealed class Throwing : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
