namespace QuarnWire.Collector;

/// <summary>An install asking where it came from.</summary>
public sealed class AttributionRequest
{
    public string device_id = "";
    public string app_id = "";
}
