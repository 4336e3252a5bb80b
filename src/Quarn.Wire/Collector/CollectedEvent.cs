namespace QuarnWire.Collector;

/// <summary>One analytics, attribution, crash, social or support event.</summary>
public sealed class CollectedEvent
{
    public string source = "";
    public string name = "";
    // The event's parameters as the sender wrote them, usually a JSON object.
    public string @params = "";
    public string received = "";
    // The sender's id of the event; a second copy with the same id from the same device is not kept again.
    public string id = "";
    // When the event happened by the sender's clock, seconds since the epoch; 0 when it did not say.
    public long at;
}
