/*
 * Tests the bridge from two sides. Operations feeds wrapper calls to a theory that runs each on a
 * fresh fixture and looks for exceptions in the log, since that is where a failed call is expected
 * to show. The other tests skip the wrapper and call the Plugin directly with a wrong name, wrong
 * arguments or a wrong result type, where the failure must be thrown to the caller.
 */
using QuarnEngine;
using QuarnFramework.Native;

namespace QuarnPlatform.Desktop.Tests.Device;

/// <summary>The desktop plugin takes every call of the device bridge with exactly the bridge's arguments and result types.</summary>
[Collection(typeof(ClassWideState))]
public sealed class PluginContractTests
{
    /// <summary>
    /// Pairs a label with a call. The calls take the wrapper as a parameter because the fixture
    /// exists only once the test runs. The label plays no part in the call and only names the
    /// operation in a failure. An operation without a row here is not covered by this theory.
    /// </summary>
    public static TheoryData<string, Action<NativeWrapper>> Operations => new()
    {
        { "IsGameInstalled", w => w.IsGameInstalled(GameURLSchemeType.Wexmoor) },
        { "ShowAlert", w => w.ShowAlert("t", "m") },
        { "IsInternetAvailable", w => w.IsInternetAvailable() },
        { "GetCountryCode", w => w.GetCountryCode() },
        { "GetAppVersion", w => w.GetAppVersion() },
        { "GetBundleAppVersion", w => w.GetBundleAppVersion() },
        { "GetOSVersion", w => w.GetOSVersion() },
        { "ShareTo", w => w.ShareTo(ShareType.Mail, "t", "m", "") },
        { "ShareLink", w => w.ShareLink("t", "https://example.org") },
        { "SendSupportMail", w => w.SendSupportMail("s", "b", "help@quarn.example") },
        { "ScheduleLocalNotifications", w => w.ScheduleLocalNotifications(DeviceMessageTests.OneNotification(), 15162438) },
        { "CancelAllLocalNotification", w => w.CancelAllLocalNotification() },
        { "CancelLocalNotificationWithId", w => w.CancelLocalNotificationWithId(1) },
        { "IsFromBackground", w => w.IsFromBackground() },
        { "ClearFromBackgroundFlag", w => w.ClearFromBackgroundFlag() },
        { "GetLaunchedFromLocalNotificationType", w => w.GetLaunchedFromLocalNotificationType() },
        { "ClearLaunchedFromLocalNotificationType", w => w.ClearLaunchedFromLocalNotificationType() },
        { "CheckStoragePermission", w => w.CheckStoragePermission() },
        { "RequestStoragePermission", w => w.RequestStoragePermission() },
        { "GetStorageSize", w => w.GetStorageSize() },
        { "RestartApp", w => w.RestartApp() },
        { "IsPlatformServiceSignedIn", w => w.IsPlatformServiceSignedIn() },
        { "SignInToPlatformService", w => w.SignInToPlatformService(false) },
        { "SignOutPlatformService", w => w.SignOutPlatformService() },
        { "WriteGoogleCloudSave", w => w.WriteGoogleCloudSave("CloudSaveName", "{}") },
        { "LoadGoogleCloudSave", w => w.LoadGoogleCloudSave("CloudSaveName") },
        { "ShowLeaderboard", w => w.ShowLeaderboard() },
        { "PostToLeaderboard", w => w.PostToLeaderboard("weekly", 10L) },
        { "ShowAchievement", w => w.ShowAchievement() },
        { "UnlockAchievement", w => w.UnlockAchievement("a") },
        { "Haptic", w => w.Haptic(HapticType.HapticType_Medium) },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operation_IsTakenByTheDesktopPlugin(string operation, Action<NativeWrapper> call)
    {
        // The empty hook is there for the RestartApp row, which then has nothing to carry out.
        using var f = new DeviceFixture(restartHook: () => { });

        call(f.Wrapper);
        // Lets work that continues after the call returns run and log, so that a late exception is
        // seen as well.
        f.Host.Run(0.1);

        // Puts the operation and all logged texts into the failure message, because a bare false
        // would not show what went wrong.
        Assert.True(!f.Logs.Any(l => l.Level == LogLevel.Exception), $"{operation}: {string.Join("; ", f.Logs.Select(l => l.Text))}");
    }

    /// <summary>
    /// The rows are an argument too many, a long in place of an int, an int in place of a long, and
    /// an unknown name. Arguments are boxed with their exact type, so the 10 here is an int, while
    /// the Operations row passes 10L. No widening may hide the difference.
    /// </summary>
    [Theory]
    [InlineData("_getOSVersion", new object[] { 1 })]
    [InlineData("_haptic", new object[] { 1L })]
    [InlineData("_postToLeaderboard", new object[] { "weekly", 10 })]
    [InlineData("_noSuchMethod", new object[0])]
    public void CallOutsideTheContract_Throws(string method, object[] args)
    {
        using var f = new DeviceFixture();

        // Accepts any exception type, so the contract is only that the call fails.
        Assert.ThrowsAny<Exception>(() => f.Plugin.Call(method, args));
    }

    [Fact]
    public void AnswerReadAsAnotherType_Throws()
    {
        using var f = new DeviceFixture();

        // The answer must not be converted to the type asked for. Assert.Throws wants exactly this
        // exception type, not a derived one.
        Assert.Throws<InvalidCastException>(() => f.Plugin.Call<int>("_getStorageSize"));
    }
}
