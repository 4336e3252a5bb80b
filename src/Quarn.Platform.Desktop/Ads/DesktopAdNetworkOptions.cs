namespace QuarnPlatform.Desktop.Ads;

/// <summary>Where the desktop ad network finds its house ads.</summary>
public sealed class DesktopAdNetworkOptions
{
    /// <summary>The development backend's address (scheme and host); asked at each request, null when unknown.</summary>
    public required Func<string?> BackendAddress { get; init; }

    /// <summary>The backend's API key, sent as "x-api-key"; never logged.</summary>
    public required Func<string> ApiKey { get; init; }

    /// <summary>Seconds a creatives or picture request may take.</summary>
    public int RequestTimeoutSeconds { get; init; } = 10;
}
