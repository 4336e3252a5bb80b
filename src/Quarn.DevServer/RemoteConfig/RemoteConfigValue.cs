namespace QuarnDevServer.RemoteConfig;

/// <summary>One remote value: its key and its text.</summary>
internal sealed class RemoteConfigValue
{
    public string key = "";
    public string value = "";
}
