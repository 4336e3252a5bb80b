namespace QuarnPlatform.Desktop.Engagement;

/// <summary>How the desktop engagement stand-ins are composed.</summary>
public sealed class DesktopEngagementOptions
{
    /// <summary>Folder of the buffer file, the remote cache, the push token and the social session.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Asks the player before social-network actions; the window's dialog, or a preset answer without one.</summary>
    public ISocialConsentDialog ConsentDialog { get; init; } = new PresetConsentDialog();
}
