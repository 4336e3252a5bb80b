/*
 * Measures what the routine scheduler adds to a trivial piece of work, using separate worlds for
 * stepping, waiting and no routines, so one case's load stays out of another's frame. RoutinePairs
 * also calls Setup, the cases and Cleanup directly, so they must keep working outside
 * BenchmarkDotNet.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using QuarnEngine;

namespace QuarnBenchmarks;

/// <summary>One frame of 10,000 running routines against a plain loop over 10,000 callbacks doing the same work.</summary>
[MemoryDiagnoser]
public class RoutineBenchmarks
{
    private const int Count = 10_000;
    private World world = null!;
    private World waitingWorld = null!;
    private World emptyWorld = null!;
    private readonly List<Action> callbacks = [];
    /// <summary>
    /// Raised by both the callbacks and the stepping routines, so the two cases do the same work
    /// per item.
    /// </summary>
    private long counter;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Count; i++)
            callbacks.Add(() => counter++);

        // SceneObject is given no world, so keep each one directly after the World it is meant
        // for.
        emptyWorld = new World();
        new SceneObject("Host").AddComponent<Host>();

        waitingWorld = new World();
        var idle = new SceneObject("Host").AddComponent<Host>();
        // A wait of 1e9 seconds is about 60 billion frames at 1/60 s, so no routine comes due
        // during a run. All 10,000 share this one instance.
        var far = new WaitSeconds(1e9);
        for (int i = 0; i < Count; i++)
            idle.StartRoutine(WaitForever(far));

        world = new World();
        var host = new SceneObject("Host").AddComponent<Host>();
        for (int i = 0; i < Count; i++)
            host.StartRoutine(EveryFrame());
        // Runs one frame ahead of the measurements, so the first pass over the new routines is not
        // timed.
        world.Frame(1f / 60);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        world.Dispose();
        waitingWorld.Dispose();
        emptyWorld.Dispose();
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            counter++;
            yield return null;
        }
    }

    private static IEnumerator WaitForever(WaitSeconds wait)
    {
        while (true)
            yield return wait;
    }

    [Benchmark(Baseline = true, Description = "plain list of 10,000 callbacks")]
    public void PlainCallbacks()
    {
        var list = callbacks;
        for (int i = 0; i < list.Count; i++)
            list[i]();
    }

    [Benchmark(Description = "10,000 routines stepping every frame, one frame")]
    public void RoutinesStepping() => world.Frame(1f / 60);

    [Benchmark(Description = "10,000 routines waiting, one frame")]
    public void RoutinesWaiting() => waitingWorld.Frame(1f / 60);

    [Benchmark(Description = "a world with one behaviour and no routine, one frame")]
    public void EmptyFrame() => emptyWorld.Frame(1f / 60);

    private sealed class Host : Behaviour { }
}
