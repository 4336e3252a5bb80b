namespace Quarn.DevServer.Collector;

/// <summary>One analytics, attribution, crash, social or support event.</summary>
internal sealed class CollectedEvent
{
    public string source = "";
    public string name = "";
    // The event's parameters as the sender wrote them, usually a JSON object.
    public string @params = "";
    public string received = "";
}
