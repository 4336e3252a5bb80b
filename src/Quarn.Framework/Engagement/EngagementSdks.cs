namespace QuarnFramework.Engagement;

/// <summary>The measurement, remote-configuration, social and support SDKs of one platform.</summary>
public sealed class EngagementSdks
{
    public IAnalyticsSdk? Analytics { get; init; }

    public ICrashReportSdk? CrashReport { get; init; }

    public IAttributionSdk? Attribution { get; init; }

    public ISocialNetworkSdk? Social { get; init; }

    public ISupportDeskSdk? SupportDesk { get; init; }

    public IRemoteConfigSdk? RemoteConfig { get; init; }
}
