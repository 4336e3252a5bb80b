/*
 * Holds the strings through which NativeAndroid reaches the device plugin: its Init joins the
 * package identifier and the class suffix, reads the static field of that class, and later calls
 * pass a method name to the object found there. Binding is by text at run time, so a name the
 * plugin lacks still compiles; the call throws, and NativeAndroid logs it and answers a default.
 */
namespace QuarnFramework.Native;

/// <summary>Names of the device plugin's methods, called on its activity object.</summary>
public static class DevicePluginMethod
{
    /// <summary>Suffix of the activity class's name after the app's package identifier.</summary>
    public const string ActivityClassSuffix = ".QuarnAndroidActivity";

    /// <summary>Static field of the activity class that holds the activity object.</summary>
    public const string ActivityField = "context";

    /// <summary>
    /// Sent once the activity object is found, with a single false as argument.
    /// </summary>
    public const string Init = "_init";
    public const string IsGameInstalled = "_isGameInstalled";
    public const string ShowAlert = "_showAlert";
    public const string IsInternetAvailable = "_isInternetAvailable";
    public const string GetCountryCode = "_getCountryCode";
    public const string GetBundleVersionName = "_getBundleVersionName";
    /// <summary>
    /// Read as an int and split by FormatVersionCode: 1122503040 becomes "1.12.25.3.40".
    /// </summary>
    public const string GetBundleVersionCode = "_getBundleVersionCode";
    public const string GetOSVersion = "_getOSVersion";
    public const string ShareTo = "_shareTo";
    public const string ShareLink = "_shareLink";
    public const string SendSupportMail = "_sendSupportMail";
    /// <summary>
    /// Takes nine arguments in fixed order; the count comes from the titles list alone, so the
    /// parallel lists must match it in length.
    /// </summary>
    public const string ScheduleLocalNotification = "_scheduleLocalNotification";
    public const string CancelAllNotification = "_cancelAllNotification";
    public const string CancelLocalNotificationWithId = "_cancelLocalNotificationWithId";
    public const string IsFromBackground = "_isFromBackground";
    public const string ClearFromBackgroundFlag = "_clearFromBackgroundFlag";
    public const string GetLaunchedFromLocalNotificationType = "_getLaunchedFromLocalNotificationType";
    public const string ClearLaunchedFromLocalNotificationType = "_clearLaunchedFromLocalNotificationType";
    public const string CheckStoragePermission = "_checkStoragePermission";
    public const string RequestStoragePermission = "_requestStoragePermission";
    /// <summary>
    /// Asked with the fallback 0L, which makes the requested result type long.
    /// </summary>
    public const string GetStorageSize = "_getStorageSize";
    public const string RestartApp = "_restartApp";
    public const string IsPlatformServiceSignedIn = "_isPlatformServiceSignedIn";
    public const string SignInToPlatformService = "_signInToPlatformService";
    public const string SignOutPlatformService = "_signOutPlatformService";
    /// <summary>
    /// The third argument, after name and data, is the local time as current-culture text.
    /// </summary>
    public const string WriteCloudSave = "_writeCloudSave";
    public const string LoadCloudSave = "_loadCloudSave";
    public const string ShowLeaderboard = "_showLeaderboard";
    public const string PostToLeaderboard = "_postToLeaderboard";
    public const string ShowAchievement = "_showAchievement";
    public const string UnlockAchievement = "_unlockAchievement";
    public const string Haptic = "_haptic";
}
