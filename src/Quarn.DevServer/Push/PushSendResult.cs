namespace QuarnDevServer.Push;

/// <summary>How many devices a message was queued for.</summary>
internal sealed class PushSendResult
{
    public int queued;
}
