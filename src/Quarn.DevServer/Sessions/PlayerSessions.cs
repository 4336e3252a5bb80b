using QuarnFramework.Online;
using System.Security.Cryptography;
using System.Text;
using QuarnDevServer.Hosting;
using QuarnDevServer.Storage;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Sessions;

/// <summary>
/// Player sessions: issued to a device that proves its secret, widened to a social user by the social network's
/// signed access token, sent back in <see cref="HeaderName"/> with every request, and checked against the ids a
/// request names.
/// </summary>
internal sealed class PlayerSessions(ServerSettings settings, Database database)
{
    public const string HeaderName = "x-player-session";

    public const int MinSecretLength = 32;

    /// <summary>How long a session holds; a client asks for a new one well before.</summary>
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(24);

    /// <summary>How long the social network's access token of a login holds, as a long-lived token does.</summary>
    public static readonly TimeSpan SocialTokenLifetime = TimeSpan.FromDays(60);

    private readonly SessionToken sessions = SessionToken.For(settings.AdminKey, "player session");
    private readonly SessionToken socialTokens = SessionToken.For(settings.AdminKey, "social access token");

    /// <summary>The social network's access token of a login: user <paramref name="socialId"/> on <paramref name="deviceId"/>.</summary>
    public string IssueSocialToken(string socialId, string deviceId) =>
        socialTokens.Issue(new SessionClaims(deviceId, socialId, Now + (long)SocialTokenLifetime.TotalSeconds));

    public SessionClaims? ReadSocialToken(string token) => socialTokens.Read(token, Now);

    public PlayerSessionResponse Issue(string deviceId, string socialId)
    {
        var claims = new SessionClaims(deviceId, socialId, Now + (long)Lifetime.TotalSeconds);
        return new PlayerSessionResponse { session = sessions.Issue(claims), expires_in = (long)Lifetime.TotalSeconds, device_id = deviceId, social_id = socialId };
    }

    /// <summary>The session the request carries, or null when it carries none that holds.</summary>
    public SessionClaims? Of(HttpContext context) => sessions.Read(context.Request.Headers[HeaderName].FirstOrDefault(), Now);

    /// <summary>
    /// Registers <paramref name="deviceId"/> with <paramref name="secret"/> the first time it is seen; true when the
    /// secret is the one registered. Only its hash is kept.
    /// </summary>
    public bool Prove(string deviceId, string secret)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
        using var db = database.Open();
        // the first registration wins, on any instance; a later one with another secret is refused below
        db.Execute("INSERT INTO player_devices (device_id, secret_hash, created_at) VALUES ($device, $hash, $now) ON CONFLICT (device_id) DO NOTHING",
            ("$device", deviceId), ("$hash", hash), ("$now", Now));
        var stored = db.Scalar<string>("SELECT secret_hash FROM player_devices WHERE device_id = $device", ("$device", deviceId));
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored), Encoding.ASCII.GetBytes(hash));
    }

    /// <summary>The 401 or 403 for a request whose ids are not its session's, or null when they are (or name nobody).</summary>
    public WireError? Refusal(HttpContext context, PlayerIds ids)
    {
        if (ids.NamesNobody)
            return null;
        var claims = Of(context);
        if (claims == null)
        {
            return new WireError(StatusCodes.Status401Unauthorized, context.Request.Headers.ContainsKey(HeaderName)
                ? $"the player session in {HeaderName} is not valid or has expired; get a new one from /session/device"
                : $"this service needs a player session in {HeaderName}; get one from /session/device");
        }
        if (ids.Device.Length > 0 && ids.Device != claims.DeviceId)
            return Forbidden("device_id is not this session's device");
        if (ids.Social.Length > 0 && ids.Social != claims.SocialId)
        {
            return Forbidden(claims.SocialId.Length == 0
                ? "this session has no social login; sign in and get a session from /session/social"
                : "the social id is not this session's social login");
        }
        if (ids.ReferralUser.Length > 0)
        {
            using var db = database.Open();
            var owner = db.Query("SELECT device_id FROM referral_users WHERE user_id = $user", r => r.Text("device_id"), ("$user", ids.ReferralUser));
            if (!owner.Contains(claims.DeviceId))
                return Forbidden("user_id is not this session's player (it is given to a device by /referral/?shorten)");
        }
        return null;
    }

    private static WireError Forbidden(string reason) => new(StatusCodes.Status403Forbidden, reason);

    private long Now => settings.Clock.UnixNow();
}
