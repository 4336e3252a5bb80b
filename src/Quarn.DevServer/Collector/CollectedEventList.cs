namespace QuarnDevServer.Collector;

/// <summary>The events of one device, oldest first.</summary>
internal sealed class CollectedEventList
{
    public CollectedEvent[]? events;
}
