namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One message of a support conversation after its first.</summary>
internal sealed class SupportReplyRecord
{
    public string author = "";
    public string message = "";
    public string created = "";
}
