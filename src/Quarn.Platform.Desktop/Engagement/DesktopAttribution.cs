using System.Security.Cryptography;
using System.Text;
using QuarnEngine;
using QuarnEngine.Serialization;
using QuarnFramework.Engagement;
using QuarnPlatform.Desktop.Engagement.Wire;
using QuarnWire;
using QuarnWire.Collector;

namespace QuarnPlatform.Desktop.Engagement;

/// <summary>
/// Install attribution from the backend: the conversion data goes to the named scene object as the SDK's message;
/// rich events go to the collector. With device tracking disabled nothing is sent and the device has no id.
/// </summary>
public sealed class DesktopAttribution(EventCollector collector) : IAttributionSdk
{
    private bool stopped;
    private string appId = "";
    private string customerUserId = "";

    public void SetDeviceTrackingDisabled(bool disabled) => stopped = disabled;

    public void SetIsDebug(bool debug)
    {
        if (debug)
            Log.Info("Attribution in debug mode");
    }

    public void SetAppId(string appId) => this.appId = appId ?? "";

    // The developer key only identifies the app to the real service; the stand-in does not send it anywhere.
    public void InitSdk(string devKey)
    {
    }

    public void GetConversionData(string objectName)
    {
        if (stopped)
            return;
        BackendCalls.Post<AppsFlyerConversionData>(BackendRoutes.AttributionConversion.Path, new AttributionRequest { device_id = QuarnEngine.Device.UniqueId, app_id = appId },
            answer =>
            {
                var target = SceneObject.Find(objectName);
                if (target == null || !target.SendMessage("didReceiveConversionData", RecordJson.ToJson(answer)))
                    Log.Warning($"Conversion data has no receiver named {objectName}");
            },
            reason =>
            {
                SceneObject.Find(objectName)?.SendMessage("didReceiveConversionDataWithError", reason);
            });
    }

    public void SetCustomerUserId(string userId) => customerUserId = userId ?? "";

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        if (stopped)
            return;
        collector.Enqueue("attribution", eventName, ParamsJson.Of(eventValues, ("customer_user_id", customerUserId)));
    }

    /// <summary>A stable id of this install, made from the device id; empty while tracking is disabled.</summary>
    public string GetAppsFlyerId()
    {
        if (stopped)
            return "";
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("attribution:" + QuarnEngine.Device.UniqueId));
        return Convert.ToHexString(hash, 0, 8).ToLowerInvariant();
    }

    public void UpdateServerUninstallToken(string token)
    {
        if (!stopped)
            collector.Enqueue("attribution", "uninstall_token", ParamsJson.Of([], ("token_set", token.Length > 0 ? "yes" : "no")));
    }
}
