using System.Globalization;
using QuarnEngine;

namespace QuarnFramework.Native;

/// <summary>
/// The device bridge on Android: calls the device plugin's activity object by method name, with the arguments
/// boxed in the plugin's order and types, and reads its answers as the plugin's types.
/// </summary>
public class NativeAndroid
{
    private readonly IDeviceClassBridge bridge;
    private readonly string packageIdentifier;

    /// <summary>The plugin's activity class; null until <see cref="Init"/> found it.</summary>
    internal IDeviceClass? activityClass;

    /// <summary>The activity object every plugin method is called on.</summary>
    internal IDevicePlugin? currentActivity;

    /// <summary>The owning wrapper, whose alert flag this sets.</summary>
    internal readonly NativeWrapper wrapper;

    public NativeAndroid(NativeWrapper wrapper, IDeviceClassBridge bridge, string packageIdentifier)
    {
        this.wrapper = wrapper ?? throw new ArgumentNullException(nameof(wrapper));
        this.bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        this.packageIdentifier = packageIdentifier ?? throw new ArgumentNullException(nameof(packageIdentifier));
    }

    /// <summary>Finds the activity object through the bridge and starts the plugin.</summary>
    public void Init()
    {
        var className = packageIdentifier + DevicePluginMethod.ActivityClassSuffix;
        try
        {
            activityClass = bridge.FindClass(className);
            currentActivity = activityClass?.GetStaticObject(DevicePluginMethod.ActivityField);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"device plugin class {className}");
        }
        if (currentActivity == null)
        {
            // without the plugin every call answers its default instead of failing the caller
            Log.Error($"device plugin {className}.{DevicePluginMethod.ActivityField} is missing; device calls answer defaults");
            return;
        }
        Send(DevicePluginMethod.Init, false);
    }

    public void RateApp() => Application.OpenUrl(wrapper.RateAppUrl);

    public bool IsGameInstalled(GameURLSchemeType type)
    {
        var entry = (uint)type < (uint)wrapper.gameURLSchemes.Length ? wrapper.gameURLSchemes[(int)type] : null;
        if (entry == null)
        {
            Log.Warning($"IsGameInstalled: no sibling game {type}");
            return false;
        }
        return Ask(DevicePluginMethod.IsGameInstalled, false, entry.androidScheme);
    }

    public void ShowAlert(string title, string message)
    {
        // Raised before the call (the plugin may answer at once), lowered again when no alert came up: a flag
        // left up for a failed call would keep the hub busy, and pausing unsaved, for good.
        wrapper.nativeAlertShowing = true;
        if (!Send(DevicePluginMethod.ShowAlert, title, message))
            wrapper.nativeAlertShowing = false;
    }

    public bool IsInternetAvailable() => Ask(DevicePluginMethod.IsInternetAvailable, false);

    public string GetCountryCode() => Ask(DevicePluginMethod.GetCountryCode, "");

    public string GetAppVersion() => Ask(DevicePluginMethod.GetBundleVersionName, "");

    public string GetBundleAppVersion() => FormatVersionCode(Ask(DevicePluginMethod.GetBundleVersionCode, 0));

    public int GetOSVersion() => Ask(DevicePluginMethod.GetOSVersion, 0);

    public bool GetJailbreakStatus() => false;

    public void ShareTo(ShareType type, string title, string message, string imagePath) =>
        Send(DevicePluginMethod.ShareTo, (int)type, title, message, imagePath);

    public void ShareLink(string title, string url) => Send(DevicePluginMethod.ShareLink, (int)ShareType.LinkOnly, title, url);

    public void SendSupportMail(string title, string message, string recipient) =>
        Send(DevicePluginMethod.SendSupportMail, title, message, recipient);

    public void ScheduleLocalNotifications(LocalNotificationWrapper w, int notifIconColor)
    {
        ArgumentNullException.ThrowIfNull(w);
        Send(DevicePluginMethod.ScheduleLocalNotification,
            w.titles.Count, w.types.ToArray(), w.titles.ToArray(), w.messages.ToArray(), w.delays.ToArray(), w.ids.ToArray(),
            w.androidChannelId, w.androidChannelName, notifIconColor);
    }

    public void CancelAllLocalNotification() => Send(DevicePluginMethod.CancelAllNotification);

    public void CancelLocalNotificationWithId(int id) => Send(DevicePluginMethod.CancelLocalNotificationWithId, id);

    public bool IsShowingNativeAlert() => wrapper.nativeAlertShowing;

    public bool IsFromBackground() => Ask(DevicePluginMethod.IsFromBackground, false);

    public void ClearFromBackgroundFlag() => Send(DevicePluginMethod.ClearFromBackgroundFlag);

    public int GetLaunchedFromLocalNotificationType() => Ask(DevicePluginMethod.GetLaunchedFromLocalNotificationType, 0);

    public void ClearLaunchedFromLocalNotificationType() => Send(DevicePluginMethod.ClearLaunchedFromLocalNotificationType);

    public bool CheckStoragePermission() => Ask(DevicePluginMethod.CheckStoragePermission, false);

    public void RequestStoragePermission() => Send(DevicePluginMethod.RequestStoragePermission);

    public long GetStorageSize() => Ask(DevicePluginMethod.GetStorageSize, 0L);

    public void RestartApp() => Send(DevicePluginMethod.RestartApp);

    public bool IsPlatformServiceSignedIn() => Ask(DevicePluginMethod.IsPlatformServiceSignedIn, false);

    public void SignInToPlatformService(bool silentSignIn) => Send(DevicePluginMethod.SignInToPlatformService, silentSignIn);

    public void SignOutPlatformService() => Send(DevicePluginMethod.SignOutPlatformService);

    public void WriteGoogleCloudSave(string saveName, string data)
    {
        var localTime = DeviceClock.LocalNow.DateTime.ToString("G", CultureInfo.CurrentCulture);
        Send(DevicePluginMethod.WriteCloudSave, saveName, data, localTime);
    }

    public void LoadGoogleCloudSave(string saveName) => Send(DevicePluginMethod.LoadCloudSave, saveName);

    public void ShowLeaderboard() => Send(DevicePluginMethod.ShowLeaderboard);

    public void PostToLeaderboard(string leaderboardId, long score) => Send(DevicePluginMethod.PostToLeaderboard, leaderboardId, score);

    public void ShowAchievement() => Send(DevicePluginMethod.ShowAchievement);

    public void UnlockAchievement(string id) => Send(DevicePluginMethod.UnlockAchievement, id);

    public void ResetAllAchievements()
    {
        // the platform service has no reset on Android
    }

    public void ShowNoInternetPopUp() => ShowAlert("No Internet", "No Internet Connection");

    public void Haptic(HapticType type) => Send(DevicePluginMethod.Haptic, (int)type);

    /// <summary>
    /// Turns a ten-digit version code, grouped 1-2-2-2-3, into "a.b.c.d.e" without leading zeros
    /// (1020304005 gives "1.2.3.4.5"). Any other code gives its plain decimal text.
    /// </summary>
    public static string FormatVersionCode(int versionCode)
    {
        var d = versionCode.ToString(CultureInfo.InvariantCulture);
        if (d.Length != 10 || d[0] == '-')
            return d;
        static string Pair(string s, int at) => s[at] == '0' ? s[(at + 1)..(at + 2)] : s[at..(at + 2)];
        string triple = d[7] != '0' ? d[7..10] : d[8] == '0' ? d[9..10] : d[8..10];
        return string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}.{3}.{4}", d[0..1], Pair(d, 1), Pair(d, 3), Pair(d, 5), triple);
    }

    /// <summary>Calls the plugin; false (logged) when there is none or the call failed.</summary>
    private bool Send(string method, params object[] args)
    {
        var plugin = currentActivity;
        if (plugin == null)
        {
            Log.Warning($"device plugin missing; {method} dropped");
            return false;
        }
        try
        {
            plugin.Call(method, args);
            return true;
        }
        catch (Exception e)
        {
            // a failing plugin call reports nothing to the caller
            Log.Exception(e, $"device plugin {method}");
            return false;
        }
    }

    private T Ask<T>(string method, T fallback, params object[] args)
    {
        var plugin = currentActivity;
        if (plugin == null)
        {
            Log.Warning($"device plugin missing; {method} answers {fallback}");
            return fallback;
        }
        try
        {
            var answer = plugin.Call<T>(method, args);
            return answer is null ? fallback : answer;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"device plugin {method}");
            return fallback;
        }
    }
}
