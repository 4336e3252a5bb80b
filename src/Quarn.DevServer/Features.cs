using Quarn.DevServer.CloudSave;
using Quarn.DevServer.Collector;
using Quarn.DevServer.Consent;
using Quarn.DevServer.Content;
using Quarn.DevServer.Discovery;
using Quarn.DevServer.ErrorReports;
using Quarn.DevServer.Faults;
using Quarn.DevServer.Home;
using Quarn.DevServer.HouseAds;
using Quarn.DevServer.Inbox;
using Quarn.DevServer.Leaderboard;
using Quarn.DevServer.LiveOps;
using Quarn.DevServer.Media;
using Quarn.DevServer.Promo;
using Quarn.DevServer.Push;
using Quarn.DevServer.Referral;
using Quarn.DevServer.Sessions;
using Quarn.DevServer.RemoteConfig;
using Quarn.DevServer.Social;
using Quarn.DevServer.Support;

namespace Quarn.DevServer;

/// <summary>Every feature's endpoints.</summary>
internal static class Features
{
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
        .MapPush()
        .MapSocial()
        .MapSupport()
        .MapMedia()
        .MapFaults();
}
