using QuarnFramework;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class SocialAndSupportTests
{
    /// <summary>
    /// Null stands for "no answer yet", hence the class constraint. A callback that never fires, or
    /// that delivers null, ends as a failed Until.
    /// </summary>
    private static T Wait<T>(EngagementBackend backend, Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(r => result = r);
        backend.Until(() => result != null, what: "the answer");
        return result!;
    }

    private static DesktopSocialNetwork LoggedIn(EngagementBackend backend)
    {
        var social = backend.Engagement.Social;
        bool ready = false;
        // The failure callback is ignored, so a start that fails shows up as the timeout of the
        // wait below. The login is asked for only after the start has finished.
        social.Init(() => ready = true, _ => { });
        backend.Until(() => ready, what: "the social start");
        var login = Wait<SocialResult>(backend, done => social.LogInWithReadPermissions(["public_profile", "user_friends", "email"], done));
        Assert.Equal("", login.Error);
        return social;
    }

    [Fact]
    public void Login_AsksWithThePermissions_AndTheSessionSurvivesARestart()
    {
        using var backend = new EngagementBackend();
        var social = LoggedIn(backend);

        Assert.True(social.IsLoggedIn);
        Assert.StartsWith("2", social.AccessTokenUserId, StringComparison.Ordinal);
        // The preset dialog records the titles it was asked with; exactly one entry means that one
        // login asked once.
        Assert.Equal(["Log in with Quarnbook"], backend.Dialog.Asked);
        var again = new DesktopSocialNetwork(backend.DataFolder, backend.Dialog, backend.Engagement.Collector);
        bool ready = false;
        again.Init(() => ready = true, _ => { });
        backend.Until(() => ready, what: "the restart");
        // The second instance was only initialised, never logged in, so a matching id must come
        // from the kept session.
        Assert.Equal(social.AccessTokenUserId, again.AccessTokenUserId);
    }

    [Fact]
    public void ALogin_WidensTheGamesSession_ALogoutNarrowsIt_AndARestartKeepsTheLogin()
    {
        using var backend = new EngagementBackend();
        var online = Quarn.Online;
        online.Init(new QuarnEngine.SceneObject("Main"), "bucket", "prefix", backend.Address, 10, 30);
        // Sends a score under the given user and returns the ok flag of the answer; null means
        // that it has not arrived yet, which is what the wait tests for.
        bool? Score(string user)
        {
            bool? saved = null;
            online.ServerUpdateLeaderboard(user, "NL", 10, "Me", (ok, _, _) => saved = ok);
            backend.Until(() => saved != null, what: "the score");
            return saved;
        }
        var social = LoggedIn(backend);
        string user = social.AccessTokenUserId;

        var loggedIn = Score(user);
        social.LogOut();
        // The same user id is used after the logout, so a different result can only come from the
        // narrowed session.
        var loggedOut = Score(user);
        LoggedIn(backend);
        var again = new DesktopSocialNetwork(backend.DataFolder, backend.Dialog, backend.Engagement.Collector);
        // Drops the social part of the running session, so that only the Init of the second
        // instance can bring it back. Without this, the last score could succeed on what the
        // previous login left behind.
        online.Session.SignOutSocial();
        bool ready = false;
        again.Init(() => ready = true, _ => { });
        backend.Until(() => ready, what: "the restart");
        var restarted = Score(user);

        Assert.True(loggedIn, "the social login's score");
        Assert.False(loggedOut, "a score under the social id after the logout");
        Assert.True(restarted, "the kept login's score after a restart");
    }

    [Fact]
    public void RefusedConsent_IsACancelledLogin()
    {
        using var backend = new EngagementBackend();
        // Set before the login, because the preset dialog takes its answer from here.
        backend.Dialog.Answer = false;

        var login = Wait<SocialResult>(backend, done => backend.Engagement.Social.LogInWithReadPermissions(["email"], done));

        Assert.True(login.Cancelled);
        Assert.False(backend.Engagement.Social.IsLoggedIn);
    }

    [Fact]
    public void Invite_GoesToTheFriendsOfTheGraph_AndNamesThemInTo()
    {
        using var backend = new EngagementBackend();
        var social = LoggedIn(backend);

        var invite = Wait<SocialResult>(backend, done => social.AppRequest("Come play", done));

        // The recipients come back as one comma-separated text; four ids match the four friends
        // that the graph query returns in this class.
        var to = ((string)invite.ResultDictionary["to"]).Split(',');
        Assert.Equal(4, to.Length);
        Assert.All(to, id => Assert.StartsWith("100000000000000", id, StringComparison.Ordinal));
    }

    [Fact]
    public void GraphQueries_AnswerProfileFriendsAndPicture()
    {
        using var backend = new EngagementBackend();
        var social = LoggedIn(backend);

        // A leading slash is optional: this query has one and the friends query does not, and both
        // must be answered.
        var profile = Wait<SocialGraphResult>(backend, done => social.Api("/me?fields=first_name,last_name,email", SocialHttpMethod.GET, done));
        var friends = Wait<SocialGraphResult>(backend, done => social.Api("me/friends", SocialHttpMethod.GET, done));
        var picture = Wait<SocialGraphResult>(backend, done => social.Api(social.AccessTokenUserId + "/picture?width=125&height=125", SocialHttpMethod.GET, done));
        // A path that is not one of the graph queries must still call back, with an error in the
        // result; silence would end as a timeout in Wait.
        var unknown = Wait<SocialGraphResult>(backend, done => social.Api("../../admin/faults", SocialHttpMethod.GET, done));

        Assert.Equal("Player", profile.ResultDictionary["first_name"]);
        Assert.Equal(4, ((List<object>)friends.ResultDictionary["data"]).Count);
        // The texture size must follow the width and height given in the query.
        Assert.Equal((125, 125), (picture.Texture!.Width, picture.Texture.Height));
        Assert.NotEqual("", unknown.Error);
    }

    [Theory]
    [InlineData("/social/profile")]
    [InlineData("/social/friends")]
    public void WrongShapedAnswer_IsAFailure(string path)
    {
        using var backend = new EngagementBackend();
        var social = LoggedIn(backend);
        // Set after the login, so that the fault meets the query under test and not the login's
        // own requests.
        backend.Fault(path, garbage: true);

        // The server path selects the matching graph query: /social/profile is reached by "/me",
        // the other row by "me/friends". The variable holds the answer of either one.
        var profile = Wait<SocialGraphResult>(backend, done => social.Api(path == "/social/profile" ? "/me" : "me/friends", SocialHttpMethod.GET, done));

        Assert.Contains("answered something that is not", profile.Error, StringComparison.Ordinal);
        // On failure the dictionary is empty and not null, so callers can look into it without a
        // check.
        Assert.Empty(profile.ResultDictionary);
    }

    [Fact]
    public void ConversionData_ReachesTheBridgeObject_ByItsName()
    {
        using var backend = new EngagementBackend();
        // GetConversionData receives only a name, so a scene object with that name has to exist
        // before the call.
        var bridge = new QuarnEngine.SceneObject(AppsFlyerTrackerCallbacks.OBJECT_NAME).AddComponent<AppsFlyerTrackerCallbacks>();
        var received = new List<string>();
        AppsFlyerTrackerCallbacks.onReceiveConversionData += received.Add;
        try
        {
            backend.Engagement.Sdks.Attribution!.GetConversionData(AppsFlyerTrackerCallbacks.OBJECT_NAME);
            backend.Until(() => received.Count == 1, what: "the conversion data");
        }
        finally
        {
            // The event is static and outlives the test, so the handler is removed even when the
            // wait fails. Removal works because the two method groups refer to the same list.
            AppsFlyerTrackerCallbacks.onReceiveConversionData -= received.Add;
        }

        var data = QuarnEngine.Serialization.RecordJson.FromJson<AppsFlyerConversionData>(received[0]);
        Assert.Equal(("organic", "Organic", ""), (data.media_source, data.af_status, data.campaign));
        Assert.NotNull(bridge);
    }

    [Fact]
    public void Share_PostsToTheFeed_WithItsPostId()
    {
        using var backend = new EngagementBackend();
        var social = LoggedIn(backend);

        var share = Wait<SocialResult>(backend, done => social.FeedShare("https://example.org/game", done));

        // A post id starts with the id of the user who shared, followed by an underscore.
        Assert.StartsWith(social.AccessTokenUserId + "_", share.PostId, StringComparison.Ordinal);
        Assert.Equal("", share.Error);
    }

    [Fact]
    public void SupportConversation_KeepsWhatThePlayerWrote_AndShowsReplies()
    {
        using var backend = new EngagementBackend();
        var screen = backend.Engagement.SupportDesk.Screen;
        // The nested dictionary is the metadata that should travel with the ticket; it is looked
        // up on the server near the end of the test.
        var config = new Dictionary<string, object> { ["hs-custom-metadata"] = new Dictionary<string, object> { ["UserID"] = "u-1" } };

        screen.ShowFaqs(config);
        backend.Until(() => screen.Rows.Count > 0, what: "the questions");
        Assert.Equal("I bought gems but did not get them.", screen.Rows[0]);
        screen.ShowConversation(config);
        // Only the first send fails, so the same text can be sent again without resetting the
        // faults.
        backend.Fault("/support/tickets", status: 500, times: 1);
        screen.Send("My gems are gone");
        backend.Until(() => screen.Status.StartsWith("Not sent", StringComparison.Ordinal), what: "the failure");
        screen.Send("My gems are gone");
        // Two rows are one message and one automatic answer; a row left over from the failed
        // attempt would make three.
        backend.Until(() => screen.Rows.Count == 2, what: "the ticket");
        Assert.Equal("You: My gems are gone", screen.Rows[0]);
        Assert.StartsWith("Support: Thanks for writing!", screen.Rows[1], StringComparison.Ordinal);
        string stored = backend.Service("/support/tickets/list", new { device_id = QuarnEngine.Device.UniqueId });
        // The server returns the metadata as a text that itself contains JSON, so it is read with
        // GetString and searched as text.
        Assert.Contains("\"UserID\":\"u-1\"", System.Text.Json.JsonDocument.Parse(stored).RootElement.GetProperty("tickets")[0].GetProperty("metadata").GetString());

        // The server starts with a fresh data folder and the failed send created no ticket, so the
        // one from the second attempt has number 1.
        backend.Admin("/admin/support/reply", new { ticket_id = 1, message = "Restored, sorry!" });
        // The test makes no further call on the screen: the reply has to appear while frames run.
        backend.Until(() => screen.Rows.Count == 3, what: "the reply");
        Assert.Equal("Support: Restored, sorry!", screen.Rows[2]);
    }
}
