namespace Quarn.DevServer.Push;

/// <summary>A device asking for the push messages waiting for it.</summary>
internal sealed class PushPollRequest
{
    public string device_id = "";
}
