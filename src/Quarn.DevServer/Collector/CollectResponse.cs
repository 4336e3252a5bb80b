namespace QuarnDevServer.Collector;

/// <summary>How many events of a batch were kept.</summary>
internal sealed class CollectResponse
{
    public int accepted;
    // Of those, the ones not already kept from an earlier copy of the batch.
    public int kept;
}
