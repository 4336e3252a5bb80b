namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One event as the collector keeps it; id makes a resent copy harmless.</summary>
internal sealed class CollectedEventRecord
{
    public string source = "";
    public string name = "";
    public string @params = "";
    public string received = "";
    public string id = "";
}
