namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A request that names only the device.</summary>
internal sealed class DeviceAsk
{
    public string device_id = "";
    public string app_id = "";
}
