namespace QuarnWire.Push;

/// <summary>How many devices a message was queued for.</summary>
public sealed class PushSendResult
{
    public int queued;
}
