using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using QuarnEngine;

namespace Game;

/// <summary>
/// The game's scheduler: ticks countdown timers and periodic updaters ten times a second, runs the auto-save and
/// offers small waits. Everything runs as routines on <see cref="Main"/>. Removals are deferred to the next pass so
/// that callbacks may register and unregister freely while a pass walks the lists from the back.
/// </summary>
public class ScheduleManager
{
    /// <summary>Seconds between two auto-saves.</summary>
    public const float LOCAL_SAVE_INTERVAL = 10f;

    /// <summary>Seconds between two passes over the timers and the updaters.</summary>
    public const float TICK_TIMER_INTERVAL = 0.1f;

    private readonly Main main;
    private Routine? autoSave;
    private Routine? updater;
    private Routine? timer;
    private bool isTimerActive;
    private bool isUpdaterActive;
    private readonly List<Timer> timers = [];
    private readonly List<Action> updaters = [];
    private readonly HashSet<Timer> unregTimers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Action> unregUpdaters = [];
    private readonly Dictionary<Timer, Action?> timerMap = new(ReferenceEqualityComparer.Instance);
    private readonly WaitSeconds tickWait = new(TICK_TIMER_INTERVAL);

    // bumped by StopAll, so a pass that a callback cleared stops at once even if new work was registered since
    private int timerEpoch;
    private int updaterEpoch;

    /// <summary>An empty scheduler whose routines run on <paramref name="inMain"/>.</summary>
    public ScheduleManager(Main inMain) => main = inMain ?? throw new ArgumentNullException(nameof(inMain));

    /// <summary>Number of registered timers.</summary>
    public int TimerCount => timers.Count;

    /// <summary>Number of registered updaters.</summary>
    public int UpdaterCount => updaters.Count;

    /// <summary>
    /// Registers <paramref name="t"/> with its finish callback. A pending removal is cancelled; a timer already
    /// registered keeps its first callback. When no tick runs, one starts and its first pass runs inside this call.
    /// </summary>
    public void RegisterTimer(Timer t, Action? OnFinish)
    {
        ArgumentNullException.ThrowIfNull(t);
        unregTimers.Remove(t);
        if (!timerMap.TryAdd(t, OnFinish))
            return;
        timers.Add(t);
        if (isTimerActive)
            return;
        isTimerActive = true;
        timer = main.StartRoutine(TickTimers(timerEpoch));
    }

    /// <summary>Marks <paramref name="t"/> for removal at the next pass; it never fires once marked.</summary>
    public void UnregisterTimer(Timer t)
    {
        if (t != null && timerMap.ContainsKey(t))
            unregTimers.Add(t);
    }

    /// <summary>Registers a callback run every pass; its first pass may run inside this call.</summary>
    public void RegisterUpdater(Action u)
    {
        ArgumentNullException.ThrowIfNull(u);
        unregUpdaters.Remove(u);
        if (updaters.Contains(u))
            return;
        updaters.Add(u);
        if (isUpdaterActive)
            return;
        isUpdaterActive = true;
        // an old tick may still wait out its interval after its last updater went; it must not run beside the new one
        updater?.Stop();
        updater = main.StartRoutine(TickUpdaters(updaterEpoch));
    }

    /// <summary>Marks an updater for removal at the next pass; a new callback of the same target and method matches.</summary>
    public void UnregisterUpdater(Action u)
    {
        if (u != null && updaters.Contains(u) && !unregUpdaters.Contains(u))
            unregUpdaters.Add(u);
    }

    /// <summary>Stops both ticks and forgets every timer and updater. Pending removals and the auto-save stay.</summary>
    public void StopAll()
    {
        isTimerActive = false;
        timerEpoch++;
        if (timer != null)
        {
            timer.Stop();
            timer = null;
        }
        timerMap.Clear();
        timers.Clear();
        isUpdaterActive = false;
        updaterEpoch++;
        updater?.Stop();
        updaters.Clear();
    }

    /// <summary>The updaters and timers, one per line, with their method names and the timers' time left.</summary>
    public string Log()
    {
        var text = new StringBuilder();
        text.Append("Updater Count : ").Append(updaters.Count).Append('\n');
        foreach (var u in updaters)
            text.Append('[').Append(CallbackName.Of(u)).Append("]\n");
        text.Append("\n\nTimer Count : ").Append(timers.Count).Append('\n');
        foreach (var t in timers)
            text.Append('[').Append(t.GetString()).Append(' ').Append(CallbackName.Of(timerMap[t])).Append("]\n");
        return text.ToString();
    }

    /// <summary>Starts the auto-save: a save at once, then one every <see cref="LOCAL_SAVE_INTERVAL"/> seconds.</summary>
    public void StartAutoSave()
    {
        if (autoSave is { IsRunning: true })
            return;
        autoSave = main.StartRoutine(AutoSave());
    }

    /// <summary>Stops the auto-save.</summary>
    public void StopAutoSave()
    {
        if (autoSave == null)
            return;
        autoSave.Stop();
        autoSave = null;
    }

    /// <summary>
    /// Checks <paramref name="Checker"/> at once and then every <paramref name="interval"/> seconds; when it holds,
    /// runs <paramref name="OnFinishCallback"/> and ends. A missing checker counts as false.
    /// </summary>
    public Routine DoUntilReady(float interval, Func<bool>? Checker, Action? OnFinishCallback) =>
        main.StartRoutine(PollUntil(interval, Checker, OnFinishCallback));

    /// <summary>Runs <paramref name="Callback"/> after <paramref name="time"/> seconds of game time.</summary>
    public Routine WaitForSeconds(float time, Action? Callback) => main.StartRoutine(After(time, Callback));

    /// <summary>Runs <paramref name="Callback"/> at the end of the current frame, after it was drawn.</summary>
    public Routine CallNextFrame(Action? Callback) => main.StartRoutine(AtEndOfFrame(null, Callback));

    /// <summary>Runs <paramref name="Process"/> now and <paramref name="Callback"/> at the end of the frame.</summary>
    public void AsyncProcess(Action? Process, Action? Callback) => main.StartRoutine(AtEndOfFrame(Process, Callback));

    /// <summary>
    /// Runs <paramref name="Callback"/> at once when <paramref name="Checker"/> holds; otherwise at the end of the
    /// first frame on which it holds (checked once a frame).
    /// </summary>
    public void WaitUntilReady(Func<bool> Checker, Action? Callback)
    {
        ArgumentNullException.ThrowIfNull(Checker);
        if (Checker())
        {
            Callback?.Invoke();
            return;
        }
        main.StartRoutine(UntilThenEndOfFrame(Checker, Callback));
    }

    private static IEnumerator PollUntil(float interval, Func<bool>? checker, Action? onFinish)
    {
        var wait = new WaitSeconds(interval);
        while (checker == null || !checker())
            yield return wait;
        onFinish?.Invoke();
    }

    private static IEnumerator After(float time, Action? callback)
    {
        yield return new WaitSeconds(time);
        callback?.Invoke();
    }

    private static IEnumerator AtEndOfFrame(Action? process, Action? callback)
    {
        process?.Invoke();
        yield return Wait.EndOfFrame;
        callback?.Invoke();
    }

    private static IEnumerator UntilThenEndOfFrame(Func<bool> checker, Action? callback)
    {
        yield return Wait.Until(checker);
        yield return Wait.EndOfFrame;
        callback?.Invoke();
    }

    private void RemoveTimer(Timer t, int index)
    {
        timerMap.Remove(t);
        timers.RemoveAt(index);
        unregTimers.Remove(t);
    }

    private void RemoveUpdater(int index)
    {
        var u = updaters[index];
        updaters.RemoveAt(index);
        unregUpdaters.Remove(u);
        isUpdaterActive = updaters.Count > 0;
    }

    private IEnumerator TickTimers(int epoch)
    {
        while (TimerPass(epoch))
            yield return tickWait;
    }

    private IEnumerator TickUpdaters(int epoch)
    {
        while (UpdaterPass(epoch))
            yield return tickWait;
    }

    // The passes are plain methods, not iterator bodies, so their loop state lives in registers: an iterator keeps
    // its locals as fields of its state object. Returns whether the tick goes on.
    private bool TimerPass(int epoch)
    {
        if (epoch != timerEpoch)
            return false;
        if (!isTimerActive || timers.Count == 0)
        {
            isTimerActive = false;
            return false;
        }
        var list = CollectionsMarshal.AsSpan(timers);
        bool anyUnregistered = unregTimers.Count > 0;
        for (int i = list.Length - 1; i >= 0; i--)
        {
            var t = list[i];
            if (anyUnregistered ? !unregTimers.Contains(t) && !t.Refresh() : !t.Refresh())
                continue;
            // rare from here on: a removal or a finish, kept out of the loop so the loop stays in registers
            if (!RemoveOrFinish(t, i, epoch))
                return false;
            list = CollectionsMarshal.AsSpan(timers);
            anyUnregistered = unregTimers.Count > 0;
        }
        return true;
    }

    /// <summary>Removes a timer marked for removal, or a finished one and runs its callback; false when the pass must stop.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool RemoveOrFinish(Timer t, int index, int epoch)
    {
        if (unregTimers.Contains(t))
        {
            RemoveTimer(t, index);
            return true;
        }
        var onFinish = timerMap[t];
        RemoveTimer(t, index);
        Invoke(onFinish, "timer finish");
        // a callback that cleared the lists (StopAll) ends the pass at once
        return epoch == timerEpoch;
    }

    private bool UpdaterPass(int epoch)
    {
        if (epoch != updaterEpoch)
            return false;
        if (!isUpdaterActive || updaters.Count == 0)
        {
            isUpdaterActive = false;
            return false;
        }
        for (int i = updaters.Count - 1; i >= 0; i--)
        {
            if (i >= updaters.Count)
                continue;
            var u = updaters[i];
            if (unregUpdaters.Count > 0 && unregUpdaters.Contains(u))
            {
                RemoveUpdater(i);
                continue;
            }
            Invoke(u, "updater");
            if (epoch != updaterEpoch)
                return false;
        }
        return true;
    }

    private IEnumerator AutoSave()
    {
        var interval = new WaitSeconds(LOCAL_SAVE_INTERVAL);
        while (true)
        {
            try
            {
                main.Save();
            }
            catch (Exception e)
            {
                QuarnEngine.Log.Exception(e, "auto-save");
            }
            yield return interval;
        }
    }

    // a failing callback is logged and the others still run; left to throw, it would end the tick for good
    private static void Invoke(Action? callback, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            QuarnEngine.Log.Exception(e, $"scheduler {what} {CallbackName.Of(callback)}");
        }
    }
}
