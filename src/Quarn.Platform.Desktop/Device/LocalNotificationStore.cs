using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Local notifications waiting to fire, kept in a JSON file so that they outlive the process, ordered by firing
/// time. A new notification with the id of a waiting one replaces it, as on a device.
/// </summary>
internal sealed class LocalNotificationStore
{
    /// <summary>Longest delay taken; a larger one is a fault of the caller, not ten thousand years of waiting.</summary>
    private const double MaximumDelaySeconds = 10 * 365 * 86400.0;

    private readonly string path;
    private readonly List<ScheduledNotification> pending;

    public LocalNotificationStore(string path)
    {
        this.path = path;
        // a hand-edited or damaged file may hold nulls; they read as nothing rather than breaking the plugin
        pending = JsonFile.Read<NotificationFile>(path).Usable();
        pending.Sort(static (a, b) => a.FireAt.CompareTo(b.FireAt));
    }

    public IReadOnlyList<ScheduledNotification> Pending => pending;

    /// <summary>Adds the entries that are complete and valid; returns how many were taken.</summary>
    public int Schedule(int count, int[] types, string[] titles, string[] messages, double[] delays, int[] ids,
        string channelId, string channelName, int color, DateTimeOffset now)
    {
        int usable = Math.Min(Math.Max(count, 0), new[] { types.Length, titles.Length, messages.Length, delays.Length, ids.Length }.Min());
        if (usable < count)
            Log.Warning($"local notifications: {count} asked but only {usable} have every field; the rest are dropped");
        // By id through a map and one pass over the pending list: a batch of n costs n, not n times the list.
        var batch = new Dictionary<int, ScheduledNotification>();
        int taken = 0;
        for (int i = 0; i < usable; i++)
        {
            double delay = delays[i];
            if (!double.IsFinite(delay) || delay < 0 || delay > MaximumDelaySeconds)
            {
                Log.Warning($"local notification {ids[i]}: delay {delay} s is not usable; dropped");
                continue;
            }
            batch[ids[i]] = new ScheduledNotification
            {
                Id = ids[i],
                Type = types[i],
                Title = titles[i] ?? "",
                Message = messages[i] ?? "",
                FireAt = now + TimeSpan.FromSeconds(delay),
                ChannelId = channelId ?? "",
                ChannelName = channelName ?? "",
                Color = color,
            };
            taken++;
        }
        if (batch.Count == 0)
            return 0;
        pending.RemoveAll(n => batch.ContainsKey(n.Id));
        pending.AddRange(batch.Values);
        pending.Sort(static (a, b) => a.FireAt.CompareTo(b.FireAt));
        Save();
        return taken;
    }

    public void Cancel(int id)
    {
        if (pending.RemoveAll(n => n.Id == id) > 0)
            Save();
    }

    public void CancelAll()
    {
        if (pending.Count == 0)
            return;
        pending.Clear();
        Save();
    }

    /// <summary>Removes and returns the notifications whose time has come, earliest first.</summary>
    public List<ScheduledNotification>? TakeDue(DateTimeOffset now)
    {
        // asked every frame: a lambda over now would allocate its closure on every call, due or not
        if (pending.Count == 0 || pending[0].FireAt > now)
            return null;
        int due = 1;
        while (due < pending.Count && pending[due].FireAt <= now)
            due++;
        var fired = pending.GetRange(0, due);
        pending.RemoveRange(0, due);
        Save();
        return fired;
    }

    private void Save()
    {
        try
        {
            JsonFile.Write(path, new NotificationFile { Pending = pending });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"local notifications could not be kept: {e.Message}");
        }
    }
}
