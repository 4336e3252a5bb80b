/*
 * Checks how NativeWrapper turns its C# methods into calls on the Android plugin: method name,
 * argument order, argument types and result type. NativeWrapperFixture supplies an initialised
 * wrapper over a recording device, whose Answers and Failure decide what a plugin call gives back;
 * CallsAfterInit leaves out the _init call. Two data tables cover the plain commands and queries,
 * and single tests cover the alert flag, time stamps and failures. The shared rule is that a
 * missing, failing or uninitialised plugin never throws into the game: queries answer a default
 * and commands are dropped.
 */
using System.Globalization;
using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnTests.Device;

[Collection(typeof(ClassWideState))]
public sealed class NativeWrapperCallTests
{
    /// <summary>
    /// The batch has three ids but two of everything else. The expected call sends a count of 2
    /// together with all three ids, so the count does not come from the ids. The delay of 120.5
    /// keeps the array one of doubles.
    /// </summary>
    private static LocalNotificationWrapper Batch() => new()
    {
        ids = [7, 8, 9],
        types = [1, 2],
        titles = ["Idle", "Tycoon"],
        messages = ["Come back", "Money waits"],
        delays = [60, 120.5],
        androidChannelId = "quarnframework.channel.id",
        androidChannelName = "QuarnFrameworkChannel",
    };

    /// <summary>
    /// Each row holds a name for messages, the wrapper call, the plugin method and the exact
    /// arguments. Enums travel as plain ints, such as 4 for Whatsapp and 2 for the hard haptic, and
    /// ShareLink adds a fixed 6 of its own. The leaderboard score of 5,000,000,000 does not fit an
    /// int, so it must stay a long all the way.
    /// </summary>
    public static TheoryData<string, Action<NativeWrapper>, string, object[]> Commands => new()
    {
        { "ShowAlert", w => w.ShowAlert("Title", "Body"), "_showAlert", ["Title", "Body"] },
        { "ShowNoInternetPopUp", w => w.ShowNoInternetPopUp(), "_showAlert", ["No Internet", "No Internet Connection"] },
        { "ShareTo", w => w.ShareTo(ShareType.Whatsapp, "T", "M", "/data/shot.png"), "_shareTo", [4, "T", "M", "/data/shot.png"] },
        { "ShareLink", w => w.ShareLink("T", "https://example.org"), "_shareLink", [6, "T", "https://example.org"] },
        { "SendSupportMail", w => w.SendSupportMail("Subject", "Body", "help@example.org"), "_sendSupportMail", ["Subject", "Body", "help@example.org"] },
        {
            "ScheduleLocalNotifications", w => w.ScheduleLocalNotifications(Batch(), 15162438), "_scheduleLocalNotification",
            [2, new[] { 1, 2 }, new[] { "Idle", "Tycoon" }, new[] { "Come back", "Money waits" }, new[] { 60, 120.5 }, new[] { 7, 8, 9 },
                "quarnframework.channel.id", "QuarnFrameworkChannel", 15162438]
        },
        { "CancelAllLocalNotification", w => w.CancelAllLocalNotification(), "_cancelAllNotification", [] },
        { "CancelLocalNotificationWithId", w => w.CancelLocalNotificationWithId(4), "_cancelLocalNotificationWithId", [4] },
        { "ClearFromBackgroundFlag", w => w.ClearFromBackgroundFlag(), "_clearFromBackgroundFlag", [] },
        { "ClearLaunchedFromLocalNotificationType", w => w.ClearLaunchedFromLocalNotificationType(), "_clearLaunchedFromLocalNotificationType", [] },
        { "RequestStoragePermission", w => w.RequestStoragePermission(), "_requestStoragePermission", [] },
        { "RestartApp", w => w.RestartApp(), "_restartApp", [] },
        { "SignInToPlatformService", w => w.SignInToPlatformService(true), "_signInToPlatformService", [true] },
        { "SignOutPlatformService", w => w.SignOutPlatformService(), "_signOutPlatformService", [] },
        { "LoadGoogleCloudSave", w => w.LoadGoogleCloudSave("CloudSaveName"), "_loadCloudSave", ["CloudSaveName"] },
        { "ShowLeaderboard", w => w.ShowLeaderboard(), "_showLeaderboard", [] },
        { "PostToLeaderboard", w => w.PostToLeaderboard("board", 5_000_000_000L), "_postToLeaderboard", ["board", 5_000_000_000L] },
        { "ShowAchievement", w => w.ShowAchievement(), "_showAchievement", [] },
        { "UnlockAchievement", w => w.UnlockAchievement("first"), "_unlockAchievement", ["first"] },
        { "Haptic", w => w.Haptic(HapticType.HapticType_Hard), "_haptic", [2] },
    };

    /// <summary>
    /// Each row adds the type asked of the plugin, its raw answer and the value the caller should
    /// see. The two differ only for GetBundleAppVersion, which splits the number from the right
    /// into a group of three digits and then groups of two: 2101112123 becomes 2, 10, 11, 12 and
    /// 123.
    /// </summary>
    public static TheoryData<string, Func<NativeWrapper, object>, string, Type, object, object> Queries => new()
    {
        { "IsGameInstalled", w => w.IsGameInstalled(GameURLSchemeType.Halcrest), "_isGameInstalled", typeof(bool), true, true },
        { "IsInternetAvailable", w => w.IsInternetAvailable(), "_isInternetAvailable", typeof(bool), true, true },
        { "GetCountryCode", w => w.GetCountryCode(), "_getCountryCode", typeof(string), "ID", "ID" },
        { "GetAppVersion", w => w.GetAppVersion(), "_getBundleVersionName", typeof(string), "1.4.2", "1.4.2" },
        { "GetBundleAppVersion", w => w.GetBundleAppVersion(), "_getBundleVersionCode", typeof(int), 2101112123, "2.10.11.12.123" },
        { "GetOSVersion", w => w.GetOSVersion(), "_getOSVersion", typeof(int), 34, 34 },
        { "IsFromBackground", w => w.IsFromBackground(), "_isFromBackground", typeof(bool), true, true },
        { "GetLaunchedFromLocalNotificationType", w => w.GetLaunchedFromLocalNotificationType(), "_getLaunchedFromLocalNotificationType", typeof(int), 2, 2 },
        { "CheckStoragePermission", w => w.CheckStoragePermission(), "_checkStoragePermission", typeof(bool), true, true },
        { "GetStorageSize", w => w.GetStorageSize(), "_getStorageSize", typeof(long), 64_000_000_000L, 64_000_000_000L },
        { "IsPlatformServiceSignedIn", w => w.IsPlatformServiceSignedIn(), "_isPlatformServiceSignedIn", typeof(bool), true, true },
    };

    /// <summary>
    /// The activity class name is the package id followed by the class, and its static-like
    /// "context" field is read once. _init is the only call the fixture causes, which is what lets
    /// the other tests count their calls from there.
    /// </summary>
    [Fact]
    public void Init_BindsTheActivityOfThePackageClassAndStartsThePlugin()
    {
        using var f = new NativeWrapperFixture();

        Assert.Equal(["com.example.tycoon.QuarnAndroidActivity"], f.Device.ClassesAsked);
        Assert.Equal(["context"], f.Device.FieldsAsked);
        var init = Assert.Single(f.Device.Calls);
        Assert.Equal("_init", init.Method);
        AssertArguments([false], init.Args);
        Assert.False(f.Wrapper.nativeAlertShowing);
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void Command_CallsThePluginByNameWithItsArgumentsInOrderAndType(string operation, Action<NativeWrapper> call, string method, object[] args)
    {
        using var f = new NativeWrapperFixture();

        call(f.Wrapper);

        // Single also guards against a wrapper method that calls the plugin twice.
        var sent = Assert.Single(f.CallsAfterInit);
        Assert.True(method == sent.Method, $"{operation} called {sent.Method}");
        AssertArguments(args, sent.Args);
    }

    [Theory]
    [MemberData(nameof(Queries))]
    public void Query_ReadsThePluginAnswerAsItsType(string operation, Func<NativeWrapper, object> ask, string method, Type resultType, object answer, object expected)
    {
        using var f = new NativeWrapperFixture();
        // The answer is stored under the expected plugin method, so a query that calls another
        // name does not receive it.
        f.Device.Answers[method] = answer;

        var result = ask(f.Wrapper);

        var sent = Assert.Single(f.CallsAfterInit);
        Assert.True(method == sent.Method, $"{operation} called {sent.Method}");
        Assert.Equal(resultType, sent.ResultType);
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Each sibling game has both a package id and a URL scheme, held in a table indexed by the
    /// enum. The Android plugin needs the package id, and the last check makes sure the two differ,
    /// so that a mix-up cannot pass.
    /// </summary>
    [Theory]
    [InlineData(GameURLSchemeType.Wexmoor, NativeWrapper.WexmoorPackage)]
    [InlineData(GameURLSchemeType.Halcrest, NativeWrapper.HalcrestPackage)]
    public void IsGameInstalled_AsksForTheSiblingPackageIdNotItsScheme(GameURLSchemeType game, string package)
    {
        using var f = new NativeWrapperFixture();
        f.Device.Answers["_isGameInstalled"] = false;

        f.Wrapper.IsGameInstalled(game);

        AssertArguments([package], Assert.Single(f.CallsAfterInit).Args);
        Assert.NotEqual(package, f.Wrapper.gameURLSchemes[(int)game]!.iosScheme);
    }

    [Fact]
    public void ShowAlert_RaisesTheAlertFlagBeforeThePluginShowsIt()
    {
        using var f = new NativeWrapperFixture();

        f.Wrapper.ShowAlert("a", "b");

        // The device notes the flag at the moment the call arrives. Raising it only after the call
        // would leave a gap in which an alert is on screen while the wrapper says there is none.
        Assert.True(Assert.Single(f.CallsAfterInit).AlertFlagAtCall);
        Assert.True(f.Wrapper.IsShowingNativeAlert());
    }

    [Fact]
    public void WriteGoogleCloudSave_StampsTheDeviceLocalTimeInTheGeneralFormat()
    {
        var culture = CultureInfo.CurrentCulture;
        // German settings write the day first and use dots, so 4 March comes out as 04.03.2026.
        // This shows that the stamp follows the current culture, where an invariant format would
        // give 03/04/2026.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            using var f = new NativeWrapperFixture();
            f.Host.ManualClock!.Set(new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero));

            f.Wrapper.WriteGoogleCloudSave("CloudSaveName", "{\"val\":1}");

            var sent = Assert.Single(f.CallsAfterInit);
            Assert.Equal("_writeCloudSave", sent.Method);
            AssertArguments(["CloudSaveName", "{\"val\":1}", "04.03.2026 05:06:07"], sent.Args);
        }
        finally
        {
            // The culture belongs to the thread, so leaving it changed could alter the formatting
            // in tests that run there later.
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// These three are answered on the C# side: the jailbreak status is false, the reset does
    /// nothing on the plugin, and the alert flag is read from the wrapper's own state.
    /// </summary>
    [Fact]
    public void JailbreakAchievementResetAndAlertFlag_NeverReachThePlugin()
    {
        using var f = new NativeWrapperFixture();

        Assert.False(f.Wrapper.GetJailbreakStatus());
        f.Wrapper.ResetAllAchievements();
        Assert.False(f.Wrapper.IsShowingNativeAlert());

        Assert.Empty(f.CallsAfterInit);
    }

    [Fact]
    public void RateApp_OpensTheConfiguredPageThroughOpenUrl()
    {
        using var f = new NativeWrapperFixture();
        var opened = new List<Uri>();
        // the world's link opener; it ends with the host
        Application.UrlOpener = opened.Add;
        f.Wrapper.RateApp();

        Assert.Equal([new Uri(NativeWrapperFixture.RateUrl)], opened);
        Assert.Empty(f.CallsAfterInit);
    }

    /// <summary>
    /// Each default matches the type of its query: false, an empty string and 0. The problem shows
    /// up only as an error in the log that names the activity class.
    /// </summary>
    [Fact]
    public void MissingPlugin_AnswersDefaultsAndLogsInsteadOfFailing()
    {
        using var f = new NativeWrapperFixture(hasPlugin: false);

        Assert.False(f.Wrapper.IsInternetAvailable());
        Assert.Equal("", f.Wrapper.GetCountryCode());
        Assert.Equal(0L, f.Wrapper.GetStorageSize());
        f.Wrapper.ShowAlert("a", "b");

        Assert.Empty(f.Device.Calls);
        Assert.Contains(f.Logs, l => l.Level == LogLevel.Error && l.Text.Contains("QuarnAndroidActivity"));
    }

    [Fact]
    public void FailingPluginCall_AnswersTheDefaultAndTheNextCallStillGoesThrough()
    {
        using var f = new NativeWrapperFixture();
        // The failure is set after the fixture has run _init, so it hits only the calls made here.
        // It stays in force until it is set back to null.
        f.Device.Failure = new InvalidOperationException("plugin broke");

        Assert.Equal(0, f.Wrapper.GetOSVersion());
        f.Wrapper.Haptic(HapticType.HapticType_Light);
        f.Device.Failure = null;
        f.Device.Answers["_getOSVersion"] = 33;

        Assert.Equal(33, f.Wrapper.GetOSVersion());
        // One entry each for the failed GetOSVersion and Haptic; the later successful call adds
        // none.
        Assert.Equal(2, f.Logs.Count(l => l.Level == LogLevel.Exception && l.Text.Contains("plugin broke")));
    }

    /// <summary>
    /// ShowAlert raises its flag before the call, so when the call does not go through it has to be
    /// lowered again. Otherwise the game would wait for an alert that nobody can close. Only one
    /// cause is active per row: no plugin, or a plugin that throws.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ShowAlertThatFails_LeavesNoAlertWaiting(bool pluginMissing)
    {
        using var f = new NativeWrapperFixture(hasPlugin: !pluginMissing);
        f.Device.Failure = pluginMissing ? null : new InvalidOperationException("plugin broke");

        f.Wrapper.ShowAlert("a", "b");

        Assert.False(f.Wrapper.IsShowingNativeAlert());
    }

    [Fact]
    public void CallsBeforeInit_AreDroppedWithoutFailing()
    {
        // The wrapper is built by hand because the fixture would already have called Init.
        var device = new RecordingDevice();
        var wrapper = new NativeWrapper(device, "com.example.tycoon", "");

        wrapper.ShowAlert("a", "b");

        Assert.False(wrapper.IsInternetAvailable());
        Assert.Empty(device.Calls);
    }

    /// <summary>
    /// Types are compared on their own first, so that an equal number of another type, such as 4L
    /// for 4, fails whatever the value comparison makes of it. Arrays are then compared element by
    /// element.
    /// </summary>
    private static void AssertArguments(object[] expected, object[] actual)
    {
        Assert.Equal(expected.Select(a => a.GetType()), actual.Select(a => a.GetType()));
        Assert.Equal(expected, actual);
    }
}
