/*
 * Declares the method, path and kind of the development backend's routes as static WireRoute
 * values, and gathers them into one list. The named fields serve callers that need a single route,
 * while All first turns each entry of VendrelServicePaths into a POST service route and then
 * appends the named fields. Those table paths go in as sent, such as "/inbox/?list", not in the
 * RouteOf form. Static initializers run in textual order, so All must stay below the fields it
 * reads. A new field does not join the list by itself; it has to be named in All as well.
 */
using QuarnFramework.Online;

namespace QuarnWire;

/// <summary>
/// Every route of the development backend, beside the backend services of <see cref="VendrelServicePaths"/>: the
/// endpoint discovery, the stand-ins' calls, the admin calls and the open pages. The backend maps each from here,
/// the stand-ins call them from here, and the backend's tests check the mapped endpoints against <see cref="All"/>.
/// </summary>
public static class BackendRoutes
{
    /// <summary>
    /// The verb is part of a route's identity: "/admin/faults" and "/admin/ads" are each declared
    /// twice, once to read with GET and once to change with POST.
    /// </summary>
    private const string Get = "GET";
    /// <summary>
    /// Also given to every service-table entry in All, since that table holds paths without a verb.
    /// </summary>
    private const string Post = "POST";

    public static readonly WireRoute Discovery = new(Post, "/larabackend/api/getProject", RouteKind.Service);

    // the stand-ins of the service SDKs
    public static readonly WireRoute RemoteConfigFetch = new(Post, "/remoteconfig/fetch", RouteKind.Service);
    public static readonly WireRoute AdCreatives = new(Post, "/ads/creatives", RouteKind.Service);
    public static readonly WireRoute Collect = new(Post, "/collect", RouteKind.Service);
    public static readonly WireRoute AttributionConversion = new(Post, "/attribution/conversion", RouteKind.Service);
    public static readonly WireRoute PushRegister = new(Post, "/push/register", RouteKind.Service);
    public static readonly WireRoute PushPoll = new(Post, "/push/poll", RouteKind.Service);
    /// <summary>
    /// Kept apart from PushPoll because the answer may be held open: PushPollRequest.wait_seconds
    /// applies to this route.
    /// </summary>
    public static readonly WireRoute PushStream = new(Post, "/push/stream", RouteKind.Service);
    public static readonly WireRoute SessionDevice = new(Post, "/session/device", RouteKind.Service);
    /// <summary>
    /// Widens a session the device already has, so SessionDevice comes first; SocialSessionRequest
    /// carries only the network's access token and no device id.
    /// </summary>
    public static readonly WireRoute SessionSocial = new(Post, "/session/social", RouteKind.Service);
    public static readonly WireRoute SocialLogin = new(Post, "/social/login", RouteKind.Service);
    public static readonly WireRoute SocialProfile = new(Post, "/social/profile", RouteKind.Service);
    public static readonly WireRoute SocialFriends = new(Post, "/social/friends", RouteKind.Service);
    public static readonly WireRoute SocialAppRequests = new(Post, "/social/apprequests", RouteKind.Service);
    public static readonly WireRoute SocialShare = new(Post, "/social/share", RouteKind.Service);
    public static readonly WireRoute SocialRevokePermissions = new(Post, "/social/permissions/revoke", RouteKind.Service);
    public static readonly WireRoute SupportFaqs = new(Get, "/support/faqs", RouteKind.Service);
    public static readonly WireRoute SupportOpenTicket = new(Post, "/support/tickets", RouteKind.Service);
    /// <summary>
    /// Listing needs a path of its own because POST on "/support/tickets" already opens a ticket.
    /// </summary>
    public static readonly WireRoute SupportListTickets = new(Post, "/support/tickets/list", RouteKind.Service);
    public static readonly WireRoute SupportReply = new(Post, "/support/tickets/reply", RouteKind.Service);

    // the studio's tools: the dashboard's forms, the tests and the benchmarks
    public static readonly WireRoute AdminErrorReports = new(Get, "/admin/logreports", RouteKind.Admin);
    /// <summary>
    /// The braces mark a template segment, so a caller puts the id in its place before sending:
    /// "/admin/consent/abc" asks for id "abc".
    /// </summary>
    public static readonly WireRoute AdminConsent = new(Get, "/admin/consent/{id}", RouteKind.Admin);
    public static readonly WireRoute AdminRemoteConfig = new(Post, "/admin/remoteconfig", RouteKind.Admin);
    public static readonly WireRoute AdminStore = new(Post, "/admin/store", RouteKind.Admin);
    public static readonly WireRoute AdminFaultsList = new(Get, "/admin/faults", RouteKind.Admin);
    public static readonly WireRoute AdminFaultsSet = new(Post, "/admin/faults", RouteKind.Admin);
    /// <summary>
    /// Needed to end a fault whose times is 0, as such a fault does not run out by count.
    /// </summary>
    public static readonly WireRoute AdminFaultsReset = new(Post, "/admin/faults/reset", RouteKind.Admin);
    public static readonly WireRoute AdminPromoCodes = new(Post, "/admin/promocodes", RouteKind.Admin);
    public static readonly WireRoute AdminCollected = new(Get, "/admin/collect", RouteKind.Admin);
    public static readonly WireRoute AdminAdsGet = new(Get, "/admin/ads", RouteKind.Admin);
    public static readonly WireRoute AdminAdsSet = new(Post, "/admin/ads", RouteKind.Admin);
    public static readonly WireRoute AdminAdsReset = new(Post, "/admin/ads/reset", RouteKind.Admin);
    public static readonly WireRoute AdminInbox = new(Post, "/admin/inbox", RouteKind.Admin);
    public static readonly WireRoute AdminPush = new(Post, "/admin/push", RouteKind.Admin);
    public static readonly WireRoute AdminSupportReply = new(Post, "/admin/support/reply", RouteKind.Admin);
    public static readonly WireRoute AdminHealth = new(Get, "/admin/health", RouteKind.Admin);
    public static readonly WireRoute AdminHealthEvents = new(Get, "/admin/health/events", RouteKind.Admin);
    public static readonly WireRoute AdminHealthExplore = new(Get, "/admin/health/explore", RouteKind.Admin);

    // open to anyone: what a browser, a player's link or a record's address asks for
    public static readonly WireRoute Home = new(Get, "/", RouteKind.Open);
    /// <summary>
    /// Each placeholder takes one path segment: "/android/live/12/data.bin" gives version "12" and
    /// file "data.bin", while a file in a deeper folder does not match.
    /// </summary>
    public static readonly WireRoute ContentFile = new(Get, "/android/live/{version}/{file}", RouteKind.Open);
    public static readonly WireRoute Media = new(Get, "/media/{file}", RouteKind.Open);
    /// <summary>
    /// The int constraints make both segments numeric: "/r/42/3" matches with shortenId 42 and
    /// urlType 3, but "/r/abc/3" does not match this route at all.
    /// </summary>
    public static readonly WireRoute ReferralClick = new(Get, "/r/{shortenId:int}/{urlType:int}", RouteKind.Open);
    public static readonly WireRoute Survey = new(Get, "/survey", RouteKind.Open);
    /// <summary>
    /// The ".png" is literal text after the number, so "/ads/image/7.png" yields creativeId 7 and a
    /// request without the extension does not match.
    /// </summary>
    public static readonly WireRoute AdImage = new(Get, "/ads/image/{creativeId:int}.png", RouteKind.Open);
    public static readonly WireRoute SocialPicture = new(Get, "/social/picture/{userId}", RouteKind.Open);

    /// <summary>Every route: the backend services of the service table first, then the rest in the order above.</summary>
    public static IReadOnlyList<WireRoute> All { get; } =
    [
        .. VendrelServicePaths.All.Select(s => new WireRoute(Post, s.path, RouteKind.Service)),
        Discovery,
        RemoteConfigFetch, AdCreatives, Collect, AttributionConversion, PushRegister, PushPoll, PushStream,
        SocialLogin, SocialProfile, SocialFriends, SocialAppRequests, SocialShare, SocialRevokePermissions,
        SupportFaqs, SupportOpenTicket, SupportListTickets, SupportReply,
        AdminErrorReports, AdminConsent, AdminRemoteConfig, AdminStore, AdminFaultsList, AdminFaultsSet,
        AdminFaultsReset, AdminPromoCodes, AdminCollected, AdminAdsGet, AdminAdsSet, AdminAdsReset, AdminInbox,
        AdminPush, AdminSupportReply, AdminHealth, AdminHealthEvents, AdminHealthExplore,
        SessionDevice, SessionSocial,
        Home, ContentFile, Media, ReferralClick, Survey, AdImage, SocialPicture,
    ];
}
