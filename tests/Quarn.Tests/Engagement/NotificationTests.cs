/*
 * Follows push messages, local reminders and deep links from arrival to the alert the player sees.
 * A push is typed and queued in cacheData at once; later frames take it out, one at a time, when
 * the game is ready and no alert is up. Tests therefore set gameReady, run frames, and call
 * DismissAlert before expecting the next item. Links go through the notification handler, and
 * reminders are scheduled or cancelled when the host pauses and resumes.
 */
using QuarnFramework;
using Game;
using QuarnTests.Engagement.Support;
using QuarnFramework.Engagement;
using QuarnFramework.Native;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class NotificationTests
{
    /// <summary>
    /// Fills in every key, with an empty string for what a test leaves out, so absent data reaches
    /// the service as empty and not as a missing key.
    /// </summary>
    private static Dictionary<string, string> Push(string title = "Hi", string giftID = "", string url = "", string gift = "", string origin = "") =>
        new() { ["title"] = title, ["body"] = "body", ["subtitle"] = "sub", ["giftID"] = giftID, ["url"] = url, ["gift"] = gift, ["origin"] = origin };

    /// <summary>
    /// Looked up on each use, so a test never holds on to the service of an earlier game.
    /// </summary>
    private static NotificationManager Service => Quarn.Notif;

    /// <summary>
    /// The cases fix the precedence: a gift id with a link, then a gift id alone, then a link, and
    /// only then the origin. The third row has both a link and "helpshift" and must be typed as
    /// URL.
    /// </summary>
    [Theory]
    [InlineData("g1", "https://example.org", "", PushNotifType.GiftURL)]
    [InlineData("g1", "", "", PushNotifType.Gift)]
    [InlineData("", "https://example.org", "helpshift", PushNotifType.URL)]
    [InlineData("", "", "helpshift", PushNotifType.HelpshiftSupport)]
    [InlineData("", "", "backend", PushNotifType.None)]
    public void PushData_IsTyped(string giftID, string url, string origin, PushNotifType type)
    {
        using var game = new EngagementGame();

        game.Sdks.Push(Push(giftID: giftID, url: url, gift: "5", origin: origin));

        Assert.Equal(type, Assert.Single(Service.cacheData).data.type);
    }

    [Fact]
    public void SamePushTwice_IsQueuedOnce_AndAgainAfterItWasTaken_UnlessItsGiftWasClaimed()
    {
        using var game = new EngagementGame();
        game.Main.gameReady = true;

        game.Sdks.Push(Push("News"));
        game.Sdks.Push(Push("News"));
        // The repeat is refused only while its twin is still queued; once that one has been taken,
        // the same push is accepted again below.
        Assert.Single(Service.cacheData);
        game.Frames(12);
        Assert.Empty(Service.cacheData);
        game.DismissAlert();
        game.Sdks.Push(Push("News"));
        Assert.Single(Service.cacheData);
        game.Frames(12);
        game.DismissAlert();

        game.Sdks.Push(Push("Gift", giftID: "gift-1", gift: "20"));
        game.Frames(12);
        game.DismissAlert();
        // The gift's id is now in processedID. No frames run after this push, so the empty queue
        // below means it was refused on arrival and not taken later.
        game.Sdks.Push(Push("Gift", giftID: "gift-1", gift: "20"));

        Assert.Equal(["News", "News", "Gift"], game.Device.Alerts.Select(a => a.Title));
        Assert.Empty(Service.cacheData);
        Assert.Equal(["gift-1"], game.Main.SaveManager.GetData<NotificationGift>("PushNotifKey")!.processedID);
        Assert.Contains(("Gift", "Subtitle: sub Body: body Type: Received Push Notif Gift 20"), game.Device.Alerts);
    }

    [Fact]
    public void PushesWait_WhileAnAlertIsUp_ThenComeInOrder()
    {
        using var game = new EngagementGame();
        game.Main.gameReady = true;
        // Keeps the alert flag raised, which must hold the queue back although the game is ready.
        game.Support.nativeWrapper!.ShowAlert("Busy", "an alert is up");

        game.Sdks.Push(Push("First"));
        game.Sdks.Push(Push("Second", url: "https://example.org/news"));
        // Well beyond the 12 frames that are enough to take an item elsewhere, so the two left
        // over show a real wait.
        game.Frames(30);
        Assert.Equal(2, Service.cacheData.Count);

        game.DismissAlert();
        game.Frames(12);
        // Taking "First" raised its own alert, so "Second" stays queued until that is dismissed
        // too.
        Assert.Single(Service.cacheData);
        game.DismissAlert();
        game.Frames(12);

        Assert.Equal(["Busy", "First", "Second"], game.Device.Alerts.Select(a => a.Title));
        Assert.Equal("Subtitle: sub Body: body Type: Received Push Notif Type URL https://example.org/news", game.Device.Alerts.Last().Message);
    }

    [Fact]
    public void GiftWithoutAWholeAmount_IsDroppedWithALine()
    {
        using var game = new EngagementGame();
        game.Main.gameReady = true;

        game.Sdks.Push(Push("Gift", giftID: "gift-2", gift: "lots"));
        game.Frames(12);

        Assert.Empty(Service.cacheData);
        Assert.Empty(game.Device.Alerts);
        // The push is used up, but its id is not marked as processed, since no gift was given.
        Assert.DoesNotContain("gift-2", Service.notificationGift.processedID);
        Assert.Contains(game.Logs, l => l.Text.Contains("amount is not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void SuspendingTwice_CancelsThenSchedulesTheSameSix()
    {
        using var game = new EngagementGame();
        game.Main.gameReady = true;

        game.Game.Host.Pause();
        game.Game.Host.Resume();
        game.Game.Host.Pause();

        var calls = game.Device.Calls.Where(c => c.Method is DevicePluginMethod.ScheduleLocalNotification or DevicePluginMethod.CancelLocalNotificationWithId)
            .Select(c => c.Method == DevicePluginMethod.ScheduleLocalNotification ? "schedule" : "cancel " + c.Args[0]).ToList();
        string[] cancelSix = ["cancel 1", "cancel 2", "cancel 3", "cancel 4", "cancel 5", "cancel 6"];
        // The first pause finds no saved ids and only schedules. Two rounds of cancels then fall
        // between the two schedules, so no reminder is left over to appear twice.
        Assert.Equal(["schedule", .. cancelSix, .. cancelSix, "schedule"], calls);
        var schedule = game.Device.Calls.First(c => c.Method == DevicePluginMethod.ScheduleLocalNotification);
        // Delays in seconds for 1, 3, 5, 7, 14 and 30 days: 259200 / 86400 = 3, for example.
        Assert.Equal([86400.0, 259200, 432000, 604800, 1209600, 2592000], (double[])schedule.Args[4]);
        Assert.Equal([1, 1, 1, 2, 2, 2], (int[])schedule.Args[1]);
        // The saved ids are the ones a later cancel uses. They stay 1 to 6 after the second round
        // and do not grow to 12.
        Assert.Equal([1, 2, 3, 4, 5, 6], game.Main.SaveManager.GetData<NotificationSchedule>("LocalNotifKey")!.scheduledID);
    }

    /// <summary>
    /// A path or query after openStore is accepted, but the match is case-sensitive, so OPENSTORE
    /// does nothing. The flag fromPush changes only the alert's wording.
    /// </summary>
    [Theory]
    [InlineData("quarn://openStore", true, "Opening Store from push notifications")]
    [InlineData("quarn://openStore/now?x=1", false, "Opening Store from IAM")]
    [InlineData("quarn://OPENSTORE", false, null)]
    [InlineData("quarn://purchase:tolvikcon", false, null)]
    [InlineData("quarn://elsewhere", false, null)]
    [InlineData("file:///etc/passwd", false, null)]
    [InlineData("javascript:alert(1)", false, null)]
    [InlineData("", false, null)]
    public void DeepLinks_ShowOnlyTheStoreAlert(string url, bool fromPush, string? alert)
    {
        using var game = new EngagementGame();
        var purchases = new List<string>();
        // Captures the product id that a purchase link passes on, and must be set before the link
        // is parsed.
        game.Support.notificationHandler!.PurchaseLinkHook = purchases.Add;

        game.Support.notificationHandler.ParseDeepLinkData(url, fromPush);

        Assert.Equal(alert == null ? [] : [("DeepLink", alert)], game.Device.Alerts);
        Assert.Equal(url == "quarn://purchase:tolvikcon" ? ["tolvikcon"] : [], purchases);
    }

    /// <summary>
    /// The text after "purchase:" must have the form of a store id. Slashes, an empty id and a
    /// space each fail that check, so the hook is not called and a log line gives the reason.
    /// </summary>
    [Theory]
    [InlineData("quarn://purchase:../../x")]
    [InlineData("quarn://purchase:")]
    [InlineData("quarn://purchase:a b")]
    public void PurchaseLink_WithAHostileProduct_OnlyLogs(string url)
    {
        using var game = new EngagementGame();
        var purchases = new List<string>();
        game.Support.notificationHandler!.PurchaseLinkHook = purchases.Add;

        game.Support.notificationHandler.ParseDeepLinkData(url, false);

        Assert.Empty(purchases);
        Assert.Contains(game.Logs, l => l.Text == "GameNotif: Purchase link ignored: the product is not a store id");
    }

    [Fact]
    public void LaunchLink_IsFollowedOnce_WhenTheGameIsReady()
    {
        using var game = new EngagementGame();
        // Arrives before the game is ready, so the link has to be kept, with no alert, until
        // gameReady is set.
        game.Main.OnReceiveURLScheme("quarn://openStore");
        game.Frames(20);
        Assert.Empty(game.Device.Alerts);

        game.Main.gameReady = true;
        game.Frames(50);

        // One alert after 50 ready frames: the link is not followed again on each frame.
        Assert.Equal([("DeepLink", "Opening Store from IAM")], game.Device.Alerts);
    }

    [Fact]
    public void TokenStep_PassesTheTokenOn_OnceArmed()
    {
        using var game = new EngagementGame();
        Assert.True(Service.waitingForToken);

        // Lets the waiting step get going before the token arrives; the second run of frames lets
        // it pass the token to both services and clear the flag.
        game.Frames(20);
        game.Sdks.Token("tok-3");
        game.Frames(20);

        Assert.Contains("attribution.token tok-3", game.Sdks.Calls);
        Assert.Contains("support.token tok-3", game.Sdks.Calls);
        Assert.False(Service.waitingForToken);
    }
}
