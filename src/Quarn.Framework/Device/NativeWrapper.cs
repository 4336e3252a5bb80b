using QuarnEngine;

namespace QuarnFramework.Native;

/// <summary>
/// The one door from the game to the device: every operation goes to the platform implementation, which
/// calls the device plugin. Asynchronous results come back as messages to the scene object "Main".
/// </summary>
public class NativeWrapper
{
    /// <summary>Android package id of the first sibling game.</summary>
    public const string WexmoorPackage = "com.quarnstudio.wexmoor";

    /// <summary>Android package id of the second sibling game.</summary>
    public const string HalcrestPackage = "com.quarnstudio.halcrest";

    private readonly IDeviceClassBridge bridge;
    private readonly string packageIdentifier;

    /// <summary>The platform implementation, created in <see cref="Init"/>.</summary>
    internal NativeAndroid? impl;

    /// <summary>The sibling games, one slot per <see cref="GameURLSchemeType"/> value except the count.</summary>
    public GameURLScheme?[] gameURLSchemes = new GameURLScheme?[(int)GameURLSchemeType.GameURLSchemeType_Count];

    /// <summary>True from each <see cref="ShowAlert"/> until "Main" receives <c>OnNativeAlertClicked</c> "1".</summary>
    public bool nativeAlertShowing;

    /// <summary>The scene root's handler of connectivity changes, kept from <see cref="Init"/>.</summary>
    public Action<string>? onInternetAvailabilityChanged;

    /// <param name="bridge">The engine's bridge to the device's classes.</param>
    /// <param name="packageIdentifier">The app's package identifier; the plugin's class is named after it.</param>
    /// <param name="rateAppUrl">The page <see cref="RateApp"/> opens.</param>
    public NativeWrapper(IDeviceClassBridge bridge, string packageIdentifier, string rateAppUrl)
    {
        this.bridge = bridge ?? throw new ArgumentNullException(nameof(bridge));
        this.packageIdentifier = packageIdentifier ?? throw new ArgumentNullException(nameof(packageIdentifier));
        RateAppUrl = rateAppUrl ?? "";
    }

    /// <summary>The page opened to rate the app.</summary>
    public string RateAppUrl { get; }

    /// <summary>Binds the device plugin. Called once, before any other operation.</summary>
    public void Init(Behaviour main, Action<string> inOnInternetAvailabilityChanged)
    {
        ArgumentNullException.ThrowIfNull(main);
        onInternetAvailabilityChanged = inOnInternetAvailabilityChanged;
        nativeAlertShowing = false;
        impl = new NativeAndroid(this, bridge, packageIdentifier);
        impl.Init();
        InitGameURLScheme(GameURLSchemeType.Wexmoor, "wexmoor:", WexmoorPackage);
        InitGameURLScheme(GameURLSchemeType.Halcrest, "halcrest:", HalcrestPackage);
    }

    public void RateApp() => Impl?.RateApp();

    public bool IsGameInstalled(GameURLSchemeType type) => Impl?.IsGameInstalled(type) ?? false;

    public void ShowAlert(string title, string message) => Impl?.ShowAlert(title, message);

    public bool IsInternetAvailable() => Impl?.IsInternetAvailable() ?? false;

    public string GetCountryCode() => Impl?.GetCountryCode() ?? "";

    public string GetAppVersion() => Impl?.GetAppVersion() ?? "";

    public string GetBundleAppVersion() => Impl?.GetBundleAppVersion() ?? "";

    public int GetOSVersion() => Impl?.GetOSVersion() ?? 0;

    public bool GetJailbreakStatus() => Impl?.GetJailbreakStatus() ?? false;

    public void ShareTo(ShareType type, string title, string message, string imagePath) => Impl?.ShareTo(type, title, message, imagePath);

    public void ShareLink(string title, string url) => Impl?.ShareLink(title, url);

    public void SendSupportMail(string title, string message, string recipient) => Impl?.SendSupportMail(title, message, recipient);

    public void ScheduleLocalNotifications(LocalNotificationWrapper w, int notifIconColor) => Impl?.ScheduleLocalNotifications(w, notifIconColor);

    public void CancelAllLocalNotification() => Impl?.CancelAllLocalNotification();

    public void CancelLocalNotificationWithId(int id) => Impl?.CancelLocalNotificationWithId(id);

    public bool IsShowingNativeAlert() => nativeAlertShowing;

    public bool IsFromBackground() => Impl?.IsFromBackground() ?? false;

    public void ClearFromBackgroundFlag() => Impl?.ClearFromBackgroundFlag();

    public int GetLaunchedFromLocalNotificationType() => Impl?.GetLaunchedFromLocalNotificationType() ?? 0;

    public void ClearLaunchedFromLocalNotificationType() => Impl?.ClearLaunchedFromLocalNotificationType();

    public bool CheckStoragePermission() => Impl?.CheckStoragePermission() ?? false;

    public void RequestStoragePermission() => Impl?.RequestStoragePermission();

    public long GetStorageSize() => Impl?.GetStorageSize() ?? 0;

    public void RestartApp() => Impl?.RestartApp();

    public bool IsPlatformServiceSignedIn() => Impl?.IsPlatformServiceSignedIn() ?? false;

    public void SignInToPlatformService(bool silentSignIn) => Impl?.SignInToPlatformService(silentSignIn);

    public void SignOutPlatformService() => Impl?.SignOutPlatformService();

    public void WriteGoogleCloudSave(string saveName, string data) => Impl?.WriteGoogleCloudSave(saveName, data);

    public void LoadGoogleCloudSave(string saveName) => Impl?.LoadGoogleCloudSave(saveName);

    public void ShowLeaderboard() => Impl?.ShowLeaderboard();

    public void PostToLeaderboard(string leaderboardId, long score) => Impl?.PostToLeaderboard(leaderboardId, score);

    public void ShowAchievement() => Impl?.ShowAchievement();

    public void UnlockAchievement(string id) => Impl?.UnlockAchievement(id);

    public void ResetAllAchievements() => Impl?.ResetAllAchievements();

    public void ShowNoInternetPopUp() => Impl?.ShowNoInternetPopUp();

    public void Haptic(HapticType type) => Impl?.Haptic(type);

    private void InitGameURLScheme(GameURLSchemeType type, string ios, string android) =>
        gameURLSchemes[(int)type] = new GameURLScheme { iosScheme = ios, androidScheme = android };

    private NativeAndroid? Impl
    {
        get
        {
            // a call before Init would otherwise fail the caller with a null reference
            if (impl == null)
                Log.Warning("NativeWrapper used before Init; the call is dropped");
            return impl;
        }
    }
}
