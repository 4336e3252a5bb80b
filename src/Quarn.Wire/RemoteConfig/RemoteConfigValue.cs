namespace QuarnWire.RemoteConfig;

/// <summary>One remote value: its key and its text.</summary>
public sealed class RemoteConfigValue
{
    public string key = "";
    public string value = "";
}
