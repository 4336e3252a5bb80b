using QuarnEngine;
using System.Text;

namespace Game;

/// <summary>
/// Game events that must not interrupt the player (a reward popup, a tutorial step, an offer) wait here, highest
/// priority first, and run one after another whenever no lock is set. The UI holds <see cref="TriggerLock.OnUI"/>
/// while a panel or popup is shown. Main thread only; a callback may add triggers and set or clear locks.
/// </summary>
public class TriggerQueue
{
    /// <summary>Locks that count as loading for <see cref="IsOnLoading"/>; empty unless the game fills it.</summary>
    public List<TriggerLock> loadList = [];

    private readonly List<Trigger> tList = [];
    // every lock ever set, in the order it was first set: the first set one is the lock state
    private readonly OrderedDictionary<TriggerLock, bool> lockList = [];

    /// <summary>Some lock is set: triggers wait.</summary>
    public bool lockStatus { get; private set; }

    /// <summary>The first set lock in the order the locks were first set, or <see cref="TriggerLock.None"/>.</summary>
    public TriggerLock lockState { get; private set; }

    /// <summary>Names of every set lock, each followed by a blank.</summary>
    public string lockNames { get; private set; } = "";

    /// <summary>The waiting triggers as "[name-Priority] " each, in the order they will run.</summary>
    public string triggerNames { get; private set; } = "";

    /// <summary>Number of waiting triggers.</summary>
    public int Count => tList.Count;

    /// <summary>Queues <paramref name="t"/> by priority (ahead of waiting ones of the same priority) and runs the queue when <paramref name="AutoTrigger"/>.</summary>
    public void Add(Trigger t, bool AutoTrigger)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (tList.Contains(t))
            return;
        tList.Insert(GetSuitableIndex(t), t);
        Refresh();
        if (AutoTrigger)
            Execute();
    }

    /// <summary>Queues <paramref name="t"/> and runs the queue, unless a trigger of the same name waits already (then nothing happens).</summary>
    public void AddUnique(Trigger t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!IsOnQueue(t.name))
            Add(t, true);
    }

    /// <summary>Runs waiting triggers, first to last, while no lock is set.</summary>
    public void Execute()
    {
        while (tList.Count > 0 && !lockStatus)
        {
            var t = tList[0];
            tList.RemoveAt(0);
            Refresh();
            // as the scheduler guards its callbacks: one that throws is logged, and the queue goes on
            try
            {
                t.callback?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"trigger {t.name}");
            }
            Refresh();
        }
    }

    /// <summary>Sets or clears <paramref name="t"/>, recomputes the lock state, then runs the queue.</summary>
    public void SetLockStatus(TriggerLock t, bool val)
    {
        lockList[t] = val;
        lockState = TriggerLock.None;
        lockStatus = false;
        var names = new StringBuilder();
        foreach (var (lockType, set) in lockList)
        {
            if (!set)
                continue;
            if (!lockStatus)
            {
                lockState = lockType;
                lockStatus = true;
            }
            names.Append(lockType).Append(' ');
        }
        lockNames = names.ToString();
        Execute();
    }

    /// <summary>Whether <paramref name="t"/> is set; false for a lock never set.</summary>
    public bool GetLockStatus(TriggerLock t) => lockList.TryGetValue(t, out var set) && set;

    /// <summary>Whether any lock of <see cref="loadList"/> is set.</summary>
    public bool IsOnLoading()
    {
        foreach (var t in loadList)
        {
            if (GetLockStatus(t))
                return true;
        }
        return false;
    }

    /// <summary>Whether a waiting trigger has exactly the name <paramref name="name"/>.</summary>
    public bool IsOnQueue(string name)
    {
        foreach (var t in tList)
        {
            if (string.Equals(t.name, name, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    /// <summary>Forgets every trigger and every lock.</summary>
    public void ClearAll()
    {
        tList.Clear();
        lockList.Clear();
        lockState = TriggerLock.None;
        lockStatus = false;
        lockNames = "";
        triggerNames = "";
    }

    /// <summary>Forgets every trigger; the locks stay.</summary>
    public void RemoveAllQueue() => tList.Clear();

    // behind the last waiting trigger of a higher priority: among equals the newest is in front
    private int GetSuitableIndex(Trigger t)
    {
        for (int i = tList.Count - 1; i >= 0; i--)
        {
            if (tList[i].priority > t.priority)
                return i + 1;
        }
        return 0;
    }

    private void Refresh()
    {
        var text = new StringBuilder();
        foreach (var t in tList)
            text.Append('[').Append(t.name).Append('-').Append(t.priority).Append("] ");
        triggerNames = text.ToString();
    }
}
