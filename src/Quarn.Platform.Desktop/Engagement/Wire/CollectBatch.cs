namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A batch of events for the collector.</summary>
internal sealed class CollectBatch
{
    public string device_id = "";
    // the operating system the game runs on, for the health charts' platform filter
    public string platform = "";
    public CollectedEventRecord[] events = [];
}
