/*
 * Checks how the tracking record stamps an install and adds up play time. Expected stamps are read
 * from the host's manual clock, so a test moves time itself.
 */
using Game;
using QuarnEngine.Hosting;

namespace QuarnTests.Engagement;

public sealed class TrackingDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private long Now => host.ManualClock!.GetUtcNow().ToUnixTimeSeconds();

    [Fact]
    public void Init_StampsTheInstallAndTheStart()
    {
        // Non-default values go in first, so the 0 and false asserted below show Init resetting
        // them.
        var data = new TrackingData { watchVideoCount = 4, boughtFirstIAP = true };
        data.Init("1.2.0");
        Assert.Equal((Now, Now, "1.2.0"), (data.installTime, data.startingTime, data.installBuildVersion));
        Assert.Equal((0, false, 0), (data.watchVideoCount, data.boughtFirstIAP, data.playTimeTotalInSeconds));
    }

    [Fact]
    public void SetStartTime_AddsTheSpanSinceTheLastStart()
    {
        var data = new TrackingData();
        data.SetStartTime();
        Assert.Equal(0, data.playTimeTotalInSeconds);
        Assert.Equal(Now, data.startingTime);

        // The total gains 95 for 95.7 s: the fraction is dropped, where rounding would give 96.
        host.ManualClock!.Advance(TimeSpan.FromSeconds(95.7));
        data.SetStartTime();
        Assert.Equal(95, data.playTimeTotalInSeconds);
        Assert.Equal(Now, data.startingTime);
    }
}
