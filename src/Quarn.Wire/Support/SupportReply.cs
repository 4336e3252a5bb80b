namespace QuarnWire.Support;

/// <summary>One message of a support conversation after its first: from the player or from support.</summary>
public sealed class SupportReply
{
    public string author = "";
    public string message = "";
    public string created = "";
}
