using System.Security.Cryptography;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnEngine.Storage;

namespace QuarnFramework.Online;

/// <summary>
/// The player's session with the studio backend, sent as <see cref="HeaderName"/> beside every request's own
/// headers; the bodies stay as they are. The device proves itself with a secret made at its first start and kept in
/// the store; a social login widens the session by the network's access token. A request made while no session is
/// held waits for one; when none can be had (no backend) it goes out without, and fails as the backend answers.
/// Reached as <c>Quarn.Online.Session</c>; main thread only.
/// </summary>
public sealed class PlayerSession
{
    /// <summary>The header the session travels in.</summary>
    public const string HeaderName = "x-player-session";

    /// <summary>The store key of the device's secret.</summary>
    public const string SecretKey = "vendrel_device_secret";

    private readonly List<Action<string?>> waiting = [];
    private string token = "";
    private double renewAt;
    private string socialToken = "";
    private bool asking;

    /// <summary>Whether a session is held that is not yet due for renewal.</summary>
    public bool IsHeld => token.Length > 0 && Time.RealSinceStartup < renewAt;

    /// <summary>
    /// Calls <paramref name="send"/> with <paramref name="headers"/> plus the session, at once when one is held, else
    /// once <paramref name="endpoint"/> has given one (or could not), asking within the caller's <paramref name="timeout"/>.
    /// </summary>
    public void Send(string endpoint, IEnumerable<KeyValuePair<string, string>> headers, float timeout,
        Action<IEnumerable<KeyValuePair<string, string>>> send)
    {
        ArgumentNullException.ThrowIfNull(send);
        var own = headers?.ToArray() ?? [];
        void Go(string? session) =>
            send(session == null ? own : [.. own, new KeyValuePair<string, string>(HeaderName, session)]);
        if (IsHeld && !asking)
        {
            Go(token);
            return;
        }
        waiting.Add(Go);
        if (!asking)
            Ask(endpoint, own, timeout);
    }

    /// <summary>Widens the session to the social login whose access token the network gave; kept for later sessions.</summary>
    public void SignInSocial(string accessToken)
    {
        socialToken = accessToken ?? "";
        // the next request asks again, now with the login
        renewAt = 0;
    }

    /// <summary>Back to the device's own session.</summary>
    public void SignOutSocial()
    {
        socialToken = "";
        renewAt = 0;
    }

    private void Ask(string endpoint, KeyValuePair<string, string>[] headers, float timeout)
    {
        asking = true;
        var keyHeaders = headers.Where(h => h.Key.Equals("x-api-key", StringComparison.OrdinalIgnoreCase) || h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)).ToArray();
        var ask = new PlayerSessionRequest { device_id = Device.UniqueId, secret = Secret() };
        Quarn.Web.GetAPIContent(endpoint + "/session/device", RecordJson.ToJson(ask), keyHeaders, timeout,
            text =>
            {
                if (!Take(text, "device"))
                {
                    Release(null);
                    return;
                }
                if (socialToken.Length == 0)
                {
                    Release(token);
                    return;
                }
                Quarn.Web.GetAPIContent(endpoint + "/session/social", RecordJson.ToJson(new SocialSessionRequest { access_token = socialToken }),
                    [.. keyHeaders, new KeyValuePair<string, string>(HeaderName, token)], timeout,
                    social =>
                    {
                        Take(social, "social");
                        Release(token);
                    },
                    () =>
                    {
                        // a login the backend no longer takes: the device's session still serves what is the device's
                        Quarn.Log(QuarnLogType.MgrOnline, "Social session refused; going on with the device's");
                        Release(token);
                    });
            },
            () =>
            {
                Quarn.Log(QuarnLogType.MgrOnline, "No player session from the backend");
                Release(null);
            });
    }

    private bool Take(string text, string kind)
    {
        if (!RecordJson.TryFromJson<PlayerSessionResponse>(text, out var answer, out _) || answer == null || answer.session.Length == 0)
        {
            Quarn.Log(QuarnLogType.MgrOnline, "Unreadable {0} session answer", kind);
            return false;
        }
        token = answer.session;
        // renewed at half its life, so a request never goes out on one about to end
        renewAt = Time.RealSinceStartup + Math.Max(1, answer.expires_in / 2);
        return true;
    }

    private void Release(string? session)
    {
        asking = false;
        var ready = waiting.ToArray();
        waiting.Clear();
        foreach (var go in ready)
            go(session);
    }

    // Made once, at the device's first start, and kept: the backend knows the device by it from then on.
    private static string Secret()
    {
        var store = AppStore.Shared;
        var secret = store.GetString(SecretKey);
        if (secret.Length >= 32)
            return secret;
        secret = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        store.SetString(SecretKey, secret);
        store.Save();
        return secret;
    }
}
