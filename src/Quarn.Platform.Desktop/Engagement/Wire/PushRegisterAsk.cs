namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A device's push token.</summary>
internal sealed class PushRegisterAsk
{
    public string device_id = "";
    public string token = "";
}
