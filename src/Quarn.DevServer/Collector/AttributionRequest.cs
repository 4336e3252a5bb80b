namespace QuarnDevServer.Collector;

/// <summary>An install asking where it came from.</summary>
internal sealed class AttributionRequest
{
    public string device_id = "";
    public string app_id = "";
}
