/*
 * Checks how objects and behaviours move through their states: awake, enabled, paused, destroyed,
 * quit and carried across a scene load. Each test adds Recorder components that write their
 * callbacks to the shared list calls, changes some state, steps the host and compares the list.
 * Clearing the list between steps separates the set-up callbacks from those under test. Some
 * changes act at once and others wait for the end of a frame, so where StepFrame is called is part
 * of each check.
 */
using System.Collections;
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    private Recorder Add(SceneObject o, string tag = "")
    {
        // Calls and Tag are set before AddComponent because Awake and OnEnable can run inside it
        // and already write to the list.
        return (Recorder)o.AddComponent(new Recorder { Calls = calls, Tag = tag });
    }

    [Fact]
    public void ComponentOnInactiveObject_AwakesWhenFirstActivated()
    {
        var obj = new SceneObject("A");
        obj.SetActive(false);
        Add(obj);
        host.StepFrame();
        // An inactive object holds back even Awake, not only the frame callbacks.
        Assert.Empty(calls);

        obj.SetActive(true);
        host.StepFrame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "OnGui"], calls);
    }

    [Fact]
    public void DeactivatingAParent_DisablesBehavioursBelowAndStopsTheirUpdates()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        Add(child);
        host.StepFrame();
        calls.Clear();

        parent.SetActive(false);
        host.StepFrame();

        Assert.Equal(["OnDisable"], calls);
        // ActiveSelf is the object's own switch and stays true; ActiveInHierarchy also depends on
        // its parents.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // OnEnable comes back within SetActive, without a frame and without a second Awake.
        Assert.Equal(["OnDisable", "OnEnable"], calls);
    }

    [Fact]
    public void DisabledBehaviour_GetsNoUpdateButKeepsItsObjectActive()
    {
        var r = Add(new SceneObject("A"));
        r.Enabled = false;
        host.StepFrame();

        // Disabled before its first frame, the behaviour does not get Start either.
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], calls);
    }

    [Fact]
    public void Destroy_IsCarriedOutAtTheEndOfTheFrame_ChildrenToo()
    {
        var parent = new SceneObject("P");
        var child = new SceneObject("C", parent);
        Add(parent, "p");
        Add(child, "c");
        host.StepFrame();
        calls.Clear();

        SceneObject.Destroy(parent);
        // Destroy only marks the object; until the frame ends it stays alive and can still be
        // used.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroyPending);
        host.StepFrame();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("c.OnDestroy", calls);
        Assert.Contains("p.OnDestroy", calls);
        Assert.Contains("p.Update", calls); // still updated in the frame of the call
        Assert.DoesNotContain(parent, host.World.Roots);
        Assert.Null(SceneObject.Find("C", includeInactive: true));

        calls.Clear();
        host.StepFrame();
        Assert.Empty(calls);
    }

    [Fact]
    public void DestroyingAComponent_RemovesOnlyIt()
    {
        var obj = new SceneObject("A");
        var r = Add(obj);
        host.StepFrame();

        SceneObject.Destroy(r);
        host.StepFrame();

        Assert.False(obj.IsDestroyed);
        // Only the component is gone; its object lives on, and a lookup returns null.
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Contains("OnDestroy", calls);
    }

    [Fact]
    public void RoutinesOfADestroyedObject_Stop()
    {
        var obj = new SceneObject("A");
        var r = Add(obj);
        int steps = 0;
        var routine = r.StartRoutine(Count(() => steps++));
        host.StepFrame();
        int before = steps;

        SceneObject.Destroy(obj);
        host.StepFrame();
        host.StepFrame();

        Assert.True(routine.IsDone);
        // The step count is 1 from StartRoutine and 2 after the first frame, which is before. The
        // frame that carries out the destruction makes it 3, and the next frame adds nothing.
        Assert.Equal(before + 1, steps); // the frame of the call still runs it
        Assert.Equal(0, host.World.RunningRoutines);
    }

    private static IEnumerator Count(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    [Fact]
    public void PauseFocusAndQuit_ReachAwakeBehavioursOfActiveObjects()
    {
        Add(new SceneObject("A"), "a");
        var hidden = new SceneObject("H");
        Add(hidden, "h");
        // The behaviour on H has already awoken when it is hidden, so its absence from the list
        // comes from the inactive object alone.
        hidden.SetActive(false);
        calls.Clear();

        host.Pause();
        host.Pause(); // no second notice for the same state
        host.Resume();
        host.SetFocus(false);
        host.Quit();
        host.Quit();
        host.StepFrame(); // no frame after quit

        Assert.Equal(["a.OnPause(True)", "a.OnPause(False)", "a.OnFocus(False)", "a.OnQuit"], calls);
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void ApplicationQuit_RunsTheQuitPathAfterTheFrame()
    {
        Add(new SceneObject("A"));
        host.StepFrame();
        calls.Clear();

        Application.Quit();
        // The request is only noted here. The frame runs in full and OnQuit follows it.
        Assert.Empty(calls);
        host.StepFrame();

        Assert.Equal(["Update", "LateUpdate", "OnGui", "OnQuit"], calls);
        Assert.True(host.HasQuit);
    }

    [Fact]
    public void LoadScene_KeepsObjectsMarkedToSurvive()
    {
        var kept = new SceneObject("Main") { KeepAcrossLoads = true };
        var child = new SceneObject("Child", kept);
        var dropped = new SceneObject("Level");

        // No frame is stepped, so the old level is destroyed within LoadScene itself. Child
        // carries no mark of its own and survives through its parent.
        host.World.LoadScene(() => _ = new SceneObject("NewLevel"));

        Assert.False(kept.IsDestroyed);
        Assert.False(child.IsDestroyed);
        Assert.True(dropped.IsDestroyed);
        Assert.NotNull(SceneObject.Find("NewLevel"));
    }
}
