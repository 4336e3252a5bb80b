/*
 * Tests how TimeManager turns a server's Date header into the game clock. GetServerTime asks the
 * address in the settings, and a readable answer fixes an offset between server and device; from
 * then on TimeManager.now is device time plus offset plus buffer, refreshed on each frame. A
 * failed request hands a retry action to Main.NoInternetPopup, which the tests collect and call
 * themselves. The device clock is game.Clock and moves by hand, but answers come from a real local
 * server, so tests step frames with RunUntil until the callback or the retry has arrived.
 */
using Game;
using QuarnEngine;
using QuarnTests.Support;

namespace QuarnTests.Schedule;

[Collection(typeof(ClassWideState))]
public sealed class TimeManagerTests : IDisposable
{
    /// <summary>
    /// Has to be the instant at which game.Clock begins, because the expected offsets are counted
    /// from it.
    /// </summary>
    private static readonly DateTimeOffset deviceStart = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    private readonly GameHost game = new();
    private readonly TimeServer server = new();
    private readonly UserProgress progress = new() { saveTime = 1_700_000_000 };
    /// <summary>
    /// Stands in for the popup: an entry means the player was offered a retry, and calling it is
    /// the player's press.
    /// </summary>
    private readonly List<Action> retries = [];
    private readonly LogCapture log = new();
    private int synced;

    public TimeManagerTests()
    {
        Settings.Use(("timeSourceURL", server.Url));
        game.Main.NoInternetPopup = retries.Add;
    }

    public void Dispose()
    {
        log.Dispose();
        server.Dispose();
        game.Dispose();
    }


    /// <summary>
    /// Read afresh on each use, so it follows Clock.Advance and comparisons hold after time has
    /// moved.
    /// </summary>
    private long DeviceSeconds => game.Clock.GetUtcNow().ToUnixTimeSeconds();

    private void OnSynced() => synced++;

    /// <summary>
    /// Until a sync, now is taken from the saved time and neither the device clock nor passing
    /// frames move it.
    /// </summary>
    [Fact]
    public void BeforeTheFirstSync_NowIsTheSavedTimeAndStandsStill()
    {
        var clock = new TimeManager(game.Main, progress);
        Assert.Equal(1_700_000_000, TimeManager.now);
        game.Clock.Advance(TimeSpan.FromMinutes(5));
        game.Host.Run(1);
        Assert.Equal(1_700_000_000, TimeManager.now);
        Assert.Equal(1_700_000_000, clock.LastCheck);
    }

    [Fact]
    public void WithTimeSyncOff_TheCallbackRunsInsideTheCallAndTheOffsetIsZero()
    {
        // Without sync the device is taken at its word: no request goes out and the callback needs
        // no frame.
        TimeManager.ENABLE_TIME_SYNC = false;
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.Equal(1, synced);
        Assert.Equal(0, clock.OffsetTime);
        Assert.Equal(DeviceSeconds, TimeManager.now);
        Assert.Equal(0, server.Requests);
    }

    [Fact]
    public void ServerAheadOfTheDevice_RunsNowAheadByTheDifference()
    {
        // The "r" format writes the header as an HTTP date in GMT with whole seconds.
        server.Date = deviceStart.AddSeconds(30).ToString("r");
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => synced == 1));
        Assert.Equal(30, clock.OffsetTime);
        Assert.Equal(clock.LocalTime + 30, clock.ServerTime);
        Assert.Equal(DeviceSeconds + 30, TimeManager.now);
        Assert.True(TimeManager.IS_TIME_ON_SYNC);

        game.Clock.Advance(TimeSpan.FromSeconds(100));
        // Advancing the device clock does not change now by itself; the next frame recomputes it.
        game.Host.StepFrame();
        Assert.Equal(DeviceSeconds + 30, TimeManager.now);
        Assert.Equal(DeviceSeconds, clock.DeviceTime);
        Assert.Contains(log.Texts, l => l.StartsWith("GetCurrentTime success ", StringComparison.Ordinal));
    }

    [Fact]
    public void KnownDateHeader_GivesItsUnixTime()
    {
        server.Date = "Wed, 21 Oct 2015 07:28:00 GMT";
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => synced == 1));
        Assert.Equal(1445412480, clock.ServerTime);
    }

    /// <summary>
    /// In turn: no header at all, a date without weekday and zone, and a weekday that contradicts
    /// the date, as 21 October 2015 was a Wednesday.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("21 Oct 2015 07:28:00")]
    [InlineData("Thu, 21 Oct 2015 07:28:00 GMT")]
    public void MissingOrUnreadableDateHeader_IsAFailedSync_WithTheRetry(string? header)
    {
        server.Date = header;
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => retries.Count == 1));
        Assert.Equal(0, synced);
        Assert.False(TimeManager.IS_TIME_ON_SYNC);
        Assert.Single(log.Texts, l => l.StartsWith("GetCurrentTime fail", StringComparison.Ordinal));

        server.Date = deviceStart.AddSeconds(5).ToString("r");
        // The retry keeps the first caller's callback, so synced rises without another
        // GetServerTime here.
        retries[0]();
        Assert.True(game.Host.RunUntil(() => synced == 1));
        Assert.Equal(5, clock.OffsetTime);
    }

    [Fact]
    public void AnswerThatUnpacksPastTheBound_IsAFailedSync_NotAMemoryBlowUp()
    {
        server.Date = deviceStart.AddSeconds(30).ToString("r");
        // Eight megabytes of zeros pack into a small answer that grows when unpacked. The valid
        // Date header above must not save it: passing the size bound fails the whole sync.
        server.GzipBody = new byte[8 * 1024 * 1024];
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => retries.Count == 1));
        Assert.Equal(0, synced);
        Assert.Contains("GetCurrentTime fail", log.Texts);
    }

    /// <summary>
    /// The Date header is what counts, not the status, so a 500 still sets the clock. The server is
    /// 20 seconds behind, which shows that offsets may be negative.
    /// </summary>
    [Fact]
    public void ErrorStatus_IsStillAnAnswer()
    {
        server.Status = 500;
        server.Date = deviceStart.AddSeconds(-20).ToString("r");
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => synced == 1));
        Assert.Equal(-20, clock.OffsetTime);
    }

    [Fact]
    public void NoAnswer_LogsOffersTheRetryAndTheRetryAsksAgain()
    {
        Settings.Use(("timeSourceURL", TimeServer.RefusingUrl()));
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => retries.Count == 1));
        Assert.Equal(0, synced);
        Assert.False(TimeManager.IS_TIME_ON_SYNC);
        Assert.Contains("GetCurrentTime fail", log.Texts);

        // The address is read anew for each request, so the retry on the same clock reaches the
        // working server.
        Settings.Use(("timeSourceURL", server.Url));
        server.Date = deviceStart.AddSeconds(5).ToString("r");
        retries[0]();
        Assert.True(game.Host.RunUntil(() => synced == 1));
        Assert.Equal(5, clock.OffsetTime);
        Assert.Single(retries);
    }

    [Fact]
    public void ServerThatNeverAnswers_FailsAfterTheTimeOut()
    {
        // Shortened so that the request gives up well within the 60 seconds RunUntil may take.
        TimeManager.requestTimeout = 1;
        server.Hang = true;
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        Assert.True(game.Host.RunUntil(() => retries.Count == 1, timeoutSeconds: 60));
        Assert.Equal(0, synced);
    }

    [Fact]
    public void AskingAgain_StopsTheRunningRequest()
    {
        server.Hang = true;
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(OnSynced);
        game.Host.RunUntil(() => server.Requests == 1);
        int routines = game.Host.World.RunningRoutines;
        // With sync off the second call finishes at once and leaves no routine of its own, so the
        // count falls by exactly the request it stopped.
        TimeManager.ENABLE_TIME_SYNC = false;
        clock.GetServerTime(OnSynced);
        Assert.Equal(1, synced);
        Assert.Equal(routines - 1, game.Host.World.RunningRoutines);
    }

    [Fact]
    public void BufferTime_MovesNowAtTheNextFrameAndSurvivesARestart()
    {
        TimeManager.ENABLE_TIME_SYNC = false;
        var clock = new TimeManager(game.Main, progress);
        clock.GetServerTime(null);
        clock.AddBufferTime(3600);
        // The buffer is stored at the call, but now keeps its old value until a frame recomputes
        // it.
        Assert.Equal(DeviceSeconds, TimeManager.now);
        game.Host.StepFrame();
        Assert.Equal(DeviceSeconds + 3600, TimeManager.now);
        Assert.Equal(3600, progress.bufferTime);

        // Built on the same progress object, which carries the buffer over as a loaded save would.
        var restarted = new TimeManager(game.Main, progress);
        Assert.Equal(3600, restarted.BufferTime);
        // A new clock stands still at the saved time, so it needs a sync before the buffer shows
        // in now.
        restarted.SyncTime(restarted.GetDeviceTime());
        Assert.Equal(DeviceSeconds + 3600, TimeManager.now);

        restarted.ResetBufferTime();
        game.Host.StepFrame();
        Assert.Equal(DeviceSeconds, TimeManager.now);
        Assert.Equal(0, progress.bufferTime);
    }

    /// <summary>
    /// The clock keeps its own copy of the buffer, so a change made directly in progress counts
    /// only after ResyncBuffer.
    /// </summary>
    [Fact]
    public void ResyncBuffer_TakesTheSavedBuffer()
    {
        var clock = new TimeManager(game.Main, progress);
        progress.bufferTime = 120;
        clock.ResyncBuffer();
        Assert.Equal(120, clock.BufferTime);
    }

    [Fact]
    public void Unsync_FreezesNowUntilTheNextSync()
    {
        var clock = new TimeManager(game.Main, progress);
        // Ten seconds ahead of the device, so the frozen value cannot be mistaken for plain device
        // time.
        clock.SyncTime(clock.GetDeviceTime() + 10);
        long frozen = TimeManager.now;
        clock.Unsync();
        game.Clock.Advance(TimeSpan.FromHours(1));
        game.Host.Run(1);
        Assert.Equal(frozen, TimeManager.now);

        clock.SyncTime(clock.GetDeviceTime());
        Assert.Equal(DeviceSeconds, TimeManager.now);
        Assert.Equal(TimeManager.now, clock.LastCheck);
    }

    [Fact]
    public void DeviceTime_IsWholeSecondsTruncated()
    {
        // 1.999 seconds past the start must give 1, not a rounded 2.
        game.Clock.Set(deviceStart.AddMilliseconds(1999));
        var clock = new TimeManager(game.Main, progress);
        Assert.Equal(deviceStart.ToUnixTimeSeconds() + 1, clock.GetDeviceTime());
    }

    /// <summary>
    /// A numeric zone is refused although it names the same instant, and so is an hour of one
    /// digit. The 1970 date reads as 0, so success is told by the return value and not by the time.
    /// </summary>
    [Theory]
    [InlineData("Wed, 21 Oct 2015 07:28:00 GMT", true)]
    [InlineData("Thu, 01 Jan 1970 00:00:00 GMT", true)]
    [InlineData("Wed, 21 Oct 2015 07:28:00 +0000", false)]
    [InlineData("Wed, 21 Oct 2015 7:28:00 GMT", false)]
    [InlineData("", false)]
    public void DateHeader_MustMatchThePatternExactly(string header, bool reads) =>
        Assert.Equal(reads, TimeManager.TryParseDateHeader(header, out _));
}
