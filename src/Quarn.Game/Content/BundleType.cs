namespace Game;

/// <summary>The bundles loaded at start, each named by its member name in lower case.</summary>
public enum BundleType
{
    /// <summary>"db": data tables.</summary>
    DB = 0,
    /// <summary>"texture".</summary>
    Texture = 1,
    /// <summary>"material".</summary>
    Material = 2,
    /// <summary>"model".</summary>
    Model = 3,
    /// <summary>"atlas": sprite atlases.</summary>
    Atlas = 4,
    /// <summary>The object-template bundles: "prefab_ui", "prefab_hud", "prefab_popup", "prefab_panel" and "prefab".</summary>
    Prefab = 5,
}
