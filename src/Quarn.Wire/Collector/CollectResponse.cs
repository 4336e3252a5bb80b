namespace QuarnWire.Collector;

/// <summary>How many events of a batch were kept.</summary>
public sealed class CollectResponse
{
    public int accepted;
    // Of those, the ones not already kept from an earlier copy of the batch.
    public int kept;
}
