/*
 * Carries the caller's device id and app version, empty until set.
 */
namespace QuarnWire.RemoteConfig;

/// <summary>A remote-configuration fetch.</summary>
public sealed class RemoteConfigRequest
{
    public string device_id = "";
    public string app_version = "";
}
