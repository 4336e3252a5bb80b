/*
 * Runs the player's social session and the actions that depend on it. Init restores a saved user
 * from the session file, login and logout replace both the user in memory and the file, and the
 * same steps sign the online session in or out. Invitations and shares first require a user, then
 * ask the player through the consent dialog, and only then post to the backend. Results arrive
 * through callbacks, with refusal, failure and success told apart in the SocialResult. App events
 * need no login and go straight to the collector.
 */
using QuarnFramework;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Engagement;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Social;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The social network against the backend's social graph: login after the player allows the read permissions in
/// a dialog (the session is kept in the data folder), invitations to the player's friends, feed share, the graph
/// queries the game makes, and app events to the collector. An answer of the wrong shape is a failed result.
/// Main thread.
/// </summary>
public sealed class DesktopSocialNetwork : ISocialNetworkSdk
{
    /// <summary>
    /// Wording shown in the login dialog; a permission missing here is listed under its raw name.
    /// </summary>
    private static readonly Dictionary<string, string> PermissionTexts = new()
    {
        ["public_profile"] = "your name and profile picture",
        ["user_friends"] = "your friends who play",
        ["email"] = "your e-mail address",
    };

    private readonly string sessionPath;
    private readonly ISocialConsentDialog dialog;
    private readonly EventCollector collector;
    /// <summary>
    /// Empty means logged out. IsLoggedIn and AccessTokenUserId are both read from this field, so
    /// changing it is what logs the player in or out here.
    /// </summary>
    private string userId = "";

    public DesktopSocialNetwork(string dataFolder, ISocialConsentDialog dialog, EventCollector collector)
    {
        sessionPath = Path.Combine(dataFolder ?? throw new ArgumentNullException(nameof(dataFolder)), "social-session.json");
        this.dialog = dialog ?? throw new ArgumentNullException(nameof(dialog));
        this.collector = collector ?? throw new ArgumentNullException(nameof(collector));
    }

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => userId.Length > 0;

    public string AccessTokenUserId => userId;

    /// <summary>Restores the kept session: kept unless the backend answers with another user.</summary>
    public void Init(Action onInitComplete, Action<bool> onHideGame)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        var (kept, accessToken) = ReadSession();
        // The stored token signs in the online session before the user is checked, and does not
        // depend on the kept id being present.
        if (accessToken.Length > 0)
            Quarn.Online.Session.SignInSocial(accessToken);
        // Without a kept user there is nothing to ask the backend, so initialisation completes
        // before Init returns.
        if (kept.Length == 0)
        {
            Ready(onInitComplete);
            return;
        }
        BackendCalls.Post<SocialProfile>(BackendRoutes.SocialProfile.Path, new SocialUserRequest { user_id = kept },
            profile =>
            {
                // Until this answer comes userId is still empty, so IsLoggedIn stays false while
                // the kept user is being checked.
                userId = profile.user_id == kept ? kept : "";
                Ready(onInitComplete);
            },
            _ =>
            {
                // Unanswered, the session still holds, as a stored access token does; a graph query that is refused fails on its own.
                userId = kept;
                Ready(onInitComplete);
            });
    }

    public void ActivateApp() => collector.Enqueue("social", "fb_mobile_activate_app", "{}");

    /// <summary>
    /// The callback gets one of three outcomes: cancelled when the player declines, failed when the
    /// backend gives an error or no user, or a result with the user id. The login request is posted
    /// only after consent.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var lines = permissions.Select(p => PermissionTexts.TryGetValue(p, out var text) ? text : p).ToList();
        dialog.Ask("Log in with Quarnbook", lines, "Continue", allowed =>
        {
            if (!allowed)
            {
                callback(Cancelled());
                return;
            }
            BackendCalls.Post<SocialProfile>(BackendRoutes.SocialLogin.Path, new SocialLoginRequest { device_id = QuarnEngine.Device.UniqueId },
                profile =>
                {
                    // An answer without a user must stop here: an empty userId means logged out,
                    // so going on would report success with nobody logged in.
                    if (profile.user_id.Length == 0)
                    {
                        callback(Failed("the login answer has no user"));
                        return;
                    }
                    // The user, the session file and the online sign-in are all set before the
                    // callback runs, so code in the callback already finds the player logged in.
                    userId = profile.user_id;
                    WriteSession(userId, profile.access_token);
                    Quarn.Online.Session.SignInSocial(profile.access_token);
                    callback(new SocialResult
                    {
                        RawResult = RecordJson.ToJson(profile),
                        ResultDictionary = new Dictionary<string, object> { ["user_id"] = profile.user_id, ["granted_permissions"] = string.Join(",", permissions) },
                    });
                },
                reason => callback(Failed(reason)));
        });
    }

    public void LogOut()
    {
        userId = "";
        // The file is overwritten with empty texts, not deleted. ReadSession then returns two
        // empty strings, and the next Init completes without a request.
        WriteSession("", "");
        Quarn.Online.Session.SignOutSocial();
    }

    /// <summary>
    /// Works in three steps, each started by the answer to the one before: fetch the friends, ask
    /// the player, send the invitations. An error or refusal at a step ends the chain and reaches
    /// the callback as a failed or cancelled result.
    /// </summary>
    public void AppRequest(string message, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsLoggedIn)
        {
            callback(Failed("not logged in"));
            return;
        }
        BackendCalls.Post<SocialFriendList>(BackendRoutes.SocialFriends.Path, new SocialUserRequest { user_id = userId },
            friends =>
            {
                // Null friends and friends without an id cannot be addressed, so they are left
                // out; the dialog's title counts only the ids that remain.
                var ids = (friends.friends ?? []).Where(f => f != null && f.user_id.Length > 0).Select(f => f.user_id).ToArray();
                if (ids.Length == 0)
                {
                    callback(Failed("no friends to invite"));
                    return;
                }
                var names = friends.friends!.Select(f => $"{f.first_name} {f.last_name}").ToList();
                dialog.Ask($"Invite {ids.Length} friends", names, "Send", send =>
                {
                    if (!send)
                    {
                        callback(Cancelled());
                        return;
                    }
                    BackendCalls.Post<AppRequestResult>(BackendRoutes.SocialAppRequests.Path, new AppRequest { user_id = userId, message = message, to = ids },
                        sent => callback(sent.to.Length == 0
                            ? Failed("the invitation answer names nobody")
                            : new SocialResult
                            {
                                RawResult = RecordJson.ToJson(sent),
                                ResultDictionary = new Dictionary<string, object> { ["request"] = sent.request_id, ["to"] = sent.to },
                            }),
                        reason => callback(Failed(reason)));
                });
            },
            reason => callback(Failed(reason)));
    }

    /// <summary>
    /// Needs a logged-in user and the player's consent, in that order, so a logged-out player is
    /// not shown the dialog.
    /// </summary>
    public void FeedShare(string link, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!IsLoggedIn)
        {
            callback(Failed("not logged in"));
            return;
        }
        dialog.Ask("Share to your feed", [link], "Post", post =>
        {
            if (!post)
            {
                callback(Cancelled());
                return;
            }
            BackendCalls.Post<ShareResult>(BackendRoutes.SocialShare.Path, new ShareRequest { user_id = userId, link = link },
                shared => callback(new SocialResult
                {
                    RawResult = RecordJson.ToJson(shared), PostId = shared.post_id,
                    ResultDictionary = new Dictionary<string, object> { ["id"] = shared.post_id },
                }),
                reason => callback(Failed(reason)));
        });
    }

    /// <summary>
    /// LogOut is handed to the query runner so that a query can end the session held here. No login
    /// check is made first: a logged-out player's query runs with an empty user id.
    /// </summary>
    public void Api(string query, SocialHttpMethod method, Action<SocialGraphResult> callback) =>
        SocialGraphQuery.Run(query ?? "", method, userId, callback, LogOut);

    public void LogAppEvent(string eventName, float? valueToSum, IReadOnlyDictionary<string, object> parameters)
    {
        // Null adds no pair, while 0 is still sent. The invariant culture keeps the decimal point:
        // 2.5 becomes "2.5" also where the system writes a comma.
        var extra = valueToSum is { } sum
            ? new[] { ("_valueToSum", sum.ToString(System.Globalization.CultureInfo.InvariantCulture)) }
            : [];
        collector.Enqueue("social", eventName, ParamsJson.Of(parameters, extra));
    }

    /// <summary>
    /// A price of 4.99 in "EUR" adds "_valueToSum":"4.99" and "fb_currency":"EUR" after the
    /// caller's own parameters.
    /// </summary>
    public void LogPurchase(float price, string currency, IReadOnlyDictionary<string, object> parameters) =>
        collector.Enqueue("social", "fb_mobile_purchase",
            ParamsJson.Of(parameters, ("_valueToSum", price.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("fb_currency", currency)));

    private void Ready(Action onInitComplete)
    {
        // Set before the callback, so that code run from it already sees IsInitialized as true.
        IsInitialized = true;
        onInitComplete();
    }

    /// <summary>
    /// Leaves Error unset, which lets a caller tell a player's refusal from a failure made by
    /// Failed.
    /// </summary>
    private static SocialResult Cancelled() => new() { RawResult = "{\"cancelled\":true}", Cancelled = true };

    private static SocialResult Failed(string reason) => new() { RawResult = "{}", Error = reason };

    /// <summary>
    /// A missing, unparsable or unreadable file gives two empty strings, the same as after a
    /// logout, so Init needs no separate error path.
    /// </summary>
    private (string UserId, string AccessToken) ReadSession()
    {
        try
        {
            return File.Exists(sessionPath) && RecordJson.TryFromJson<SocialSession>(File.ReadAllText(sessionPath), out var session, out _) && session != null
                ? (session.user_id, session.access_token)
                : ("", "");
        }
        catch (IOException)
        {
            return ("", "");
        }
    }

    private void WriteSession(string id, string accessToken)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(sessionPath)!);
            File.WriteAllText(sessionPath, RecordJson.ToJson(new SocialSession { user_id = id, access_token = accessToken }));
        }
        catch (IOException e)
        {
            // A failed write is only logged: the login goes on in memory for this run.
            Log.Warning($"Social session not kept: {e.Message}");
        }
    }
}
