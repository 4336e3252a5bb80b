using QuarnDevServer.Push;
using QuarnDevServer.Tests.Support;
using QuarnWire.Push;

namespace QuarnDevServer.Tests;

/// <summary>
/// A sole instance on its database (the backend embedded in the game) hears every message itself, so its streams
/// wait to be woken and never look on their own; instances sharing a SQLite file still look, and find what another
/// instance queued.
/// </summary>
public sealed class PushSoleInstanceTests : IDisposable
{
    private readonly TempFolder folder = new();

    [Theory]
    // sole instance, the PostgreSQL listener hearing the others, whether the streams may wait without looking
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    public void AStreamWaitsWithoutLooking_OnlyWhenEveryMessageReachesThisInstance(bool sole, bool listenerHearing, bool waitsWithoutLooking)
    {
        var signal = new PushSignal(sole);
        signal.Hearing(true);
        signal.Hearing(listenerHearing);

        Assert.Equal(waitsWithoutLooking, signal.HearsOtherInstances);
    }

    [Theory]
    // the stream's instance sole on its file, the message queued through the stream's instance or another one
    [InlineData(false, "self")]
    [InlineData(false, "other")]
    [InlineData(true, "self")]
    public async Task AnOpenStream_GetsItsMessage(bool sole, string queuedThrough)
    {
        var options = ServerFixture.OptionsFor(folder, TimeProvider.System);
        options.SoleInstance = sole;
        await using var server = await TestServer.StartAsync(options);
        await using var other = queuedThrough == "other" ? await TestServer.StartAsync(ServerFixture.OptionsFor(folder, TimeProvider.System)) : null;
        var device = Ids.New("device");

        // a stream that heard nothing would answer empty at the end of its wait
        var stream = server.Call<PushMessageList>("/push/stream", new PushPollRequest { device_id = device, wait_seconds = 20 });
        await (other ?? server).Call<PushSendResult>("/admin/push", new PushSend { device_id = device, message = new PushMessage { giftID = "gift-1" } });

        Assert.Equal("gift-1", Assert.Single((await stream).messages!).giftID);
    }

    public void Dispose() => folder.Dispose();
}
