using QuarnWire.RemoteConfig;

namespace QuarnPlatform.Desktop.Engagement.Wire;

/// <summary>The fetched values kept between runs, with when they were fetched.</summary>
internal sealed class RemoteCacheFile
{
    public long fetched_at;
    public RemoteConfigValue[] values = [];
}
