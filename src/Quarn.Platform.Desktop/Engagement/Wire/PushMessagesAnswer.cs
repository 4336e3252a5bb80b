namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The push messages a stream answer carried.</summary>
internal sealed class PushMessagesAnswer
{
    public PushMessageRecord[] messages = [];
}
