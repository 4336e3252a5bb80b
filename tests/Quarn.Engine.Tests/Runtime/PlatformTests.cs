/*
 * Checks process-wide services through a HeadlessHost: link opening, the device id and its files,
 * screen and clock values, RunUntil and log handlers. Most tests build a host from options, then
 * read static members such as Application, Device and DeviceClock, so a host has to be alive while
 * its values are read. The device id tests run hosts one after another on a data folder to imitate
 * restarts. The RunUntil tests post from a pool thread through the world's dispatcher and check
 * how game time and real time limit the wait.
 */
using QuarnEngine;
using QuarnEngine.Hosting;

namespace QuarnEngine.Tests.Runtime;

/// <summary>
/// Static members such as Application.OwnSchemeOpened, Device and Log.Output are shared by the
/// whole process, and xUnit does not run tests of one collection in parallel with each other.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class PlatformTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("mailto:support@example.org", true)]
    [InlineData("quarn://openStore", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("not a link", false)]
    [InlineData("/relative/path", false)]
    public void OpenUrl_OpensOnlyWebMailAndTheOwnScheme(string url, bool opened)
    {
        // Both the host's opener and the own-scheme event add to this list, so a count of 1 shows
        // that just one of the two routes took the link, and 0 that neither did.
        var seen = new List<Uri>();
        using var host = new HeadlessHost(new HeadlessHostOptions { OwnScheme = "quarn", UrlOpener = seen.Add });
        Application.OwnSchemeOpened += seen.Add;

        Assert.Equal(opened, Application.OpenUrl(url));
        Assert.Equal(opened ? 1 : 0, seen.Count);
    }

    [Fact]
    public void OpenUrl_WithoutAnOwnScheme_RefusesAppLinks()
    {
        var seen = new List<Uri>();
        using var host = new HeadlessHost(new HeadlessHostOptions { UrlOpener = seen.Add });
        Application.OwnSchemeOpened += seen.Add;

        Assert.Null(Application.OwnScheme);
        Assert.False(Application.OpenUrl("quarn://openStore"));
        Assert.Empty(seen);
    }

    [Fact]
    public void DeviceId_IsCreatedOnceAndKeptInTheDataFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quarn-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            string first;
            // Each host is disposed before the next one starts, so the second can only agree with
            // the first through what the folder holds. The third gets no folder and must come up
            // with a different id.
            using (new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder }))
                first = Device.UniqueId;
            string again;
            using (new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder }))
                again = Device.UniqueId;
            string other;
            using (new HeadlessHost())
                other = Device.UniqueId;

            Assert.Equal(first, again);
            Assert.NotEqual(first, other);
            Assert.Equal(32, first.Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    public static TheoryData<string, string?, string?, bool, int> DamagedIds => new()
    {
        // case, what the id file holds, what its copy holds (null: absent), whether the id survives, log lines
        { "id emptied", "", "=", true, 1 },
        { "id overwritten", "\u0000\u0001{garbage", "=", true, 1 },
        { "id cut short", "0123456789abcdef", "=", true, 1 },
        { "id deleted", null, "=", true, 1 },
        { "copy damaged", "=", "x", true, 1 },
        { "copy deleted (a folder from before the copy)", "=", null, true, 0 },
        { "both damaged", "", "garbage", false, 1 },
    };

    [Theory]
    [MemberData(nameof(DamagedIds))]
    public void DeviceId_SurvivesADamagedFile_FromItsCopy(string @case, string? id, string? copy, bool kept, int lines)
    {
        using var folder = new TempFolder();
        string first;
        using (new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder.Path }))
            first = Device.UniqueId;
        string file = Path.Combine(folder.Path, "device-id"), second = file + Device.CopySuffix;
        // The first host has ended by now, so the files are changed between two runs and not under
        // a live one.
        Plant(file, id, first);
        Plant(second, copy, first);

        // a new process: nothing of the id is remembered but the files
        Device.Reset();
        string again;
        using var log = new LogCapture("device id");
        using (new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder.Path }))
            again = Device.UniqueId;

        // Equality is compared with the expected flag, so the "both damaged" row also fails if the
        // old id somehow comes back.
        Assert.True(kept == (again == first), $"{@case}: {first} then {again}");
        Assert.Equal(lines, log.Count(LogLevel.Warning));
        // healed: both files hold the id again
        Assert.Equal(again, File.ReadAllText(file));
        Assert.Equal(again, File.ReadAllText(second));
    }

    // "=" keeps the id as it was written, null deletes the file, any other text replaces it
    private static void Plant(string path, string? content, string id)
    {
        if (content == null)
            File.Delete(path);
        else
            File.WriteAllText(path, content == "=" ? id : content);
    }

    [Fact]
    public void HostSetsScreenAndDeviceClock()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920, Dpi = 320 });
        Assert.Equal((1080, 1920, 320f), (Device.ScreenWidth, Device.ScreenHeight, Device.ScreenDpi));

        var start = DeviceClock.UtcNow;
        host.ManualClock!.Advance(TimeSpan.FromHours(5));
        // The difference is exact because the manual clock moves only when it is told to, here by
        // five hours in one step.
        Assert.Equal(TimeSpan.FromHours(5), DeviceClock.UtcNow - start);
        host.SetScreen(800, 450);
        Assert.Equal(800, Screen.Width);
    }

    [Fact]
    public void RunUntil_LetsOutsideWorkFinishWithinTheGameTimeBudget()
    {
        using var host = new HeadlessHost();
        bool done = false;
        var dispatcher = host.World.Dispatcher;
        var token = TestContext.Current.CancellationToken;
        _ = Task.Run(async () =>
        {
            await Task.Delay(50, token);
            // The flag is set by a posted action and not by the pool thread itself, so it turns
            // true only once the dispatcher has run that action.
            dispatcher.Post(() => done = true);
        }, token);

        Assert.True(host.RunUntil(() => done, timeoutSeconds: 5));
        // The condition can never hold and no real time is allowed, so the call has to give up
        // when the half second of game time is spent.
        Assert.False(host.RunUntil(() => false, timeoutSeconds: 0.5, realTimeAllowance: TimeSpan.Zero));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(30, true)]
    public void RunUntil_GivesSlowOutsideWorkItsRealTimeAllowance_WithoutRunningGameTimePastTheBudget(int allowanceSeconds, bool arrives)
    {
        using var host = new HeadlessHost();
        var dispatcher = host.World.Dispatcher;
        bool done = false;
        var token = TestContext.Current.CancellationToken;
        // outside work slower than the few frames of the game-time budget take to step
        _ = Task.Run(async () =>
        {
            await Task.Delay(300, token);
            dispatcher.Post(() => done = true);
        }, token);

        bool held = host.RunUntil(() => done, timeoutSeconds: 0.05, realTimeAllowance: TimeSpan.FromSeconds(allowanceSeconds));

        Assert.Equal(arrives, held);
        // The budget may be overrun by one frame at most: 0.05 s plus a frame of 1/60 s gives
        // about 0.067 s, even when the call waited some 300 ms of real time.
        Assert.InRange(host.World.Clock.Now, 0, 0.05 + 1.0 / 60);
    }

    [Fact]
    public void LogHandlers_MayBeCalledFromManyThreadsAtOnce()
    {
        int count = 0;
        // The handler runs on several threads at once, where a plain increment would lose counts.
        // It is kept in a variable so that the same delegate is removed afterwards.
        Action<LogMessage> handler = _ => Interlocked.Increment(ref count);
        Log.MessageReceived += handler;
        Log.Output = null;
        try
        {
            Parallel.For(0, 1000, i => Log.Info($"line {i}"));
        }
        finally
        {
            Log.MessageReceived -= handler;
        }
        // The event is process-wide, so messages logged from elsewhere may be counted too; only
        // the lower bound is certain.
        Assert.True(count >= 1000);
    }
}
