namespace QuarnWire.Push;

/// <summary>The push messages delivered by one poll, oldest first.</summary>
public sealed class PushMessageList
{
    public PushMessage[]? messages;
}
