/*
 * Checks that the hub gives the services the same shared objects, not copies, and that Init
 * settles a stored ad multiplier buff against the clock. The host is built with initHub false, so
 * the tests see the hub before Init and choose themselves when to call it.
 */
using Game;

namespace QuarnTests.UI;

[Collection(typeof(ClassWideState))]
public sealed class ServiceLocatorTests : IDisposable
{
    private readonly ScreenHost screens = new(initHub: false);

    public void Dispose() => screens.Dispose();

    private long DeviceNow => screens.Game.Clock.GetUtcNow().ToUnixTimeSeconds();

    [Fact]
    public void TheHub_SharesThePlayerRecordAndTheSceneRootsCopy_WithEveryService()
    {
        var hub = screens.Hub;

        Assert.Same(screens.Main.userData, hub.userData);
        Assert.Same(screens.Main.copyManager, hub.copy);
        Assert.Same(screens.Main.userData.progress.buff, hub.buff.buffProgress);
        Assert.Same(hub.schedule, hub.buff.scheduleManager);
        Assert.Same(hub.triggerQueue, hub.UI.triggerQueue);
        Assert.Same(hub.asset, hub.UI.assetManager);
        // DB stays null until Init has run; the other test finds it set afterwards.
        Assert.Null(hub.DB);
    }

    /// <summary>
    /// With a duration of 120 s, a start 200 s ago has run out, so the buff goes inactive with 0
    /// left and no timer. A start 30 s ago leaves 120 - 30 = 90 s and one scheduled timer.
    /// </summary>
    [Theory]
    [InlineData(200, false, 0)]
    [InlineData(30, true, 90)]
    public void Init_ChecksTheStoredBuff_OnceTheClockHasSynchronised(long startedAgo, bool active, long left)
    {
        var buff = screens.Main.userData.progress.buff;
        buff.isAdMultiplierActive = true;
        buff.adMultiplierTimer.start = DeviceNow - startedAgo;
        buff.adMultiplierTimer.duration = 120;
        buff.adMultiplierTimer.remaining = 120;

        screens.Hub.Init();

        Assert.True(TimeManager.IS_TIME_ON_SYNC);
        Assert.NotNull(screens.Hub.DB);
        Assert.Equal(active, buff.isAdMultiplierActive);
        Assert.Equal(left, buff.adMultiplierTimer.remaining);
        Assert.Equal(active ? 1 : 0, screens.Hub.schedule.TimerCount);
    }
}
