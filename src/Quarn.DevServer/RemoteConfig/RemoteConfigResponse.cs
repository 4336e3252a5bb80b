namespace QuarnDevServer.RemoteConfig;

/// <summary>Every remote value in force, by key order.</summary>
internal sealed class RemoteConfigResponse
{
    public RemoteConfigValue[]? values;
}
