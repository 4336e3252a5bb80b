namespace Quarn.DevServer.Collector;

/// <summary>How many events of a batch were kept.</summary>
internal sealed class CollectResponse
{
    public int accepted;
}
