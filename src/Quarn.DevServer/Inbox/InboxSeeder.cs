using System.Collections.Concurrent;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Inbox;

/// <summary>
/// Gives new devices their sample messages. New devices wait in the
/// server's write queue, and whichever of them gets in first seeds every device waiting at that moment in one
/// transaction: a burst of new devices is a few commits rather than one commit each behind the others, each
/// waiting in SQLite's sleeping back-off for the write lock.
/// </summary>
internal sealed class InboxSeeder(Database database)
{
    // enough for one burst in one transaction, short enough that none holds the write lock for long
    private const int MostDevicesACommit = 256;

    private readonly ConcurrentQueue<Waiting> waiting = new();

    /// <summary>Seeds a device not seeded yet (<see cref="InboxSeed.IsSeeded"/> said so); one seeded meanwhile is left as it is.</summary>
    public async Task SeedAsync(string deviceId, string language, string selfAddress, long now, CancellationToken aborted)
    {
        var mine = new Waiting(deviceId, language, selfAddress, now);
        waiting.Enqueue(mine);
        // a request that leaves while waiting stays queued: a later one seeds it, once (the seeded mark is unique)
        await database.WriteQueue.WaitAsync(aborted);
        try
        {
            // a long queue takes more than one commit; this device's is among the next ones
            while (!mine.Done.Task.IsCompleted)
                SeedWaiting();
        }
        finally
        {
            database.WriteQueue.Release();
        }
        await mine.Done.Task;
    }

    private void SeedWaiting()
    {
        var batch = new List<Waiting>();
        while (batch.Count < MostDevicesACommit && waiting.TryDequeue(out var next))
            batch.Add(next);
        try
        {
            using var db = database.Open();
            using var transaction = db.BeginTransaction();
            foreach (var device in batch)
                InboxSeed.SeedDevice(db, transaction, device.DeviceId, device.Language, device.SelfAddress, device.Now);
            transaction.Commit();
        }
        catch (Exception e)
        {
            foreach (var device in batch)
                device.Done.TrySetException(e);
            return;
        }
        foreach (var device in batch)
            device.Done.TrySetResult();
    }

    private sealed record Waiting(string DeviceId, string Language, string SelfAddress, long Now)
    {
        public TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
