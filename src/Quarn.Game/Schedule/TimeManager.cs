using System.Collections;
using System.Globalization;
using QuarnEngine;
using QuarnEngine.Networking;
using QuarnFramework.Config;
using QuarnFramework.Online;
using QuarnFramework.Utilities;

namespace Game;

/// <summary>
/// The game clock. <see cref="now"/> starts from the saved time, follows the device clock shifted by the offset to
/// a server's "Date" header once synchronised, plus a buffer the debug menu uses to travel in time, and is
/// refreshed every frame by a routine on <see cref="Main"/>. A failed time request offers the no-internet popup,
/// whose button asks again.
/// </summary>
public class TimeManager
{
    /// <summary>Pattern of the "Date" header.</summary>
    public const string DATE_HEADER_PATTERN = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>Seconds a time request may take before it counts as failed.</summary>
    public const int TIME_REQUEST_TIMEOUT = 30;

    /// <summary>The game's current time in seconds since the Unix epoch; every timer measures against it.</summary>
    public static long now;

    /// <summary><see cref="now"/> follows the synchronised clock; false until the first synchronisation.</summary>
    public static bool IS_TIME_ON_SYNC;

    /// <summary>Ask the server for the time; when false the device clock is taken as server time.</summary>
    public static bool ENABLE_TIME_SYNC = true;

    // tests shorten it to see a hanging server fail
    internal static int requestTimeout = TIME_REQUEST_TIMEOUT;

    static TimeManager() => ClassState.Register(typeof(TimeManager), Reset);

    /// <summary>Back to a clock that has never run: time 0, not synchronised, synchronisation on.</summary>
    internal static void Reset()
    {
        now = 0;
        IS_TIME_ON_SYNC = false;
        ENABLE_TIME_SYNC = true;
        requestTimeout = TIME_REQUEST_TIMEOUT;
    }

    private readonly DateTime unixTime;
    private long realtime;
    private long lastCheck;
    private readonly TimeSync sync;
    private readonly Main main;
    private readonly UserProgress playerData;
    private Routine? getServerTimeRoutine;
    private Action? onGetServerTime;

    /// <summary>Starts the clock from the saved progress and its refresh routine on <paramref name="main"/>.</summary>
    public TimeManager(Main main, UserProgress playerData)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(playerData);
        unixTime = DateTime.UnixEpoch;
        this.main = main;
        this.playerData = playerData;
        lastCheck = playerData.saveTime;
        now = playerData.saveTime;
        sync = new TimeSync(playerData.bufferTime);
        main.StartRoutine(RefreshEveryFrame());
    }

    /// <summary>The server's time at the last synchronisation.</summary>
    public long ServerTime => sync.serverTime;

    /// <summary>The device time at the last synchronisation.</summary>
    public long LocalTime => sync.localTime;

    /// <summary>Server time minus device time.</summary>
    public long OffsetTime => sync.offsetTime;

    /// <summary>Seconds added on top of the synchronised time.</summary>
    public long BufferTime => sync.bufferTime;

    /// <summary>Device time at the last refresh.</summary>
    public long DeviceTime => realtime;

    /// <summary><see cref="now"/> at the last synchronisation.</summary>
    internal long LastCheck => lastCheck;

    /// <summary>The device clock in whole seconds since the Unix epoch (UTC).</summary>
    public long GetDeviceTime() => (long)(DeviceClock.UtcNow.UtcDateTime - unixTime).TotalSeconds;

    /// <summary>Asks for the server time; <paramref name="onSuccess"/> runs after each successful answer.</summary>
    public void GetServerTime(Action? onSuccess)
    {
        onGetServerTime = onSuccess;
        GetServerTime();
    }

    /// <summary>Synchronises the clock to <paramref name="serverTime"/>.</summary>
    public void SyncTime(long serverTime)
    {
        sync.serverTime = serverTime;
        sync.localTime = GetDeviceTime();
        sync.offsetTime = serverTime - sync.localTime;
        IS_TIME_ON_SYNC = true;
        Refresh();
        lastCheck = now;
    }

    /// <summary>Freezes <see cref="now"/> at its last value until the next synchronisation.</summary>
    public void Unsync() => IS_TIME_ON_SYNC = false;

    /// <summary>Moves the clock ahead by <paramref name="deltaTime"/> seconds from the next refresh on; kept in the save.</summary>
    public void AddBufferTime(long deltaTime)
    {
        sync.bufferTime += deltaTime;
        playerData.bufferTime = sync.bufferTime;
    }

    /// <summary>Removes the buffer.</summary>
    public void ResetBufferTime()
    {
        sync.bufferTime = 0;
        playerData.bufferTime = 0;
    }

    /// <summary>Takes the buffer back from the saved progress.</summary>
    public void ResyncBuffer() => sync.bufferTime = playerData.bufferTime;

    /// <summary>
    /// One time request as a routine: a GET of the configured time source; its "Date" header gives the time. No
    /// answer at all calls <paramref name="onError"/> after the log line "GetCurrentTime fail"; an HTTP error status
    /// is still an answer. An answer without a "Date" header that reads is a failure too: the device clock never
    /// stands in for the server's, or moving it would move the game.
    /// </summary>
    public IEnumerator GetCurrentTime(Action<DateTime>? onSuccess, Action? onError)
    {
        using var request = WebRequest.Get(AppConfig.Instance.GetTimeSourceURL());
        // a server that accepts and never answers would otherwise hold the loading screen for good
        request.Timeout = requestTimeout;
        // only the headers count; a huge (or hugely compressed) page must not fill the memory
        request.MaxResponseBytes = WebRequestManager.MAX_RESPONSE_BYTES;
        request.MaxRedirects = WebRequestManager.MAX_REDIRECTS;
        yield return request.Send();
        if (request.IsNetworkError)
        {
            Log.Warning("GetCurrentTime fail");
            onError?.Invoke();
            yield break;
        }
        var header = request.GetResponseHeader("Date");
        if (header == null || !TryParseDateHeader(header, out var date))
        {
            Log.Warning(header == null
                ? "GetCurrentTime fail: the answer has no Date header"
                : $"GetCurrentTime fail: the Date header \"{LogText.Escape(header)}\" does not read");
            onError?.Invoke();
            yield break;
        }
        Log.Info("GetCurrentTime success " + date.ToString(CultureInfo.InvariantCulture));
        onSuccess?.Invoke(date);
    }

    /// <summary>Reads a "Date" header of the exact form "ddd, dd MMM yyyy HH:mm:ss 'GMT'" as UTC.</summary>
    public static bool TryParseDateHeader(string header, out DateTime date) =>
        DateTime.TryParseExact(header, DATE_HEADER_PATTERN, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    private void GetServerTime()
    {
        if (getServerTimeRoutine != null)
        {
            main.StopRoutine(getServerTimeRoutine);
            getServerTimeRoutine = null;
        }
        if (!ENABLE_TIME_SYNC)
        {
            SyncTime(GetDeviceTime());
            Util.SafeInvoke(onGetServerTime);
            return;
        }
        getServerTimeRoutine = main.StartRoutine(GetCurrentTime(OnGetServerTimeSuccess, OnGetServerTimeFailed));
    }

    private void OnGetServerTimeSuccess(DateTime date)
    {
        SyncTime((long)(date - unixTime).TotalSeconds);
        Util.SafeInvoke(onGetServerTime);
    }

    private void OnGetServerTimeFailed() => main.ShowNoInternetPopup(GetServerTime);

    private void Refresh()
    {
        if (!IS_TIME_ON_SYNC)
            return;
        realtime = GetDeviceTime();
        now = realtime + sync.offsetTime + sync.bufferTime;
    }

    private IEnumerator RefreshEveryFrame()
    {
        while (true)
        {
            Refresh();
            yield return null;
        }
    }
}
