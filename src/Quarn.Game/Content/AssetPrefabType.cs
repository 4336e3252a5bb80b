namespace Game;

/// <summary>Kinds of object template; each but the general one has a bundle "prefab_" + its lower-case name.</summary>
public enum AssetPrefabType
{
    /// <summary>General UI: "prefab_ui".</summary>
    UI = 0,
    /// <summary>Head-up display: "prefab_hud".</summary>
    HUD = 1,
    /// <summary>Popups: "prefab_popup".</summary>
    Popup = 2,
    /// <summary>Panels: "prefab_panel".</summary>
    Panel = 3,
}
