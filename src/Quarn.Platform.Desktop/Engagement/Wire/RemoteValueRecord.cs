namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One remote value.</summary>
internal sealed class RemoteValueRecord
{
    public string key = "";
    public string value = "";
}
