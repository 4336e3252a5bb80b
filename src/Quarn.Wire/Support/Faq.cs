namespace QuarnWire.Support;

/// <summary>One question of the support desk's FAQ.</summary>
public sealed class Faq
{
    public string question = "";
    public string answer = "";
}
