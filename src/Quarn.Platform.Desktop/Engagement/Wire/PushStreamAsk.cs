namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The device's open push stream.</summary>
internal sealed class PushStreamAsk
{
    public string device_id = "";
    public int wait_seconds;
}
