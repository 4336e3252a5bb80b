using System.Runtime.CompilerServices;
using QuarnEngine;
using QuarnFramework.Debug;
using QuarnFramework.Engagement;
using QuarnFramework.Monetization;
using QuarnFramework.Native;
using QuarnFramework.Online;

namespace QuarnFramework;

/// <summary>
/// What the platform gives the framework: the device's classes, the store, the ad network, the in-app browser, the
/// clipboard, the cloud saves' object store, the engagement SDKs and the device clock. A game builds it once when it
/// composes itself and hands it to the world it runs in (<see cref="HandTo"/>); the managers read it from
/// <see cref="Current"/>, so two worlds (two tests side by side) each see their own. A service left out is missing
/// on this platform and its manager answers as without one.
/// </summary>
public sealed record PlatformServices
{
    // held beside each world and let go with it
    private static readonly ConditionalWeakTable<World, PlatformServices> held = [];

    /// <summary>No service at all: what a world that was handed none reads.</summary>
    public static PlatformServices None { get; } = new();

    /// <summary>The device's classes the native wrapper calls (alerts, purchases, links, the device's facts).</summary>
    public IDeviceClassBridge? DeviceBridge { get; init; }

    /// <summary>The store SDK of in-app purchases.</summary>
    public IStoreService? Store { get; init; }

    /// <summary>The ad-mediation SDK.</summary>
    public IAdMediation? AdNetwork { get; init; }

    /// <summary>Makes the browser of each new web view; null, or a factory answering null, means none is available.</summary>
    public Func<IWebViewBrowser?>? WebViewBrowser { get; init; }

    /// <summary>The system clipboard the log console and the settings copy to.</summary>
    public ITextClipboard? Clipboard { get; init; }

    /// <summary>Creates the object store of the cloud saves from its options.</summary>
    public Func<ObjectStoreOptions, ICloudObjectStore>? ObjectStores { get; init; }

    /// <summary>The analytics, attribution, crash-report, social, support and remote-configuration SDKs.</summary>
    public EngagementSdks? Engagement { get; init; }

    /// <summary>The device's wall clock; the world's own stays when none is given.</summary>
    public TimeProvider? Clock { get; init; }

    /// <summary>The services of the world running on this thread; <see cref="None"/> when it was handed none or no world runs.</summary>
    public static PlatformServices Current => Of(World.Current);

    /// <summary>The services handed to <paramref name="world"/>, or <see cref="None"/>.</summary>
    public static PlatformServices Of(World? world) =>
        world != null && held.TryGetValue(world, out var services) ? services : None;

    /// <summary>
    /// Makes these the services of <paramref name="world"/>, in place of any handed before; the clock, when given,
    /// becomes the world's device clock. Hand them in before the scene is built: managers take what they find
    /// when they start.
    /// </summary>
    public PlatformServices HandTo(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        held.AddOrUpdate(world, this);
        if (Clock != null)
            world.DeviceClock = Clock;
        return this;
    }
}
