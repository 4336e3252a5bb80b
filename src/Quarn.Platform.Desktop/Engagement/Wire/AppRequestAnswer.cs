namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The invitation sent.</summary>
internal sealed class AppRequestAnswer
{
    public string request_id = "";
    public string to = "";
}
