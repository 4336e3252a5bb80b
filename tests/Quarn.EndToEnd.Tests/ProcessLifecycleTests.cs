/*
 * Launches the app as a child process through AppRun and judges each run from outside, by its exit
 * code, its log text and the records left in its data folder. The tests share no state: each has
 * its own data folder, either a temporary directory it deletes itself or the one owned by a
 * Backend it disposes. Stored records are read only after StartAsync has returned. Exit code 0
 * stands for a normal end, 3 for a missed ready deadline, and 143 or 130 for an end by signal.
 */
using Game;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;
using QuarnFramework.Core;
using QuarnFramework.Engagement;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// Runs that always end: signals that quit through the quit path and save, a ready deadline that says what was
/// missing, the consent answered for a run with no player, and a backend that does not answer.
/// </summary>
public sealed class ProcessLifecycleTests
{
    private static KeyValueStore OpenStore(string appData) => KeyValueStore.Open(Path.Combine(appData, AppStore.FileName));

    /// <summary>
    /// The exit codes follow the shell convention of 128 plus the signal number: SIGTERM is 15,
    /// giving 143, and SIGINT is 2, giving 130.
    /// </summary>
    [Theory]
    [InlineData(ChildProgram.SIGTERM, 143, "SIGTERM")]
    [InlineData(ChildProgram.SIGINT, 130, "SIGINT")]
    public async Task SignalMidGame_RunsTheQuitPath_SavesThePlayer_AndStopsTheBackend(string signal, int exitCode, string name)
    {
        // A child inherits an ignored signal, so without a way to restore the default the app
        // would never hear it and the run would not end as tested.
        if (ChildProgram.IgnoredHere(signal) && !ChildProgram.CanRestoreDefault)
            Assert.Skip($"this test run ignores {name} (as a shell's background job does) and env --default-signal is not here to give the app the default");
        // No exit option: only the signal ends this run, with its embedded backend. A fresh folder holds no player
        // record until the quit path saves it (killed at the same moment instead, the store has none).
        string data = Directory.CreateTempSubdirectory("quarn-e2e-").FullName;
        try
        {
            var run = await AppRun.StartAsync(["--headless", "--data-dir", data, "--DevServer:ConsentArea=false"], terminateOn: "Game ready", signal: signal);

            Assert.True(run.ReachedReady, run.Log);
            Assert.Equal(exitCode, run.ExitCode);
            Assert.Contains($"{name} received: quitting through the quit path", run.Log);
            Assert.Contains("Quitting: the game saves its records", run.Log);
            Assert.Contains("Development backend stopped", run.Log);
            // Declared inside the try, so the store is closed before the finally block deletes the
            // folder that holds it.
            using var store = OpenStore(data);
            var records = new SaveDataManager(store);
            var player = records.GetData<UserData>(Parameter.USERDATA_KEY);
            Assert.NotNull(player);
            Assert.NotEqual("", player.lastVersion);
            Assert.NotNull(records.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY));
        }
        finally
        {
            // A folder that can't be deleted is tolerated, so that cleanup doesn't replace the
            // test's own result with an IOException.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("accept", true)]
    [InlineData("decline", false)]
    public async Task ConsentChoiceOnTheCommandLine_AnswersThePanels_AndIsStored(string choice, bool given)
    {
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();

        var run = await AppRun.StartAsync([.. backend.HeadlessArgs(), "--consent", choice]);

        Assert.Equal(0, run.ExitCode);
        Assert.True(run.ReachedReady, run.Log);
        Assert.Contains($"(--consent {choice})", run.Log);
        using var store = OpenStore(backend.AppData);
        var consent = RecordJson.FromJson<GDPRData>(store.GetString("GDPRKey"));
        Assert.False(consent!.firstTimePlaying);
        // One answer sets all four permissions together: accept expects four times true, decline
        // four times false.
        Assert.Equal((given, given, given, given), (consent.analyticsEnabled, consent.supportEnabled, consent.advertisingEnabled, consent.facebookEnabled));
    }

    [Fact]
    public async Task ConsentLeftToThePlayer_Headless_SaysHowToChoose_AndTheDeadlineEndsTheRun()
    {
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();

        // No --consent is passed although the backend reports a consent area, so the run can't
        // become ready and only the 4 second limit ends it.
        var run = await AppRun.StartAsync(["--headless", "--exit-when-ready", "--ready-timeout", "4", "--data-dir", backend.AppData, "--backend", backend.Address]);

        Assert.Equal(3, run.ExitCode);
        Assert.Contains("no window to answer in; start with --consent accept or --consent decline", run.Log);
        Assert.Contains("Not ready after 4 s (--ready-timeout); still waiting for the consent choice", run.Log);
        Assert.Contains("Application.Quit requested", run.Log);
        Assert.False(run.HasStackTrace, run.Log);
    }

    [Fact]
    public async Task BackendUnreachable_IsNamedWithItsOption_AndTheDeadlineEndsTheRun()
    {
        string data = Directory.CreateTempSubdirectory("quarn-e2e-").FullName;
        try
        {
            // The limit has to leave time for the failed connection to be reported first, because
            // both that line and the deadline's own line are expected in the log.
            var run = await AppRun.StartAsync(["--headless", "--exit-when-ready", "--ready-timeout", "12", "--data-dir", data, "--backend", "http://127.0.0.1:9"]);

            Assert.Equal(3, run.ExitCode);
            Assert.Contains("The backend at http://127.0.0.1:9 did not answer (--backend); the game goes on without it", run.Log);
            Assert.Contains("still waiting for the backend (no answer from http://127.0.0.1:9; check --backend)", run.Log);
            Assert.Contains("the content header", run.Log);
            Assert.False(run.HasStackTrace, run.Log);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task NoDisplay_SaysSoInOneLine_ThenRunsOffscreen()
    {
        string data = Directory.CreateTempSubdirectory("quarn-e2e-").FullName;
        try
        {
            var run = await AppRun.StartAsync(["--exit-after", "3", "--data-dir", data, "--DevServer:ConsentArea=false"],
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

            // Exactly one line must hold all three fragments, so a message repeated or split over
            // several lines fails here.
            Assert.Single(run.Lines, l => l.Contains("no display (DISPLAY and WAYLAND_DISPLAY are unset)", StringComparison.Ordinal)
                && l.Contains("xvfb-run", StringComparison.Ordinal) && l.Contains("--headless", StringComparison.Ordinal));
            // Placed after the message check, which needs no graphics, and before the exit code,
            // which depends on offscreen GL being available.
            run.SkipWhenNoOffscreenGL();
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Ending after 3 s (--exit-after)", run.Log);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
