/*
 * Chains the endpoint mapping of the server's features into one call on the route builder. Each
 * Map method takes the builder and returns one, as MapDiscovery does, which is what lets the next
 * call follow it.
 */
using QuarnDevServer.CloudSave;
using QuarnDevServer.Collector;
using QuarnDevServer.Consent;
using QuarnDevServer.Content;
using QuarnDevServer.Discovery;
using QuarnDevServer.ErrorReports;
using QuarnDevServer.Faults;
using QuarnDevServer.Home;
using QuarnDevServer.Health;
using QuarnDevServer.HouseAds;
using QuarnDevServer.Inbox;
using QuarnDevServer.Leaderboard;
using QuarnDevServer.LiveOps;
using QuarnDevServer.Media;
using QuarnDevServer.Promo;
using QuarnDevServer.Push;
using QuarnDevServer.Referral;
using QuarnDevServer.Sessions;
using QuarnDevServer.RemoteConfig;
using QuarnDevServer.Social;
using QuarnDevServer.Support;

namespace QuarnDevServer;

/// <summary>Every feature's endpoints.</summary>
internal static class Features
{
    /// <summary>
    /// A new feature joins by adding its Map method to this chain; without that its routes are not
    /// registered here. The method has to return the builder rather than void, or the chain no
    /// longer compiles.
    /// </summary>
    public static IEndpointRouteBuilder MapFeatures(this IEndpointRouteBuilder endpoints) => endpoints
        .MapHome()
        .MapSessions()
        .MapDiscovery()
        .MapCloudSave()
        .MapReferral()
        .MapInbox()
        .MapPromoCodes()
        .MapLeaderboard()
        .MapLiveOps()
        .MapConsent()
        .MapErrorReports()
        .MapContent()
        .MapRemoteConfig()
        .MapHouseAds()
        .MapCollector()
        .MapHealth()
        .MapPush()
        .MapSocial()
        .MapSupport()
        .MapMedia()
        .MapFaults();
}
