/*
 * Plain body of a fetch, its fields starting as empty text.
 */
namespace QuarnDevServer.RemoteConfig;

/// <summary>A remote-configuration fetch.</summary>
internal sealed class RemoteConfigRequest
{
    public string device_id = "";
    public string app_version = "";
}
