namespace QuarnWire.Push;

/// <summary>A push message to send: to one device, or to every registered device when device_id is empty.</summary>
public sealed class PushSend
{
    public string device_id = "";
    public PushMessage? message;
}
