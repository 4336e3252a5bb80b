namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One event as the collector keeps it; id makes a resent copy harmless.</summary>
internal sealed class CollectedEventRecord
{
    public string source = "";
    public string name = "";
    public string @params = "";
    public string received = "";
    public string id = "";
    // when the event happened, seconds since the epoch: an event kept offline is charted on its own day
    public long at;
}
