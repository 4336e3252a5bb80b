namespace QuarnDevServer.Push;

/// <summary>A device's push token.</summary>
internal sealed class PushRegistration
{
    public string device_id = "";
    public string token = "";
}
