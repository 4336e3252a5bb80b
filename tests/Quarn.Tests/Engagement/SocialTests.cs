/*
 * Checks the social-network service, its handler, device sharing and support mail against
 * recording SDKs and a test device. A social action leaves its callback pending in the recorder
 * until the test answers it, so the state in between, such as the processing flags, can be checked
 * as well. Profile and picture queries are queued separately and answered through their own
 * callbacks. The service refuses work until the SDK's init callback has run, which the game's
 * constructor triggers unless socialReady is false.
 */
using QuarnFramework;
using Game;
using QuarnEngine;
using QuarnTests.Engagement.Support;
using QuarnFramework.Engagement;
using QuarnFramework.Native;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class SocialTests
{
    /// <summary>
    /// Looked up on each use, so it follows the game the current test has built.
    /// </summary>
    private static FacebookManager Service => Quarn.Facebook;

    /// <summary>
    /// Builds an answer that counts as a success: not cancelled, no error, and a raw result that is
    /// not empty.
    /// </summary>
    private static SocialResult Ok(string raw = "{}", Dictionary<string, object>? values = null, string postId = "") =>
        new() { RawResult = raw, ResultDictionary = values ?? [], PostId = postId };

    [Fact]
    public void Invite_AddsOnlyNewIds_AndCountsThem()
    {
        // The first id is saved before the handlers start, so it counts as invited in an earlier
        // run.
        using var game = new EngagementGame(beforeInit: g =>
            g.Main.SaveManager.SetData("invitedFriends", new InvitedFriends { to = ["1000000000000001"] }));
        // The constructor has already reported the SDK ready but logged out; this second report
        // switches the session to logged in.
        game.CompleteSocialInit(loggedIn: true);
        var results = new List<(bool, int)>();

        Service.InviteAppRequest("Come play", (ok, count) => results.Add((ok, count)));
        Assert.True(game.Support.HasAnyProcess());
        // The ids arrive as one comma-separated text. Of the two, the first is already saved, so
        // the reported count is 1 and only the second is appended.
        game.Sdks.Answer(Ok(values: new() { ["request"] = "7", ["to"] = "1000000000000001,1000000000000002" }));

        Assert.Equal([(true, 1)], results);
        Assert.Equal(["1000000000000001", "1000000000000002"], game.Main.SaveManager.GetData<InvitedFriends>("invitedFriends")!.to);
        Assert.False(game.Support.HasAnyProcess());
    }

    /// <summary>
    /// Each of the first three rows spoils one thing: no raw result, cancelled, or an error text.
    /// Only the last row has none of these and succeeds.
    /// </summary>
    [Theory]
    [InlineData("", false, "", false)]
    [InlineData("{}", true, "", false)]
    [InlineData("{}", false, "denied", false)]
    [InlineData("{}", false, "", true)]
    public void Login_ReportsTheResult_AndClearsProcessing(string raw, bool cancelled, string error, bool success)
    {
        using var game = new EngagementGame();
        var results = new List<(bool, string)>();
        // Set in the failing rows too, so the empty id reported there shows that a failed login
        // does not pass on the token's user.
        game.Sdks.AccessTokenUserId = "2000000000000009";

        Service.Login((ok, id) => results.Add((ok, id)));
        // The recorder holds the callback, so the login stays in progress until Answer is called.
        Assert.True(Service.processingFB);
        Assert.Equal(["public_profile", "user_friends", "email"], game.Sdks.LoginPermissions);
        game.Sdks.Answer(new SocialResult { RawResult = raw, Cancelled = cancelled, Error = error });

        Assert.Equal([success ? (true, "2000000000000009") : (false, "")], results);
        Assert.False(Service.processingFB);
        Assert.Equal(FBActionType.Idle, Service.currentFBAction);
    }

    /// <summary>
    /// A missing post id is not a failure; the rest of the answer decides.
    /// </summary>
    [Theory]
    [InlineData("post_1", true)]
    [InlineData("", true)]
    public void Share_Succeeds_WithOrWithoutAPostId(string postId, bool success)
    {
        using var game = new EngagementGame();
        var results = new List<bool>();

        Service.Share("https://example.org/game", "", "t", "d", results.Add);
        game.Sdks.Answer(Ok(postId: postId));

        Assert.Equal([success], results);
    }

    [Fact]
    public void LoginBeforeTheSdkStarted_DoesNothing()
    {
        // The init callback has not run, and the service counts as busy from startup until it
        // does.
        using var game = new EngagementGame(socialReady: false);
        Assert.True(Service.processingFB);
        bool called = false;

        Service.Login((_, _) => called = true);

        // Nothing pending means the request never reached the SDK, and the caller's callback is
        // not invoked either.
        Assert.Null(game.Sdks.Pending);
        Assert.False(called);
        Assert.True(Service.processingFB);
    }

    [Fact]
    public void InviteWhileLoggedOut_ShowsTheAlert_AndOfflineTheNoInternetPopup()
    {
        using var game = new EngagementGame();
        game.Main.internetAvailable = true;

        // Online but logged out, so the login check raises the first alert. The login below is
        // made offline and raises the second.
        game.Support.fbHandler!.InviteFriends();
        game.Main.internetAvailable = false;
        game.Support.fbHandler.Login();

        Assert.Equal([("Not Logged In", "FB is not logged in"), ("No Internet", "No Internet Connection")], game.Device.Alerts);
        Assert.Null(game.Sdks.Pending);
    }

    [Fact]
    public void AfterLogin_ProfileAndPictureAreRead_AndTheLoginIsReported()
    {
        using var game = new EngagementGame();
        game.Main.internetAvailable = true;
        int reported = 0;
        game.Support.fbHandler!.SocialConsentUpdateHook = () => reported++;
        game.Sdks.AccessTokenUserId = "2000000000000009";

        game.Support.fbHandler.Login();
        // The recorder does not change its login state when a login is answered, so the test sets
        // it before the handler reads it.
        game.Sdks.IsLoggedIn = true;
        game.Sdks.Answer(Ok());

        Assert.Equal(["/me?fields=first_name,last_name,email", "2000000000000009/picture?width=125&height=125"],
            game.Sdks.Queries.Select(q => q.Query));
        // The login is reported while both queries are still unanswered, so it does not depend on
        // the profile.
        Assert.Equal(1, reported);
        // Queries keep the order they were made in: index 0 is the profile and index 1 the
        // picture.
        game.Sdks.Queries[0].Callback(new SocialGraphResult
        {
            RawResult = "{}", ResultDictionary = new Dictionary<string, object> { ["first_name"] = "Ayu", ["last_name"] = "Lestari" },
        });
        Assert.Equal("Ayu Lestari", game.Support.fbHandler.GetUserFullName());
        Assert.Equal("2000000000000009", game.Support.fbHandler.profile.userID);
    }

    [Fact]
    public void LoginKeptFromAnEarlierRun_AsksForThePlayersOwnPicture()
    {
        // Startup is held back so that the connection and the token's user are in place before the
        // init callback reads them.
        using var game = new EngagementGame(socialReady: false);
        game.Main.internetAvailable = true;
        game.Sdks.AccessTokenUserId = "2000000000000004";

        game.CompleteSocialInit(loggedIn: true);

        Assert.Equal(["/me?fields=first_name,last_name,email", "2000000000000004/picture?width=125&height=125"],
            game.Sdks.Queries.Select(q => q.Query));
        Assert.Contains("social.activate", game.Sdks.Calls);
        Assert.False(game.Support.HasAnyProcess());
    }

    [Fact]
    public void PictureOfAnIdThatIsNotPlain_IsNotWritten()
    {
        using var game = new EngagementGame();
        var fb = game.Support.fbHandler!;
        // As part of a file name this id would lead out of the picture folder, so the handler must
        // refuse it before writing.
        fb.profile.userID = "../../outside";

        // Calls the completion directly with a valid texture, leaving the id as the only reason to
        // refuse.
        fb.OnGetProfilePictureComplete(new SocialGraphResult { RawResult = "x", Texture = Texture.Solid("p", 4, 4, new Color(1, 0, 0, 1)) });

        Assert.Contains(game.Logs, l => l.Text == "GameFB: Profile picture not saved: the user id is not a plain id");
    }

    [Fact]
    public void FailedDeviceShare_ClearsTheFlagLikeASuccess()
    {
        using var game = new EngagementGame();
        var share = game.Support.shareHandler!;

        share.ShareLink("Look", "https://example.org");
        Assert.True(game.Support.HasAnyProcess());
        // Stands for the device's failure callback. If it left the flag set, the hub would go on
        // reporting a process in progress.
        game.Main.OnShareFailed("0");

        Assert.False(share.IsProcessingShare());
        Assert.False(game.Support.HasAnyProcess());
    }

    [Fact]
    public void SupportMail_WithoutSupportConsent_CarriesFullPrivacy_InInsertionOrder()
    {
        using var game = new EngagementGame(consent: new GDPRData { supportEnabled = false });

        game.Support.shareHandler!.SendSupportMail();

        var mail = Assert.Single(game.Device.Calls, c => c.Method == DevicePluginMethod.SendSupportMail);
        string subject = (string)mail.Args[0], body = (string)mail.Args[1];
        Assert.Equal($"{ProductInfo.Name} - Android {QuarnEngine.Device.AppVersion}", subject);
        // Product opens the metadata and the privacy line closes it, which pins the order as well
        // as the content.
        Assert.StartsWith("=====================================\nPlease write above this line\n\nProduct = ", body);
        Assert.EndsWith("\nenableFullPrivacy = yes", body);
        // The line breaks on both sides make sure the id fills a whole line.
        Assert.Contains($"\nUserID = {QuarnEngine.Device.UniqueId}\n", body);
    }

    [Fact]
    public void SupportMetadata_FollowsConsentAndLogin_WhenTheyChangeBack()
    {
        // The game keeps this same object as its consent record, so changing it later in the test
        // changes what the handler sees.
        var consent = new GDPRData { supportEnabled = false };
        using var game = new EngagementGame(consent: consent);
        game.CompleteSocialInit(loggedIn: true);
        var share = game.Support.shareHandler!;
        share.UpdateHelpshiftMetaData();
        Assert.Equal("yes", share.customMetaDataMap["enableFullPrivacy"]);
        Assert.True(share.customMetaDataMap.ContainsKey("FacebookID"));

        consent.supportEnabled = true;
        game.Sdks.IsLoggedIn = false;
        // The second update has to remove what the first one added; a map that was only added to
        // would keep the privacy mark and the Facebook id.
        share.UpdateHelpshiftMetaData();

        Assert.False(share.customMetaDataMap.ContainsKey("enableFullPrivacy"));
        Assert.False(share.customMetaDataMap.ContainsKey("FacebookID"));
        Assert.False(share.customMetaDataMap.ContainsKey("FacebookMail"));
    }

    [Fact]
    public void Purchase_IsLoggedWithItsParameters_AndAsAnAppEvent()
    {
        using var game = new EngagementGame();

        Service.LogPurchase("tolvikcon", 1.99m, "USD");

        var purchase = game.Sdks.On("social.purchase").Single();
        Assert.Equal(("USD", "tolvikcon", "IAP", "1.99"), (purchase["fb_currency"], purchase["fb_content_id"], purchase["fb_content_type"], purchase["price"]));
        // Channels are matched exactly, so "social" leaves out the "social.purchase" event. The
        // app event is named after the product and has the value 1.
        var appEvent = game.Sdks.On("social").Single();
        Assert.Equal(("tolvikcon", 1f), (appEvent.Name, appEvent.Value));
    }
}
