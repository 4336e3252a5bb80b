/*
 * Each test starts the app as a child process through AppRun and judges the finished run by its
 * exit code, its readiness flag and fragments of its log. A Backend is initialised first, and
 * faults are planted before the start because endpoint discovery happens during boot. The fault
 * tests turn on discovery's limit of three attempts: three failures start the game without
 * consent, while two leave the third attempt to succeed.
 */
namespace QuarnEndToEnd.Tests;

/// <summary>The whole app, started headless as a child process against a development backend of the test's own.</summary>
public sealed class HeadlessBootTests
{
    [Fact]
    public async Task Boot_ReachesReadyWithClockSynchronised_AndQuitsThroughTheQuitPath()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();

        var run = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(run.ReachedReady, run.Log);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"MgrOnline: Endpoint {backend.Address}, consent area False", run.Log);
        Assert.Contains("GetCurrentTime success", run.Log);
        Assert.Contains("Application.Quit requested", run.Log);
    }

    [Fact]
    public async Task SecondStart_ReachesReadyAgain_OnTheSavedRecords()
    {
        await using var backend = new Backend { ConsentArea = false };
        await backend.InitializeAsync();

        var first = await AppRun.StartAsync(backend.HeadlessArgs());
        // the first run leaves the start-up profile the next one replays; a damaged one is only a lost gain
        var profile = new FileInfo(Path.Combine(backend.AppData, "startup.jitprofile"));
        // Without this check the next line would create the file itself, and the second start
        // would prove nothing about damage to a real profile.
        Assert.True(profile.Exists && profile.Length > 0, "no start-up profile after the first run");
        File.WriteAllBytes(profile.FullName, [1, 2, 3, 4, 5, 6, 7, 8]);
        var second = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(first.ReachedReady, first.Log);
        Assert.True(second.ReachedReady, second.Log);
        Assert.DoesNotContain("unreadable", second.Log);
    }

    [Fact]
    public async Task BackendDownForThreeAttempts_GameStartsWithoutConsent()
    {
        // The area needs consent, but with no answer the question is skipped and the game starts.
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        // Three faults use up all three attempts; with two, the last would be answered and consent
        // asked.
        await backend.FaultAsync("/larabackend/api/getProject", status: 503, times: 3);

        var run = await AppRun.StartAsync(backend.HeadlessArgs());

        Assert.True(run.ReachedReady, run.Log);
        Assert.Contains("Endpoint discovery failed 3 times", run.Log);
        // This text is logged with the discovered endpoint, so its absence shows that no answer
        // got through.
        Assert.DoesNotContain("consent area", run.Log);
    }

    [Fact]
    public async Task BackendBackAtTheThirdAttempt_ConsentIsAskedAndTheGameWaitsForIt()
    {
        await using var backend = new Backend { ConsentArea = true };
        await backend.InitializeAsync();
        await backend.FaultAsync("/larabackend/api/getProject", drop: true, times: 2);

        // The game is expected to sit at the consent question, so --exit-after ends the run
        // instead of readiness.
        var run = await AppRun.StartAsync(["--headless", "--exit-after", "6", "--data-dir", backend.AppData, "--backend", backend.Address]);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("consent area True", run.Log);
        Assert.DoesNotContain("Endpoint discovery failed", run.Log);
        Assert.DoesNotContain("Main.Init", run.Log);
    }

    [Fact]
    public async Task NoBackendAtAll_GameStillBootsItsSide_AfterThreeAttempts()
    {
        // With no Backend to own a data folder, the test makes a uniquely named one and removes it
        // itself.
        string data = Path.Combine(Path.GetTempPath(), "quarn-e2e-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = await AppRun.StartAsync(["--headless", "--exit-after", "8", "--data-dir", data, "--backend", "http://127.0.0.1:9"]);

            Assert.Equal(0, run.ExitCode);
            Assert.Contains("Endpoint discovery failed 3 times", run.Log);
            Assert.Contains("Main.Init", run.Log);
        }
        finally
        {
            // DirectoryNotFoundException is an IOException, so a folder the app never created
            // cannot hide a failed assertion.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
