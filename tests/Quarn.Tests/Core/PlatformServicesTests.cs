/*
 * Checks that managers find their store, ad network, device bridge and clipboard through the world
 * they run in. Full builds a set of services, HandTo attaches it to a host's world, and a newly
 * made manager is then asked which service it uses. Row pairs the two sides for each service name,
 * so the theories share one body. Comparisons go by reference, which is what tells one world's
 * services from another's.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnFramework;
using QuarnFramework.Debug;
using QuarnFramework.Monetization;
using QuarnTests.Device;
using QuarnTests.Monetization;

namespace QuarnTests.Core;

/// <summary>The platform services a game hands to its world, and the managers that read them from there.</summary>
public sealed class PlatformServicesTests
{
    private sealed class Clipboard : ITextClipboard
    {
        public bool SetText(string text) => true;
    }

    // one row per service: what the world is handed, and what the manager reading it answers
    public static TheoryData<string> Services => ["store", "ad network", "device bridge", "clipboard"];

    /// <summary>
    /// The first function picks the service out of a handed set, the second makes a new manager and
    /// asks it. Both are delegates so that nothing is constructed until the caller has opened a
    /// host and handed the services over. A name added to Services needs an arm here, or its rows
    /// throw.
    /// </summary>
    private static (Func<PlatformServices, object> handed, Func<object?> read) Row(string service) => service switch
    {
        "store" => (s => s.Store!, () => new IAPManager().StoreService),
        "ad network" => (s => s.AdNetwork!, () => new AdsManager().Mediation),
        "device bridge" => (s => s.DeviceBridge!, () => new SceneObject("Main").AddComponent<Main>().DeviceBridge),
        "clipboard" => (s => s.Clipboard!, ConsoleClipboard),
        _ => throw new ArgumentOutOfRangeException(nameof(service)),
    };

    private static ITextClipboard? ConsoleClipboard()
    {
        using var console = new LogConsole();
        return console.Clipboard;
    }

    /// <summary>
    /// Makes new objects on each call, so two sets never share a service and a reference match
    /// proves which set was read.
    /// </summary>
    private static PlatformServices Full() => new()
    {
        Store = new ScriptedStore(),
        AdNetwork = new ScriptedMediation(),
        DeviceBridge = new RecordingDevice(),
        Clipboard = new Clipboard(),
    };

    [Theory]
    [MemberData(nameof(Services))]
    public void TheManager_ReadsTheServiceHandedToItsWorld(string service)
    {
        var (handed, read) = Row(service);
        using var host = new HeadlessHost();
        var services = Full().HandTo(host.World);

        Assert.Same(handed(services), read());
    }

    [Theory]
    [MemberData(nameof(Services))]
    public void AWorldHandedNone_GivesEveryManagerItsOwnStandIn_NotAnotherWorldsService(string service)
    {
        var (handed, read) = Row(service);
        PlatformServices earlier;
        // The earlier world is closed before the next opens, but its services stay in hand so the
        // answer can be compared with them.
        using (var before = new HeadlessHost())
            earlier = Full().HandTo(before.World);
        using var host = new HeadlessHost();

        var answer = read();

        Assert.NotSame(handed(earlier), answer);
        Assert.Same(PlatformServices.None, PlatformServices.Current);
        // the stand-ins: a store that never starts, ads that never load, device calls that answer defaults, no clipboard
        Assert.True(answer is null or NoStoreService or NoAdMediation or NoDeviceClasses, $"{service}: {answer}");
    }

    [Fact]
    public void AServiceGivenToTheManager_WinsOverTheWorlds()
    {
        using var host = new HeadlessHost();
        Full().HandTo(host.World);
        var own = new ScriptedStore();
        var mediation = new ScriptedMediation();

        // Set on the manager itself, the service must win although the world holds another of the
        // same kind.
        Assert.Same(own, new IAPManager { StoreService = own }.StoreService);
        Assert.Same(mediation, new AdsManager { Mediation = mediation }.Mediation);
    }

    [Fact]
    public void TwoWorldsOnTwoThreads_EachReadTheirOwn_AndHandingAgainReplaces()
    {
        using var host = new HeadlessHost();
        var mine = Full().HandTo(host.World);
        object? seenThere = null;
        // Starts as true so that the final check fails unless the other thread really made its
        // comparison.
        bool sawMine = true;
        PlatformServices? theirs = null;
        // The second world lives on its own thread while the first stays open, so each manager
        // must find the world of the thread it is made on.
        var other = new Thread(() =>
        {
            using var otherHost = new HeadlessHost();
            theirs = Full().HandTo(otherHost.World);
            seenThere = new IAPManager().StoreService;
            sawMine = ReferenceEquals(new IAPManager().StoreService, mine.Store);
        });
        other.Start();
        // Joined before the checks, so the captured variables are complete when they are read.
        other.Join();

        Assert.Same(theirs!.Store, seenThere);
        Assert.False(sawMine);
        Assert.Same(mine.Store, new IAPManager().StoreService);

        // The copy differs only in its store, so after handing it over the new store must be seen
        // while the ad network stays the same object.
        var replaced = (mine with { Store = new ScriptedStore() }).HandTo(host.World);
        Assert.Same(replaced.Store, new IAPManager().StoreService);
        Assert.Same(mine.AdNetwork, new AdsManager().Mediation);
    }

    [Fact]
    public void AClockHanded_BecomesTheWorldsDeviceClock_AndNoneKeepsTheWorldsOwn()
    {
        using var host = new HeadlessHost();
        var own = host.World.DeviceClock;
        // With no Clock set, handing over leaves the world's own clock in place instead of
        // clearing it.
        new PlatformServices().HandTo(host.World);
        Assert.Same(own, host.World.DeviceClock);

        var clock = new ManualDeviceClock(new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero));
        new PlatformServices { Clock = clock }.HandTo(host.World);

        Assert.Same(clock, host.World.DeviceClock);
        // The static DeviceClock must read through the current world's clock, so it shows the year
        // 2030 of the manual one.
        Assert.Equal(2030, DeviceClock.UtcNow.Year);
    }
}
