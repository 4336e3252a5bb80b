namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>One question and answer of the support desk.</summary>
internal sealed class FaqRecord
{
    public string question = "";
    public string answer = "";
}
