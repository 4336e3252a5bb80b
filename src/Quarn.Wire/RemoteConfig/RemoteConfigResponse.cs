namespace QuarnWire.RemoteConfig;

/// <summary>Every remote value in force, by key order.</summary>
public sealed class RemoteConfigResponse
{
    public RemoteConfigValue[]? values;
}
