using QuarnFramework.Config;

namespace Game;

/// <summary>
/// The sample addresses and test values of the debug commands, from the settings "Debug:*". An address that
/// starts with "/" is a path on the studio backend in use.
/// </summary>
public sealed class DebugSettings
{
    public string VideoA { get; init; } = "/media/test-a.mp4";
    public string VideoB { get; init; } = "/media/test-b.mp4";
    public string StudioSite { get; init; } = "https://quarn.example";
    public string SurveyPage { get; init; } = "/survey/";
    public string SocialPage { get; init; } = "https://www.facebook.com/quarnstudio";
    public string SocialVideoLink { get; init; } = "https://www.facebook.com/quarnstudio/videos/1";
    public string TestPlayerName { get; init; } = "DebugPlayer";
    public string TestPromoCode { get; init; } = "WELCOME";

    /// <summary>The settings as configured, each falling back to its default.</summary>
    public static DebugSettings FromConfig(AppConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        var d = new DebugSettings();
        return new DebugSettings
        {
            VideoA = config.GetDebugSetting(nameof(VideoA), d.VideoA),
            VideoB = config.GetDebugSetting(nameof(VideoB), d.VideoB),
            StudioSite = config.GetDebugSetting(nameof(StudioSite), d.StudioSite),
            SurveyPage = config.GetDebugSetting(nameof(SurveyPage), d.SurveyPage),
            SocialPage = config.GetDebugSetting(nameof(SocialPage), d.SocialPage),
            SocialVideoLink = config.GetDebugSetting(nameof(SocialVideoLink), d.SocialVideoLink),
            TestPlayerName = config.GetDebugSetting(nameof(TestPlayerName), d.TestPlayerName),
            TestPromoCode = config.GetDebugSetting(nameof(TestPromoCode), d.TestPromoCode),
        };
    }

    /// <summary><paramref name="address"/> as an absolute address: a path is taken on <paramref name="backend"/>.</summary>
    public static string Resolve(string address, string backend) =>
        address.StartsWith('/') ? backend.TrimEnd('/') + address : address;
}
