namespace QuarnWire.Social;

/// <summary>The invitation sent: its id and the invited ids, comma-separated as the SDK's result carries them.</summary>
public sealed class AppRequestResult
{
    public string request_id = "";
    public string to = "";
}
