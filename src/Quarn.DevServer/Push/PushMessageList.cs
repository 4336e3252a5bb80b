namespace QuarnDevServer.Push;

/// <summary>The push messages delivered by one poll, oldest first.</summary>
internal sealed class PushMessageList
{
    public PushMessage[]? messages;
}
