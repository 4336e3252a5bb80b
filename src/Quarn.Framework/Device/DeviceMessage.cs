namespace QuarnFramework.Native;

/// <summary>Names of the one-string messages the device plugin sends to the scene object "Main".</summary>
public static class DeviceMessage
{
    /// <summary>Name of the scene object that receives the messages.</summary>
    public const string Receiver = "Main";

    public const string OnInternetAvailabilityChanged = nameof(OnInternetAvailabilityChanged);
    public const string OnNativeAlertClicked = nameof(OnNativeAlertClicked);
    public const string OnBackButtonPressed = nameof(OnBackButtonPressed);
    public const string OnShareSuccess = nameof(OnShareSuccess);
    public const string OnShareFailed = nameof(OnShareFailed);
    public const string OnPermissionRequested = nameof(OnPermissionRequested);
    public const string OnReceivedLocalNotification = nameof(OnReceivedLocalNotification);
    public const string OnReceivedSilentPush = nameof(OnReceivedSilentPush);
    public const string OnReceiveURLScheme = nameof(OnReceiveURLScheme);
    public const string OnPlatformServiceSignedIn = nameof(OnPlatformServiceSignedIn);
    public const string OnGoogleCloudSaveFinished = nameof(OnGoogleCloudSaveFinished);
}
