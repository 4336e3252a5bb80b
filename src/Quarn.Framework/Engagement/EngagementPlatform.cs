using QuarnEngine;
namespace QuarnFramework.Engagement;

/// <summary>
/// Where the services find their SDKs. The host sets <see cref="Current"/> before the scene is built; without
/// one every send is dropped by the service with one log line.
/// </summary>
public static class EngagementPlatform
{
    /// <summary>The SDKs of this platform, or null when none are composed.</summary>
    public static EngagementSdks? Current { get; set; }

    static EngagementPlatform() => ClassState.Register(typeof(EngagementPlatform), Reset);

    internal static void Reset() => Current = null;
}
