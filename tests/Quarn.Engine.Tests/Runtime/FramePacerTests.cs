/*
 * Checks how the frame pacer spaces frames, handles stalls and idle turns, and stops. Most tests
 * pass Run a frame callback, an end condition, a quit action, a wait function, a target rate and a
 * cancellation token. The clock is the field now, which moves only when a callback or Wait adds to
 * it, so the computed waits are exact and repeatable. The last test instead runs a headless host
 * in real time.
 */
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

/// <summary>The real-time loop of both hosts, on a clock the test moves: waits are computed, never slept.</summary>
public sealed class FramePacerTests
{
    private double now;
    private readonly List<float> deltas = [];
    private readonly List<double> waits = [];

    private FramePacer Pacer() => new(() => now);

    private void Wait(TimeSpan t)
    {
        // Rounding to a thousandth of a millisecond removes floating-point noise, so the waits can
        // be compared exactly.
        waits.Add(Math.Round(t.TotalMilliseconds, 3));
        now += t.TotalSeconds;
    }

    [Fact]
    public void FramesAreSpacedAtTheTargetRate_AndEachGetsTheRealTimeSinceTheLast()
    {
        int frames = 0;
        Pacer().Run(dt =>
        {
            deltas.Add(dt);
            now += 0.005; // the frame's own work
            return ++frames > 0;
        }, () => frames == 4, () => { }, Wait, () => 50, TestContext.Current.CancellationToken);

        // At 50 frames a second a frame lasts 20 ms; 5 ms of work leaves 15 to wait. The first
        // frame has no predecessor and gets a delta of 0.
        Assert.Equal([15.0, 15.0, 15.0, 15.0], waits);
        Assert.Equal(0f, deltas[0]);
        Assert.All(deltas.Skip(1), d => Assert.Equal(0.02f, d, 1e-5f));
    }

    [Fact]
    public void AFrameThatRunsLate_StartsAfreshInsteadOfRushing()
    {
        int frames = 0;
        Pacer().Run(_ =>
        {
            frames++;
            now += frames == 2 ? 0.1 : 0.001; // the second frame stalls for five frame times
            return true;
        }, () => frames == 4, () => { }, Wait, () => 50, TestContext.Current.CancellationToken);

        // no wait after the stall, and no burst of waitless frames to catch up after it
        Assert.Equal([19.0, 19.0, 19.0], waits);
    }

    [Fact]
    public void NoFrameRan_WaitsTheIdleTime_AndZeroRateRunsBackToBack()
    {
        int calls = 0;
        // Calls 1 and 2 return false, meaning no frame ran, and each waits IdleWait. Calls 3 and 4
        // return true at rate 0 and add no wait.
        Pacer().Run(_ => ++calls > 2, () => calls == 4, () => { }, Wait, () => calls < 2 ? 60 : 0, TestContext.Current.CancellationToken);

        Assert.Equal([FramePacer.IdleWait.TotalMilliseconds, FramePacer.IdleWait.TotalMilliseconds], waits);
    }

    [Fact]
    public void Cancelling_StopsTheLoop_AndRunsTheQuitPathOnce()
    {
        using var stop = new CancellationTokenSource();
        int frames = 0, quits = 0;
        Pacer().Run(_ =>
        {
            // The end condition is constantly false, so only the token can stop the loop. The
            // third frame still completes, and no fourth begins.
            if (++frames == 3)
                stop.Cancel();
            return true;
        }, () => false, () => quits++, Wait, () => 0, stop.Token);

        Assert.Equal((3, 1), (frames, quits));
    }

    [Fact]
    public void HeadlessRealTime_RunsUntilTheGameQuits()
    {
        using var host = new HeadlessHost();
        int frames = 0;
        var quitter = new SceneObject("Quitter").AddComponent<FrameQuitter>();
        quitter.Counted = () => ++frames;
        // A high rate keeps the real waits at about a millisecond.
        Application.TargetFrameRate = 1000;

        host.RunRealTime(TestContext.Current.CancellationToken);

        Assert.True(host.HasQuit);
        Assert.Equal(5, frames);
    }

    private sealed class FrameQuitter : Behaviour
    {
        public Func<int> Counted { get; set; } = () => 0;

        protected internal override void Update()
        {
            // Counted also advances the counter, so it must be called just once per Update.
            if (Counted() == 5)
                Application.Quit();
        }
    }
}
