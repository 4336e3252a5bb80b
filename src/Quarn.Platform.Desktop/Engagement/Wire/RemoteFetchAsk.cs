namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A remote-configuration fetch.</summary>
internal sealed class RemoteFetchAsk
{
    public string device_id = "";
    public string app_version = "";
}
