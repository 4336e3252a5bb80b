namespace QuarnWire.Social;

/// <summary>The feed post made.</summary>
public sealed class ShareResult
{
    public string post_id = "";
}
