namespace QuarnDevServer.Support;

/// <summary>A device asking for its tickets.</summary>
internal sealed class SupportListRequest
{
    public string device_id = "";
}
