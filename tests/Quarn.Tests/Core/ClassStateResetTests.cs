using Game;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace QuarnTests.Core;

/// <summary>The class-wide state of the framework and the game goes back to a new process's with one reset.</summary>
[Collection(typeof(ClassWideState))]
public sealed class ClassStateResetTests
{
    /// <summary>
    /// This and the next two classes are empty, one for each singleton base, so the reset is tested
    /// on the bases and not on a particular manager.
    /// </summary>
    public sealed class Plain : Singleton<Plain>;

    public sealed class Kept : PersistentSingletonBehaviour<Kept>;

    public sealed class PerScene : SingletonBehaviour<PerScene>;

    [Fact]
    public void ClockFacadeAndDownloader_AreBackAtTheirStart()
    {
        TimeManager.now = 1_700_000_000;
        TimeManager.IS_TIME_ON_SYNC = true;
        TimeManager.ENABLE_TIME_SYNC = false;
        TimeManager.requestTimeout = 1;
        Quarn.previousTimeIdentifier = "bundles";
        Quarn.timeNow = 12.5f;
        NetUtility.maxThread = 3;
        NetUtility.allCompleted = () => { };
        NetUtility.oneStarted = _ => { };
        NetUtility.downloadQueue.Enqueue(new DownloadSpec());

        ClassStates.ResetAll();

        Assert.Equal((0L, false, true, TimeManager.TIME_REQUEST_TIMEOUT),
            (TimeManager.now, TimeManager.IS_TIME_ON_SYNC, TimeManager.ENABLE_TIME_SYNC, TimeManager.requestTimeout));
        Assert.Equal(("BEGINNING", 0f), (Quarn.previousTimeIdentifier, Quarn.timeNow));
        Assert.Equal(0, NetUtility.maxThread);
        Assert.Null(NetUtility.allCompleted);
        Assert.Null(NetUtility.oneStarted);
        Assert.Empty(NetUtility.downloadQueue);
        Assert.False(NetUtility.initialized);
    }

    [Fact]
    public void SettingsHandedOver_AreForgotten_AndTheShippedOnesReadAgain()
    {
        // Read before Configure replaces the settings. Comparing with this value and not with a
        // literal lets the shipped id change without touching the test.
        var shipped = AppConfig.Instance.GetAppsFlyerAppId();
        AppConfig.Configure(new ConfigurationBuilder()
            .AddInMemoryCollection([new(AppConfig.SettingsSection + ":appID", "com.handed.over")]).Build());
        Assert.Equal("com.handed.over", AppConfig.Instance.GetAppsFlyerAppId());

        ClassStates.ResetAll();

        Assert.Equal(shipped, AppConfig.Instance.GetAppsFlyerAppId());
    }

    [Fact]
    public void EverySingletonKind_IsMadeAgainAfterTheReset()
    {
        using var host = new HeadlessHost();
        var plain = Plain.Instance;
        var kept = Kept.Instance;
        var perScene = PerScene.Instance;

        ClassStates.ResetAll();

        // Reading Instance after the reset builds a new object. The locals still hold the old
        // ones, so each comparison is between two live objects.
        Assert.NotSame(plain, Plain.Instance);
        Assert.NotSame(kept, Kept.Instance);
        Assert.NotSame(perScene, PerScene.Instance);
    }

    /// <summary>
    /// A rule, not an example: every type of the framework and the game that keeps class-wide state which can be
    /// assigned registers its reset, so a new manager that forgets its Reset fails here by name.
    /// </summary>
    [Fact]
    public void EveryOwnerOfAssignableStaticState_RegistersAReset() =>
        Assert.Empty(new[] { typeof(Quarn).Assembly, typeof(Game.Main).Assembly }.SelectMany(ClassStates.OwnersWithoutReset));
}
