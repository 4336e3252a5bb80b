/*
 * Turns the device plugin's string messages into calls on the handler hub, the UI queue or the
 * scene root's own fields. Yes/no messages count only when the string is exactly "1". Handlers are
 * reached through null checks, so a message that comes before Init has built them is dropped, not
 * queued for later.
 */
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Native;

namespace Game;

// The device plugin's one-string messages, delivered by name to the object "Main". Those that need handlers or
// the UI are ignored until they exist.
public partial class Main
{
    public void OnInternetAvailabilityChanged(string val)
    {
        // GameSupport.Init hands this method to the device bridge before initialized is set. A
        // call during that start is dropped, and internetAvailable comes from the direct query
        // made there.
        if (!initialized)
            return;
        internetAvailable = val == "1";
        gameSupport?.nativeWrapper?.ShowAlert("Internet Status", internetAvailable ? "Available" : "Unavailable");
    }

    public void OnNativeAlertClicked(string val)
    {
        if (val == "1" && gameSupport?.nativeWrapper != null)
            gameSupport.nativeWrapper.nativeAlertShowing = false;
    }

    public void OnBackButtonPressed(string val)
    {
        if (val == "1")
            serviceLocator?.UI.queue.OnClickBack();
    }

    public void OnShareSuccess(string val) => gameSupport?.shareHandler?.OnShareSuccess(val);

    public void OnShareFailed(string val) => gameSupport?.shareHandler?.OnShareFailed(val);

    public void OnPermissionRequested(string val)
    {
    }

    /// <summary>
    /// OnDownloadFinished also calls this, with a nonzero launch type written as text.
    /// </summary>
    public void OnReceivedLocalNotification(string type)
    {
        var native = gameSupport?.nativeWrapper;
        if (native == null)
            return;
        native.ShowAlert("Local Notification", type);
        native.ClearLaunchedFromLocalNotificationType();
    }

    public void OnReceivedSilentPush(string jsonVal) => gameSupport?.nativeWrapper?.ShowAlert("Silent Push Notif", jsonVal);

    /// <summary>
    /// Needs no handler, so a link is kept even before Init; null becomes empty.
    /// </summary>
    public void OnReceiveURLScheme(string val) => urlScheme = val ?? "";

    public void OnPlatformServiceSignedIn(string val)
    {
        if (val != "1" || gameSupport?.nativeWrapper == null)
            return;
        gameSupport.nativeWrapper.ShowAlert("Google Status", "Sign in successful");
        gameSupport.iapHandler?.InitIAP();
    }

    public void OnGoogleCloudSaveFinished(string val)
    {
        var native = gameSupport?.nativeWrapper;
        if (native == null)
            return;
        if (!RecordJson.TryFromJson<GoogleCloudSaveResponse>(val, out var response, out string error) || response == null)
        {
            Log.Warning($"Cloud save answer unreadable: {error}");
            // An unreadable or null answer becomes type -1, so an alert is still shown.
            response = new GoogleCloudSaveResponse { type = -1 };
        }
        native.ShowAlert("Google Cloud Save", response.GetAlertText());
    }
}
