/*
 * Checks when the device plugin probes the backend and when it tells "Main" of a change. Each test
 * runs a loopback server and a DeviceFixture whose backend address is a delegate, so the server
 * can stop or the address change while the app runs. RunProbes measures progress by the plugin's
 * count of completed probes.
 */
namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class ConnectivityTests
{
    private const string Changed = "OnInternetAvailabilityChanged";

    [Fact]
    public void BackendGoingAwayAndComingBack_IsReportedOnEveryChangeAndOnlyOnChange()
    {
        using var server = AnswersEverything();
        server.Start();
        using var f = new DeviceFixture(backendAddress: () => server.Address, probePeriodSeconds: 0.25);

        RunProbes(f, 3);
        // Finding the backend reachable at the start is no change, so three good probes send
        // nothing.
        Assert.Empty(f.Main.Of(Changed));
        Assert.True(f.Wrapper.IsInternetAvailable());

        server.Stop();
        // Four failed probes in a row may yield only one "0".
        RunProbes(f, 4);
        Assert.Equal(["0"], f.Main.Of(Changed));
        Assert.False(f.Wrapper.IsInternetAvailable());

        server.Start();
        f.WaitFor(Changed, 2);
        RunProbes(f, 3);
        Assert.Equal(["0", "1"], f.Main.Of(Changed));
        Assert.True(f.Wrapper.IsInternetAvailable());
    }

    [Fact]
    public void ChangedBackendAddress_IsProbedFromTheNextProbeOn()
    {
        using var server = AnswersEverything();
        server.Start();
        var address = "http://127.0.0.1:1";
        using var f = new DeviceFixture(backendAddress: () => address, probePeriodSeconds: 0.25);

        Assert.Equal(["0"], f.WaitFor(Changed));
        // The delegate captured the variable, not its value, so this assignment alone redirects
        // the next probe.
        address = server.Address;

        Assert.Equal(["0", "1"], f.WaitFor(Changed, 2));
    }

    [Fact]
    public void InTheBackground_NoProbeRuns_AndOneRunsAtOnceOnReturn()
    {
        using var server = AnswersEverything();
        server.Start();
        using var f = new DeviceFixture(backendAddress: () => server.Address, probePeriodSeconds: 0.25);
        RunProbes(f, 1);

        f.Host.Pause();
        // a probe already out when the app paused may still land
        f.Host.RunUntil(() => false, 0.5, realTimeAllowance: TimeSpan.FromSeconds(1));
        int paused = f.Plugin.ProbesCompleted;
        // Two seconds of game time span eight periods of 0.25 s, so probing that went on would
        // raise the count.
        f.Host.RunUntil(() => false, 2, realTimeAllowance: TimeSpan.Zero);
        Assert.Equal(paused, f.Plugin.ProbesCompleted);

        // Stopped while the app is paused, so the probe on return has a change to report.
        server.Stop();
        f.Host.Resume();
        Assert.Equal(["0"], f.WaitFor(Changed));
    }

    [Theory]
    // whether the backend answers, and the probes finished within 3 s of game time at 0.25 s (unreachable) and 3600 s (reachable)
    [InlineData(true, 1, 1)]
    [InlineData(false, 4, 4)]
    public void AfterAProbeThatReachedTheBackend_TheNextWaitsTheLongerPeriod(bool reachable, int fewest, int most)
    {
        using var server = AnswersEverything();
        server.Start();
        using var f = new DeviceFixture(backendAddress: () => reachable ? server.Address : "http://127.0.0.1:1", probePeriodSeconds: 0.25,
            reachableProbePeriodSeconds: 3600);
        RunProbes(f, 1);

        // Unreachable, the wait ends once the fourth probe completes. Reachable, the first probe
        // put the next one 3600 s off, so the wait runs out with the count still at 1.
        f.Host.RunUntil(() => f.Plugin.ProbesCompleted >= 4, 3, realTimeAllowance: TimeSpan.FromSeconds(2));

        Assert.InRange(f.Plugin.ProbesCompleted, fewest, most);
    }

    private static void RunProbes(DeviceFixture f, int count)
    {
        // The target is relative: with 3 probes done, a count of 4 waits for the seventh. The
        // extra frame at the end lets a message sent by the last probe arrive.
        int target = f.Plugin.ProbesCompleted + count;
        Assert.True(f.Host.RunUntil(() => f.Plugin.ProbesCompleted >= target), "probes did not finish");
        f.Host.StepFrame();
    }

    // The backend as far as the probe cares: any address answers 200.
    private static LoopbackServer AnswersEverything() => new LoopbackServer().Fallback(_ => Task.CompletedTask);
}
