namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The answer to removing the app's permissions.</summary>
internal sealed class PermissionAnswer
{
    public bool success;
}
