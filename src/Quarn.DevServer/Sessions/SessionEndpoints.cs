/*
 * Issues player sessions in two steps. Device trades a device id and its secret for a session
 * without a social user; Social then needs that session in the header, together with the access
 * token from a social login, and issues a session that names both. PlayerSessions signs and reads
 * the tokens, and these handlers decide which failure gets which status.
 */
using QuarnFramework.Online;
using Microsoft.AspNetCore.Http.HttpResults;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Sessions;

/// <summary>"/session/": a device's session from its secret, and a social login's from the network's access token.</summary>
internal static class SessionEndpoints
{
    public static IEndpointRouteBuilder MapSessions(this IEndpointRouteBuilder endpoints)
    {
        endpoints.MapBackendRoute(BackendRoutes.SessionDevice, Device);
        endpoints.MapBackendRoute(BackendRoutes.SessionSocial, Social);
        return endpoints;
    }

    private static Results<WireOk<PlayerSessionResponse>, WireError> Device(WireBody<PlayerSessionRequest> body, PlayerSessions sessions)
    {
        var request = body.Value;
        if (request.device_id.Length == 0)
            return Answer.BadRequest("device_id is empty");
        // Both bounds are inclusive: 31 characters are refused and 32 pass.
        if (request.secret.Length is < PlayerSessions.MinSecretLength or > TextCheck.MaxIdLength)
            return Answer.BadRequest($"secret must be {PlayerSessions.MinSecretLength} to {TextCheck.MaxIdLength} characters, got {request.secret.Length}");
        // A device not seen before is registered by this call, so it fails only when another
        // secret is already stored.
        if (!sessions.Prove(request.device_id, request.secret))
            return new WireError(StatusCodes.Status403Forbidden, "this device_id is registered with another secret");
        return Answer.Ok(sessions.Issue(request.device_id, ""));
    }

    private static Results<WireOk<PlayerSessionResponse>, WireError> Social(WireBody<SocialSessionRequest> body, PlayerSessions sessions, HttpContext context)
    {
        var device = sessions.Of(context);
        if (device == null)
            return new WireError(StatusCodes.Status401Unauthorized, $"a social session widens a device's: send the device's session in {PlayerSessions.HeaderName}");
        var login = sessions.ReadSocialToken(body.Value.access_token);
        if (login == null)
            return new WireError(StatusCodes.Status401Unauthorized, "access_token is not the social network's or has expired; log in again");
        // Both tokens name a device, and they must agree, or a login made on one device could
        // widen the session of another.
        if (login.DeviceId != device.DeviceId)
            return new WireError(StatusCodes.Status403Forbidden, "access_token was given to another device");
        // This is a new token with its own full lifetime; the device's earlier session stays valid
        // until it expires.
        return Answer.Ok(sessions.Issue(device.DeviceId, login.SocialId));
    }
}
