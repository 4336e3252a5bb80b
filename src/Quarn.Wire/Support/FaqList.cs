namespace QuarnWire.Support;

/// <summary>The support desk's FAQ.</summary>
public sealed class FaqList
{
    public Faq[]? faqs;
}
