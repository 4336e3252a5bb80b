namespace QuarnDevServer.Support;

/// <summary>The support desk's FAQ.</summary>
internal sealed class FaqList
{
    public Faq[]? faqs;
}
