using Microsoft.Extensions.Hosting;
using Npgsql;
using QuarnDevServer.Storage;

namespace QuarnDevServer.Push;

/// <summary>
/// On PostgreSQL, holds one connection that listens on <see cref="Channel"/>, where every instance announces the
/// devices it queued push messages for, and wakes this instance's streams of those devices. A lost connection is
/// opened again with growing pauses; meanwhile the streams look on their own. Nothing to do on SQLite.
/// </summary>
internal sealed class PushListener(Database database, PushSignal signal, ILogger<PushListener> log) : BackgroundService
{
    public const string Channel = "quarn_push";

    /// <summary>The payload that wakes every stream: a message to all devices, or a device id too long for a payload.</summary>
    public const string Everyone = "*";

    // PostgreSQL takes payloads below 8000 bytes; longer ids wake everyone instead
    private const int LongestPayload = 1000;

    private static readonly TimeSpan AliveCheck = TimeSpan.FromSeconds(30);

    /// <summary>What to announce for <paramref name="device"/>.</summary>
    public static string PayloadFor(string device) =>
        device.Length == 0 || System.Text.Encoding.UTF8.GetByteCount(device) > LongestPayload ? Everyone : device;

    protected override async Task ExecuteAsync(CancellationToken stopping)
    {
        if (database is not PostgresDatabase postgres)
            return;
        var pause = TimeSpan.FromSeconds(1);
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await using var connection = await postgres.OpenDedicatedAsync(stopping);
                connection.Notification += (_, e) =>
                {
                    if (e.Payload == Everyone)
                        signal.WakeAll();
                    else
                        signal.Wake(e.Payload);
                };
                await using (var listen = new NpgsqlCommand($"LISTEN {Channel}", connection))
                    await listen.ExecuteNonQueryAsync(stopping);
                signal.Hearing(true);
                pause = TimeSpan.FromSeconds(1);
                while (!stopping.IsCancellationRequested)
                {
                    // a connection that died without a word is found out here, not only when the next message is missed
                    if (!await connection.WaitAsync(AliveCheck, stopping))
                    {
                        await using var alive = new NpgsqlCommand("SELECT 1", connection);
                        await alive.ExecuteScalarAsync(stopping);
                    }
                }
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                break;
            }
            // whatever ended the connection, the server goes on: a listener that gave up would leave streams waiting
            catch (Exception e)
            {
                signal.Hearing(false);
                log.LogWarning("push: not hearing the other instances' messages ({Reason}); streams look every {Every} ms until trying again in {Pause} s",
                    e.Message, PushSignal.LookEvery.TotalMilliseconds, pause.TotalSeconds);
                try
                {
                    await Task.Delay(pause, stopping);
                }
                catch (OperationCanceledException)
                {
                    break;
                }
                pause = TimeSpan.FromSeconds(Math.Min(pause.TotalSeconds * 2, 30));
            }
        }
        signal.Hearing(false);
    }
}
