namespace QuarnWire.Support;

/// <summary>A device asking for its tickets.</summary>
public sealed class SupportListRequest
{
    public string device_id = "";
}
