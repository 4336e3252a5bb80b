using System.Globalization;
using System.Text.RegularExpressions;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Engagement;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Social;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// The graph queries the game makes, answered from the backend's social graph: the player's profile, friends,
/// a user's picture, and removing the app's permissions. Any other query fails.
/// </summary>
internal static partial class SocialGraphQuery
{
    /// <summary>
    /// "/12345/picture?width=200&amp;height=100" gives id 12345, w 200 and h 100. The size may be
    /// left out, but only as a whole, and the order is fixed. The groups hold digits only, so they
    /// can go into the request path without escaping.
    /// </summary>
    [GeneratedRegex(@"^/?(?<id>[0-9]{1,32})/picture(\?width=(?<w>[0-9]{1,4})&height=(?<h>[0-9]{1,4}))?$")]
    private static partial Regex PictureQuery();

    /// <summary>
    /// Method and path must both match, so a DELETE of "me" is unsupported. The failure then names
    /// the method and the query's length, not its text.
    /// </summary>
    public static void Run(string query, SocialHttpMethod method, string userId, Action<SocialGraphResult> callback, Action loggedOut)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // "/me/friends?fields=name" becomes "me/friends", so options are ignored for the fixed
        // paths. The picture pattern is matched against the whole query instead, because its size
        // stands after the question mark.
        string path = query.Split('?')[0].TrimStart('/');
        if (method == SocialHttpMethod.GET && path == "me")
            Profile(userId, callback);
        else if (method == SocialHttpMethod.GET && path == "me/friends")
            Friends(userId, callback);
        else if (method == SocialHttpMethod.DELETE && path == "me/permissions")
            Revoke(userId, callback, loggedOut);
        else if (method == SocialHttpMethod.GET && PictureQuery().Match(query) is { Success: true } picture)
            Picture(picture, callback);
        else
            callback(Failed($"unsupported graph query {method} {query.Length} characters"));
    }

    private static void Profile(string userId, Action<SocialGraphResult> callback) =>
        BackendCalls.Post<SocialProfile>(BackendRoutes.SocialProfile.Path, new SocialUserRequest { user_id = userId },
            profile => callback(profile.user_id.Length == 0
                ? Failed("the profile answer has no user")
                : new SocialGraphResult
                {
                    RawResult = RecordJson.ToJson(profile),
                    ResultDictionary = new Dictionary<string, object>
                    {
                        ["id"] = profile.user_id, ["first_name"] = profile.first_name, ["last_name"] = profile.last_name, ["email"] = profile.email,
                    },
                }),
            reason => callback(Failed(reason)));

    private static void Friends(string userId, Action<SocialGraphResult> callback) =>
        BackendCalls.Post<SocialFriendList>(BackendRoutes.SocialFriends.Path, new SocialUserRequest { user_id = userId },
            friends => callback(new SocialGraphResult
            {
                RawResult = RecordJson.ToJson(friends),
                ResultDictionary = new Dictionary<string, object>
                {
                    ["data"] = (friends.friends ?? []).Where(f => f != null).Select(f => (object)new Dictionary<string, object>
                    {
                        ["id"] = f.user_id, ["name"] = $"{f.first_name} {f.last_name}", ["picture"] = f.picture_url,
                    }).ToList(),
                },
            }),
            reason => callback(Failed(reason)));

    private static void Revoke(string userId, Action<SocialGraphResult> callback, Action loggedOut) =>
        BackendCalls.Post<PermissionResult>(BackendRoutes.SocialRevokePermissions.Path, new SocialUserRequest { user_id = userId },
            answer =>
            {
                if (answer.success)
                    loggedOut();
                callback(new SocialGraphResult
                {
                    RawResult = RecordJson.ToJson(answer),
                    ResultDictionary = new Dictionary<string, object> { ["success"] = answer.success },
                });
            },
            reason => callback(Failed(reason)));

    private static void Picture(Match query, Action<SocialGraphResult> callback)
    {
        string id = query.Groups["id"].Value;
        string width = query.Groups["w"].Success ? query.Groups["w"].Value : "125";
        string height = query.Groups["h"].Success ? query.Groups["h"].Value : "125";
        BackendCalls.Get(BackendRoutes.SocialPicture.With("userId", id) + $"?width={width}&height={height}",
            bytes =>
            {
                var texture = Texture.Decode(id + "_picture", bytes);
                callback(texture == null
                    ? Failed("the picture is not an image")
                    : new SocialGraphResult { RawResult = bytes.Length.ToString(CultureInfo.InvariantCulture), Texture = texture });
            },
            reason => callback(Failed(reason)));
    }

    private static SocialGraphResult Failed(string reason) => new() { Error = reason };
}
