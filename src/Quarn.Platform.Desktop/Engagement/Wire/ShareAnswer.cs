namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The feed post made.</summary>
internal sealed class ShareAnswer
{
    public string post_id = "";
}
