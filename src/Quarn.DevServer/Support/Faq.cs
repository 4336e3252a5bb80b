namespace QuarnDevServer.Support;

/// <summary>One question of the support desk's FAQ.</summary>
internal sealed class Faq
{
    public string question = "";
    public string answer = "";
}
