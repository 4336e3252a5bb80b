namespace QuarnDevServer.Social;

/// <summary>The answer to removing the app's permissions.</summary>
internal sealed class PermissionResult
{
    public bool success;
}
