namespace QuarnWire.Push;

/// <summary>A device's push token.</summary>
public sealed class PushRegistration
{
    public string device_id = "";
    public string token = "";
}
