namespace QuarnFramework.Engagement;

/// <summary>
/// The install-attribution SDK. Its results reach the game as one-string messages to the scene object named in
/// <see cref="GetConversionData"/>.
/// </summary>
public interface IAttributionSdk
{
    void SetDeviceTrackingDisabled(bool disabled);

    void SetIsDebug(bool debug);

    void SetAppId(string appId);

    void InitSdk(string devKey);

    /// <summary>Asks for the install's conversion data, delivered to the object <paramref name="objectName"/>.</summary>
    void GetConversionData(string objectName);

    void SetCustomerUserId(string userId);

    /// <summary>A rich event with its values as given.</summary>
    void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues);

    /// <summary>The SDK's id of this device; empty until it has one.</summary>
    string GetAppsFlyerId();

    /// <summary>The push token, for uninstall measurement.</summary>
    void UpdateServerUninstallToken(string token);
}
