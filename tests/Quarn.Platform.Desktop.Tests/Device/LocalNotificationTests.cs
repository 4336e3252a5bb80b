/*
 * Checks how local notifications are scheduled, replaced, cancelled, stored and reported after a
 * restart. Tests build their input with Batch, move the fixture's Clock and then step a frame,
 * because a due notification is looked for only after that frame has run. Shown notices are read
 * from the Presenter as title and body, and an opened one as a message on Main. Tests that need
 * earlier state share a folder between two fixtures, or write a file into its "device" subfolder
 * before the fixture is built.
 */
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

[Collection(typeof(ClassWideState))]
public sealed class LocalNotificationTests
{
    /// <summary>
    /// Spreads the entries over parallel lists, where the same index in each list describes one
    /// notification. The message is derived from the title, so "one day" gets "body of one day".
    /// Delays are in seconds.
    /// </summary>
    private static LocalNotificationWrapper Batch(params (int Id, int Type, string Title, double Delay)[] entries) => new()
    {
        ids = entries.Select(e => e.Id).ToList(),
        types = entries.Select(e => e.Type).ToList(),
        titles = entries.Select(e => e.Title).ToList(),
        messages = entries.Select(e => $"body of {e.Title}").ToList(),
        delays = entries.Select(e => e.Delay).ToList(),
        androidChannelId = "quarnframework.channel.id",
        androidChannelName = "QuarnFrameworkChannel",
    };

    [Fact]
    public void Notification_ShowsANoticeWhenItsTimeComes_AndOpeningItReachesMain()
    {
        using var f = new DeviceFixture();
        f.Wrapper.ScheduleLocalNotifications(Batch((1, 1, "one day", 86400), (4, 2, "seven days", 604800)), 15162438);

        // One second short of the 86400 second delay, so nothing may show yet. The next step lands
        // exactly on 86400, which proves that a notification is due at its time and not only after
        // it.
        f.Clock.Advance(TimeSpan.FromSeconds(86399));
        f.Host.StepFrame();
        Assert.Empty(f.Presenter.Notices);

        f.Clock.Advance(TimeSpan.FromSeconds(1));
        f.Host.StepFrame();
        Assert.Equal([("one day", "body of one day")], f.Presenter.Notices);

        f.Presenter.OpenNotice();
        Assert.Equal(["1"], f.WaitFor("OnReceivedLocalNotification"));

        // The clock now stands at 86400 + 604800 = 691200 seconds, past the second delay of
        // 604800. The list then holds only the new notice, since the opened one has left it.
        f.Clock.Advance(TimeSpan.FromDays(7));
        f.Host.StepFrame();
        Assert.Equal([("seven days", "body of seven days")], f.Presenter.Notices);
    }

    [Fact]
    public void Cancelled_AndReplaced_NotificationsNeverFire()
    {
        using var f = new DeviceFixture();
        f.Wrapper.ScheduleLocalNotifications(Batch((1, 1, "a", 60), (2, 1, "b", 60), (3, 1, "c", 60)), 0);
        // Id 3 is already pending, so this entry takes its place and moves its time from 60 to
        // 7200 seconds.
        f.Wrapper.ScheduleLocalNotifications(Batch((3, 2, "c later", 7200)), 0);

        f.Wrapper.CancelLocalNotificationWithId(1);
        // Five minutes is 300 seconds: past the first batch's 60 but short of 7200. Only "b" may
        // show, because id 1 was cancelled and id 3 was moved.
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.Host.StepFrame();
        Assert.Equal([("b", "body of b")], f.Presenter.Notices);

        // Only id 3 is still pending here. A day takes the clock past its 7200 seconds, so the
        // single notice left is "b", which also shows that cancelling does not remove a notice
        // already on display.
        f.Wrapper.CancelAllLocalNotification();
        f.Clock.Advance(TimeSpan.FromDays(1));
        f.Host.StepFrame();
        Assert.Single(f.Presenter.Notices);
    }

    [Fact]
    public void AppStartedAfterNotificationsFired_ReportsTheLatestAsLaunchedFrom_AndKeepsTheRestWaiting()
    {
        var folder = DeviceFixture.NewTempFolder("quarn-notif-");
        try
        {
            using (var first = new DeviceFixture(folder))
            {
                // The first two entries have different types, 3 and 2, so the value read after the
                // restart tells which of them was reported.
                first.Wrapper.ScheduleLocalNotifications(Batch((1, 3, "soon", 30), (2, 2, "later", 60), (3, 1, "tomorrow", 86400)), 0);
                Assert.Equal(0, first.Wrapper.GetLaunchedFromLocalNotificationType());
            }

            // An hour is 3600 seconds, so the notifications at 30 and 60 seconds fell due while no
            // app was running and the one at 86400 did not. The later of the two due, with type 2,
            // is the one reported.
            using var again = new DeviceFixture(folder, clockStart: DeviceFixture.Start.AddHours(1));

            Assert.Equal(2, again.Wrapper.GetLaunchedFromLocalNotificationType());
            // Read twice because reading must not reset the value; only the explicit clear brings
            // it back to 0.
            Assert.Equal(2, again.Wrapper.GetLaunchedFromLocalNotificationType());
            again.Wrapper.ClearLaunchedFromLocalNotificationType();
            Assert.Equal(0, again.Wrapper.GetLaunchedFromLocalNotificationType());

            // Notifications that fell due while the app was closed are not shown again as notices;
            // only the one still ahead may appear, a day later.
            again.Host.StepFrame();
            Assert.Empty(again.Presenter.Notices);
            again.Clock.Advance(TimeSpan.FromDays(1));
            again.Host.StepFrame();
            Assert.Equal([("tomorrow", "body of tomorrow")], again.Presenter.Notices);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void BatchWithMissingFieldsOrBadDelays_SchedulesOnlyTheCompleteEntries()
    {
        using var f = new DeviceFixture();
        var batch = Batch((1, 1, "ok", 60), (2, 1, "bad delay", double.NaN), (3, 1, "negative", -5));
        // Makes titles one longer than the other lists, so index 3 has a title but no id, type,
        // message or delay and must be skipped without an exception.
        batch.titles.Add("no other fields");

        f.Wrapper.ScheduleLocalNotifications(batch, 0);
        // Thirty days is far beyond the one valid delay, so a wrongly accepted entry would have
        // had time to show.
        f.Clock.Advance(TimeSpan.FromDays(30));
        f.Host.StepFrame();

        Assert.Equal([("ok", "body of ok")], f.Presenter.Notices);
        Assert.DoesNotContain(f.Logs, l => l.Level == QuarnEngine.LogLevel.Exception);
    }

    [Fact]
    public void UnreadableNotificationFile_StartsEmptyWithoutFailingTheStart()
    {
        var folder = DeviceFixture.NewTempFolder("quarn-notif-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "device"));
            // Written before the fixture is built, so the broken text is already there when the
            // start reads the folder. Scheduling must still work afterwards.
            File.WriteAllText(Path.Combine(folder, "device", "notifications.json"), "{ not json");

            using var f = new DeviceFixture(folder);

            Assert.Equal(0, f.Wrapper.GetLaunchedFromLocalNotificationType());
            f.Wrapper.ScheduleLocalNotifications(Batch((1, 1, "fresh", 10)), 0);
            f.Clock.Advance(TimeSpan.FromSeconds(10));
            f.Host.StepFrame();
            Assert.Single(f.Presenter.Notices);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The rows put null at different depths: a whole list, an element of a list, and the fields of
    /// an element. Each row fills only one of the two files, while the body uses both notifications
    /// and the game service, so damage in one must not stop the other.
    /// </summary>
    [Theory]
    [InlineData("notifications.json", """{"pending":null}""")]
    [InlineData("notifications.json", """{"pending":[null]}""")]
    [InlineData("notifications.json", """{"pending":[{"id":7,"type":1,"title":null,"message":null,"fireAt":"2025-01-01T00:00:00+00:00","channelId":null}]}""")]
    [InlineData("game-service.json", """{"signedIn":true,"account":null,"saves":null,"leaderboards":null,"achievements":null}""")]
    [InlineData("game-service.json", """{"signedIn":true,"saves":{"CloudSaveName":null},"achievements":[null]}""")]
    [InlineData("game-service.json", """{"signedIn":true,"saves":{"CloudSaveName":{"data":null,"savedAt":null}}}""")]
    public void NullsInADeviceFile_ReadAsEmpty_AndEveryCallStillWorks(string file, string json)
    {
        var folder = DeviceFixture.NewTempFolder("quarn-nulls-");
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "device"));
            File.WriteAllText(Path.Combine(folder, "device", file), json);

            using var f = new DeviceFixture(folder);

            f.Wrapper.ScheduleLocalNotifications(Batch((1, 1, "fresh", 10)), 0);
            f.Wrapper.SignInToPlatformService(false);
            Assert.Equal(["1"], f.WaitFor("OnPlatformServiceSignedIn"));
            f.Wrapper.ShowAchievement();
            f.Clock.Advance(TimeSpan.FromSeconds(10));
            f.Host.StepFrame();
            // Looks for the fresh notice among the others instead of comparing the whole list,
            // which leaves room for a notice from the entry already in the file.
            Assert.Contains(("fresh", "body of fresh"), f.Presenter.Notices);
            Assert.DoesNotContain(f.Logs, l => l.Level >= QuarnEngine.LogLevel.Error);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void LargeBatch_ScheduledTwice_ReplacesEachNotificationById()
    {
        using var f = new DeviceFixture();
        // Delays run from 3600 to 23599 seconds, so none of these entries is due before an hour
        // has passed.
        var entries = Enumerable.Range(0, 20_000).Select(i => (i, 1, $"n{i}", 3600.0 + i)).ToArray();
        f.Wrapper.ScheduleLocalNotifications(Batch(entries), 0);
        // Repeats all the ids with new titles and then adds id 5 a second time. Within a batch the
        // last entry for an id wins, so the stored count stays at 20,000 instead of growing to
        // 20,001.
        var again = Batch([.. entries.Select(e => (e.Item1, 2, e.Item3 + " again", e.Item4)), (5, 2, "five last", 60.0)]);

        f.Wrapper.ScheduleLocalNotifications(again, 0);

        var stored = File.ReadAllText(Path.Combine(f.DeviceFolder, "notifications.json"));
        Assert.Equal(20_000, System.Text.RegularExpressions.Regex.Count(stored, "\"id\":"));
        // The quotes matter: they match only the whole title "n7", and not "n7 again" or "n70".
        Assert.DoesNotContain("\"n7\"", stored);
        Assert.Contains("n7 again", stored);
        // Just past the 60 seconds of the last id 5 entry and well short of 3600, so only that one
        // may fire.
        f.Clock.Advance(TimeSpan.FromSeconds(61));
        f.Host.StepFrame();
        Assert.Equal([("five last", "body of five last")], f.Presenter.Notices);
    }
}
