namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>A batch of events for the collector.</summary>
internal sealed class CollectBatch
{
    public string device_id = "";
    public CollectedEventRecord[] events = [];
}
