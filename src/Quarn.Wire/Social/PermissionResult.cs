namespace QuarnWire.Social;

/// <summary>The answer to removing the app's permissions.</summary>
public sealed class PermissionResult
{
    public bool success;
}
