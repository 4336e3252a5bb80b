using BenchmarkDotNet.Attributes;
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using Timer = Game.Timer;

namespace QuarnBenchmarks;

/// <summary>
/// One scheduler pass over 10,000 registered timers (one engine frame of 0.1 s, which resumes the tick routine once)
/// against a plain loop calling <see cref="Timer.Refresh"/> on the same 10,000 timers.
/// </summary>
[MemoryDiagnoser]
public class SchedulerBenchmarks
{
    private const int Count = 10_000;
    private HeadlessHost host = null!;
    private Timer[] timers = null!;

    [GlobalSetup]
    public void Setup()
    {
        TimeManager.now = 0;
        host = new HeadlessHost();
        var main = new SceneObject("Main").AddComponent<Main>();
        var schedule = new ScheduleManager(main);
        timers = new Timer[Count];
        for (int i = 0; i < Count; i++)
        {
            // far from finished, so every pass refreshes all of them
            timers[i] = new Timer(1_000_000 + i, 0);
            schedule.RegisterTimer(timers[i], OnFinish);
        }
        host.StepFrame(0.1f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    private static void OnFinish() { }

    // the loop acts on the answer, as anything ticking timers must, so the work compared is the same
    [Benchmark(Baseline = true, Description = "plain loop: Refresh on 10,000 timers")]
    public int PlainRefresh()
    {
        var list = timers;
        int finished = 0;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            if (list[i].Refresh())
                finished++;
        }
        return finished;
    }

    // for comparison only: with the answer unused, the JIT drops part of Refresh that the scheduler needs
    [Benchmark(Description = "plain loop: Refresh on 10,000 timers, answer unused")]
    public void PlainRefreshDiscarded()
    {
        var list = timers;
        for (int i = list.Length - 1; i >= 0; i--)
            list[i].Refresh();
    }

    [Benchmark(Description = "scheduler pass over 10,000 timers (one 0.1 s frame)")]
    public void SchedulerPass() => host.StepFrame(0.1f);
}
