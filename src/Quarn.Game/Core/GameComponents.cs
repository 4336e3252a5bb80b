using QuarnEngine.Content;

namespace Game;

/// <summary>
/// The game's component types that templates may create, registered under their class names (the names the
/// templates use). Safe to call more than once; the start-up calls it before the scene is loaded.
/// </summary>
public static class GameComponents
{
    /// <summary>Registers the scene root and the UI components: covers, panels, popups and the standard popups, and the sample game's screen.</summary>
    public static void Register()
    {
        ComponentRegistry.Register<Main>(nameof(Main));
        ComponentRegistry.Register<Cover>(nameof(Cover));
        ComponentRegistry.Register<UIPanel>(nameof(UIPanel));
        ComponentRegistry.Register<UIPopup>(nameof(UIPopup));
        ComponentRegistry.Register<GeneralPopup>(nameof(GeneralPopup));
        ComponentRegistry.Register<AdMultiplierPopup>(nameof(AdMultiplierPopup));
        ComponentRegistry.Register<GameScreen>(nameof(GameScreen));
        ComponentRegistry.Register<BusinessRow>(nameof(BusinessRow));
        ComponentRegistry.Register<SettingsPopup>(nameof(SettingsPopup));
        ComponentRegistry.Register<CloudSaveRow>(nameof(CloudSaveRow));
        ComponentRegistry.Register<CopyText>(nameof(CopyText));
        ComponentRegistry.Register<ServiceBar>(nameof(ServiceBar));
        ComponentRegistry.Register<ShopPopup>(nameof(ShopPopup));
        ComponentRegistry.Register<InboxPopup>(nameof(InboxPopup));
        ComponentRegistry.Register<InboxRow>(nameof(InboxRow));
        ComponentRegistry.Register<LeaderboardPopup>(nameof(LeaderboardPopup));
        ComponentRegistry.Register<LeaderboardRow>(nameof(LeaderboardRow));
        ComponentRegistry.Register<DailyEventPopup>(nameof(DailyEventPopup));
        ComponentRegistry.Register<MorePopup>(nameof(MorePopup));
    }
}
