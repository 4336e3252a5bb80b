namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The support desk's questions and answers.</summary>
internal sealed class FaqAnswer
{
    public FaqRecord[] faqs = [];
}
