namespace QuarnDevServer.Social;

/// <summary>The feed post made.</summary>
internal sealed class ShareResult
{
    public string post_id = "";
}
