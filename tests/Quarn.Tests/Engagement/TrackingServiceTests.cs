/*
 * Checks what tracking does with logged errors, with conversion data from the attribution callback
 * object and with its own test exceptions. Log calls go through the static Log to a running
 * EngagementGame, and the results are read from its recorded crashes, support screens and player
 * record. The callback object is reached through its static Instance, which is one reason to keep
 * these tests in the ClassWideState collection.
 */
using QuarnEngine;
using QuarnTests.Engagement.Support;
using QuarnFramework;
using QuarnFramework.Engagement;

namespace QuarnTests.Engagement;

[Collection(typeof(ClassWideState))]
public sealed class TrackingServiceTests
{
    [Fact]
    public void LoggedException_IsCarriedByTheNextSupportScreenOnly()
    {
        using var game = new EngagementGame();

        // Nothing is sent to the support desk here; the exception waits for the next screen.
        // ShowFAQs carries it and uses it up, so ShowConversations opens without it but keeps the
        // lasting fields such as paid_user.
        Log.Exception(new InvalidOperationException("bad gift"), "claiming");
        game.Tracking.ShowFAQs();
        game.Tracking.ShowConversations();

        // Each custom field is an array whose first entry is a type tag and whose second is the
        // value, as in "b" and "false".
        var first = (Dictionary<string, string[]>)game.Sdks.Screens[0].Config["hs-custom-issue-field"];
        Assert.Equal(["sl", "claiming: InvalidOperationException: bad gift"], first["exception"]);
        Assert.Equal("ml", first["stack_trace"][0]);
        Assert.Equal(["b", "false"], first["paid_user"]);
        var second = (Dictionary<string, string[]>)game.Sdks.Screens[1].Config["hs-custom-issue-field"];
        Assert.False(second.ContainsKey("exception"));
        Assert.True(second.ContainsKey("paid_user"));
    }

    [Fact]
    public void Warning_ChangesNothing()
    {
        using var game = new EngagementGame();
        // ToList takes a snapshot, so a later change to the map can't change the expected keys
        // too.
        var before = Quarn.Tracking.CurrentConfigMap().Keys.ToList();

        Log.Warning("slow frame");

        Assert.Equal(before, Quarn.Tracking.CurrentConfigMap().Keys);
        Assert.Empty(game.Sdks.Crashes);
    }

    [Fact]
    public void ErrorsFromOtherThreads_ReachTheCrashReporter()
    {
        using var game = new EngagementGame();

        // Plain threads joined here: an await would continue on the host's main-thread dispatcher, which only a frame pumps.
        var workers = Enumerable.Range(0, 8).Select(i => new Thread(() =>
        {
            for (int n = 0; n < 50; n++)
            {
                Log.Error($"worker {i} failed {n}");
                Log.Exception(new IOException("disk"), $"worker {i}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        // 8 threads times 50 rounds give 400 errors and 400 exceptions. Crashes holds only the
        // errors: IsType wants the exact type, so a logged IOException among them would fail. A
        // report lost between threads would leave a count below 400.
        Assert.Equal(400, game.Sdks.Crashes.Count);
        Assert.All(game.Sdks.Crashes, e => Assert.IsType<InvalidOperationException>(e));
        Assert.Equal(400, game.Sdks.CrashLines.Count);
    }

    [Fact]
    public void SecondBridgeObject_DestroysItself_AndTheFirstKeepsReceiving()
    {
        using var game = new EngagementGame();
        // The first instance is kept before the duplicate exists, so Assert.Same below can show
        // that Instance was not taken over.
        var first = AppsFlyerTrackerCallbacks.Instance!;

        var second = new SceneObject(AppsFlyerTrackerCallbacks.OBJECT_NAME);
        second.AddComponent<AppsFlyerTrackerCallbacks>();
        game.Frames(1);
        first.SceneObject.SendMessage("didReceiveConversionData", "{\"media_source\":\"referral\",\"campaign\":\"42,link\"}");

        Assert.True(second.IsDestroyed);
        Assert.Same(first, AppsFlyerTrackerCallbacks.Instance);
        Assert.Equal("42,link", game.Main.userData.referralData.referralIds);
    }

    [Fact]
    public void UnreadableConversionData_KeepsTheReferralIds()
    {
        using var game = new EngagementGame();
        // A value is set beforehand so that the test can tell "left alone" from "cleared".
        game.Main.userData.referralData.referralIds = "kept";

        AppsFlyerTrackerCallbacks.Instance!.didReceiveConversionData("<html>");

        Assert.Equal("kept", game.Main.userData.referralData.referralIds);
        Assert.Contains(game.Logs, l => l.Text.StartsWith("MgrTracking: Conversion data unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void TestException_IsReportedNonFatal()
    {
        using var game = new EngagementGame();

        game.Tracking.TestException();

        Assert.Equal("This exception should be caught", Assert.Single(game.Sdks.Crashes).Message);
        // Unlike TestException, which ends as a report, TestCrash lets its exception reach the
        // caller.
        Assert.Throws<InvalidOperationException>(game.Tracking.TestCrash);
    }
}
