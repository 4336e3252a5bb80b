namespace QuarnWire.Collector;

/// <summary>A batch of events from one device, sent when online or later from the local file.</summary>
public sealed class CollectRequest
{
    public string device_id = "";
    // The sender's platform ("linux", "android", ...); older senders leave it out.
    public string platform = "";
    public CollectedEvent[]? events;
}
