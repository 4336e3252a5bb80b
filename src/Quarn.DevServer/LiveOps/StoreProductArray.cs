using QuarnWire.LiveOps;

namespace QuarnDevServer.LiveOps;

/// <summary>The object form of a top-level array, the only form the record reader takes.</summary>
internal sealed class StoreProductArray
{
    public StoreProductConfig[]? array;
}
