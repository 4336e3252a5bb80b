using QuarnPlatform.Desktop.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class CollectorTests
{
    private static void Enqueue(EventCollector collector, int from, int count)
    {
        // from is the first number and count the length, as in Names: Enqueue(collector, 30, 30)
        // writes event30 to event59, and a following Names(0, 60) covers both batches.
        for (int i = from; i < from + count; i++)
            collector.Enqueue("analytics", "event" + i, "{\"n\":\"" + i + "\"}");
    }

    private static string[] Names(int from, int count) => Enumerable.Range(from, count).Select(i => "event" + i).ToArray();

    [Fact]
    public void Events_ReachTheCollector_InOrder_AndLeaveTheBuffer()
    {
        using var backend = new EngagementBackend();
        var collector = backend.Engagement.Collector;

        Enqueue(collector, 0, 450);
        backend.Until(() => collector.Pending == 0, what: "sending");

        Assert.Equal(Names(0, 450), backend.Collected().Select(e => e.Name));
        Assert.Equal("", File.ReadAllText(Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName)));
    }

    [Theory]
    [InlineData(500, false, 0)]
    [InlineData(0, true, 0)]
    [InlineData(0, false, 12_000)]
    public void CollectorDownDroppingOrSlow_LosesNothing_AndKeepsEachEventOnce(int status, bool drop, int delayMs)
    {
        using var backend = new EngagementBackend();
        var collector = backend.Engagement.Collector;
        // times: 2 lets the fault end by itself, so the later sends succeed without a call to
        // ResetFaults.
        backend.Fault("/collect", status: status, drop: drop, delayMs: delayMs, times: 2);

        Enqueue(collector, 0, 30);
        backend.Until(() => collector.Offline, what: "the first failure");
        // The second batch arrives while the collector is offline. Nothing has been confirmed as
        // sent yet, so after the flush the file must hold 30 + 30 = 60 lines.
        Enqueue(collector, 30, 30);
        collector.Flush();
        Assert.Equal(60, File.ReadAllLines(Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName)).Length);
        backend.Until(() => collector.Pending == 0, seconds: 120, what: "sending after the faults");
        // a slow answer arrives after the client gave up: its batch is stored, and the resend must not store it again
        if (delayMs > 0)
            backend.Host.Run(15);

        var kept = backend.Collected();
        Assert.Equal(Names(0, 60), kept.Select(e => e.Name));
        Assert.Equal(60, kept.Select(e => e.Id).Distinct().Count());
        Assert.False(collector.Offline);
    }

    [Fact]
    public void PastTheBound_TheOldestAreDropped_WithACountedLine()
    {
        using var backend = new EngagementBackend();
        var collector = backend.Engagement.Collector;
        // Without times the fault stays until ResetFaults, so no event leaves the buffer while it
        // overflows.
        backend.Fault("/collect", status: 503);

        // The 37 surplus events push out event0 to event36, so the survivors start at event37,
        // which is where the final name list starts.
        Enqueue(collector, 0, EventCollector.MaxBufferedEvents + 37);
        backend.Host.Run(0.5);

        Assert.Equal(37, collector.Dropped);
        Assert.Contains(backend.Logs, l => l.Text == $"Tracking buffer full ({EventCollector.MaxBufferedEvents} events): dropped the 37 oldest, 37 in all");
        Assert.Equal(EventCollector.MaxBufferedEvents, File.ReadAllLines(Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName)).Length);
        backend.ResetFaults();
        backend.Until(() => collector.Pending == 0, seconds: 180, what: "sending the buffer");
        Assert.Equal(Names(37, EventCollector.MaxBufferedEvents), backend.Collected().Select(e => e.Name));
    }

    [Fact]
    public void BufferFromAnEarlierRun_IsSentFirst()
    {
        using var backend = new EngagementBackend(compose: false);
        string file = Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName);
        backend.Fault("/collect", status: 500);
        var first = new EventCollector(file, () => QuarnEngine.Device.UniqueId);
        Enqueue(first, 0, 5);
        backend.Until(() =>
        {
            first.Tick(QuarnEngine.Time.Now);
            return first.Offline;
        }, what: "the failure");
        // The first collector is closed before the second opens the same file; its five unsent
        // events can then reach the second only through the disk.
        first.Dispose();

        var next = new EventCollector(file, () => QuarnEngine.Device.UniqueId);
        Enqueue(next, 5, 3);
        backend.ResetFaults();
        backend.Until(() =>
        {
            next.Tick(QuarnEngine.Time.Now);
            return next.Pending == 0;
        }, seconds: 120, what: "sending");
        next.Dispose();

        Assert.Equal(Names(0, 8), backend.Collected().Select(e => e.Name));
    }

    [Fact]
    public void EventsAfterTheQuitPathClosedTheCollector_AreStillOnDisk()
    {
        using var backend = new EngagementBackend(compose: false);
        string file = Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName);
        var collector = new EventCollector(file, () => QuarnEngine.Device.UniqueId);
        Enqueue(collector, 0, 2);
        collector.Dispose();

        // Number 2 continues after event0 and event1, so the late event must be the third line,
        // appended and not written over the others.
        Enqueue(collector, 2, 1);

        var lines = File.ReadAllLines(file);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"name\":\"event2\"", lines[2]);
    }

    [Fact]
    public void EventsFromOtherThreads_AreAllKept()
    {
        using var backend = new EngagementBackend();
        var collector = backend.Engagement.Collector;

        // Starting points 1000 apart with 250 events per thread keep the names unique: 0 to 249,
        // 1000 to 1249 and so on. The order between threads is undefined, so the test counts
        // distinct names, 4 * 250 = 1000, and does not compare a list.
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() => Enqueue(collector, t * 1000, 250))).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        backend.Until(() => collector.Pending == 0, what: "sending");

        Assert.Equal(1000, backend.Collected().Select(e => e.Name).Distinct().Count());
    }
}
