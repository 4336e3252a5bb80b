namespace QuarnWire.Push;

/// <summary>A device asking for the push messages waiting for it.</summary>
public sealed class PushPollRequest
{
    public string device_id = "";
    // For the stream: how long the answer may wait for a message, in seconds.
    public int wait_seconds;
}
