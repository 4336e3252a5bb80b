namespace QuarnWire.Collector;

/// <summary>The events of one device, oldest first.</summary>
public sealed class CollectedEventList
{
    public CollectedEvent[]? events;
}
