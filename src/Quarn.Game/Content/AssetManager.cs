using QuarnFramework;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Core;

namespace Game;

/// <summary>
/// The game's asset catalog: which bundles load at start, where bundle files live, which bundle holds which kind
/// of object template, and the sprite atlases and data files kept at hand. Every lookup answers none when its
/// bundle or asset is missing. Main thread only.
/// </summary>
public class AssetManager
{
    private const string PrefabBundlePrefix = "prefab_";
    private const string GeneralPrefabBundle = "prefab";
    private const string ManifestEnding = ".manifest";

    /// <summary>Sprite atlases by kind; an atlas that was missing is recorded as none.</summary>
    public Dictionary<SpriteType, SpriteAtlas?> spriteMap = [];

    /// <summary>Data files by kind; a file that was missing is recorded as none.</summary>
    public Dictionary<DBType, TextAsset?> dbMap = [];

    /// <summary>The bundles loaded at start, in order.</summary>
    public BundleType[] defaultBundle = [BundleType.DB, BundleType.Texture, BundleType.Material, BundleType.Model, BundleType.Atlas, BundleType.Prefab];

    /// <summary>Kinds of object template that have a bundle of their own, in load order.</summary>
    public List<AssetPrefabType> prefabBundle = [AssetPrefabType.UI, AssetPrefabType.HUD, AssetPrefabType.Popup, AssetPrefabType.Panel];

    private readonly AssetBundleManager bundles;

    /// <summary>A catalog over the framework's bundle table.</summary>
    public AssetManager() : this(Quarn.Asset) { }

    /// <summary>A catalog over the bundle table <paramref name="bundleManager"/>.</summary>
    public AssetManager(AssetBundleManager bundleManager) =>
        bundles = bundleManager ?? throw new ArgumentNullException(nameof(bundleManager));

    /// <summary>The bundle table the catalog loads into.</summary>
    public AssetBundleManager Bundles => bundles;

    /// <summary>
    /// Loads the start bundles ("db", "texture", "material", "model", "atlas", "prefab_ui", "prefab_hud",
    /// "prefab_popup", "prefab_panel", "prefab"), then takes the "Popup" atlas and the data files. A bundle whose
    /// file is missing is not loaded.
    /// </summary>
    public void Init()
    {
        foreach (var type in defaultBundle)
        {
            if (type != BundleType.Prefab)
            {
                LoadBundle(LowerName(type));
                continue;
            }
            foreach (var prefabType in prefabBundle)
                LoadBundle(PrefabBundlePrefix + LowerName(prefabType));
            LoadBundle(GeneralPrefabBundle);
        }
        spriteMap[SpriteType.Popup] = bundles.GetSpriteAtlas(LowerName(BundleType.Atlas), nameof(SpriteType.Popup));
        foreach (var type in Enum.GetValues<DBType>())
            dbMap[type] = bundles.GetText(LowerName(BundleType.DB), type.ToString());
    }

    /// <summary>The folder of <paramref name="type"/>: "DB", "Bundle" or "Header"; empty for any other value.</summary>
    public static string GetFolderName(AssetType type) => type switch
    {
        AssetType.Database => "DB",
        AssetType.AssetBundle => "Bundle",
        AssetType.Header => "Header",
        _ => "",
    };

    /// <summary>The shipped file: streaming assets, "/", the type's folder, "/", the name, and ".manifest" when asked.</summary>
    public string GetDefaultAssetPath(AssetType type, string name, bool isManifest) =>
        AssetPath(AppPaths.StreamingAssets, type, name, isManifest);

    /// <summary>The downloaded file: the same under the persistent data folder.</summary>
    public string GetCachedAssetPath(AssetType type, string name, bool isManifest) =>
        AssetPath(AppPaths.PersistentData, type, name, isManifest);

    /// <summary>
    /// Loads the downloaded bundle named <paramref name="s"/>. A name that is not a plain file name is refused with
    /// a log line, so that no name can reach outside the bundle folder.
    /// </summary>
    public void LoadBundle(string s)
    {
        if (!IsPlainFileName(s))
        {
            Log.Error($"bundle name '{s}' refused: a bundle is named by a plain file name");
            return;
        }
        string path = GetCachedAssetPath(AssetType.AssetBundle, s, false);
        if (bundles.IsAssetLoaded(s) || !File.Exists(path) || bundles.LoadBundle(s, path))
            return;
        ForgetChecksum(s);
    }

    /// <summary>
    /// A bundle file that is there but does not load (truncated, damaged, zeroed) loses its checksum entry, so the
    /// next start downloads it again instead of meeting the same fault for good.
    /// </summary>
    private static void ForgetChecksum(string bundleName)
    {
        var store = new SaveDataManager();
        var list = store.GetData<BundleCRCList>(Parameter.BUNDLE_CRC_KEY);
        if (list == null || list.files.RemoveAll(f => f.fileName == bundleName) == 0)
            return;
        store.SetData(Parameter.BUNDLE_CRC_KEY, list);
        Log.Warning($"bundle '{bundleName}' does not load; its checksum is forgotten so the next start downloads it again");
    }

    /// <summary>Unloads the bundle named <paramref name="s"/> with the objects loaded from it.</summary>
    public void UnloadBundle(string s) => bundles.UnloadBundle(s, true);

    /// <summary>
    /// The object template <paramref name="prefabName"/> from the bundle of <paramref name="prefabType"/>:
    /// "prefab_" + its lower-case name when it has one of its own, otherwise "prefab". None when missing.
    /// </summary>
    public Template? GetOriginalPrefab(string prefabName, AssetPrefabType prefabType) =>
        bundles.GetPrefab(PrefabBundleOf(prefabType), prefabName);

    /// <summary>
    /// A clone of the template under <paramref name="Parent"/> (keeping its local position) named
    /// <paramref name="Name"/> (an empty name too); none when there is no such template.
    /// </summary>
    public SceneObject? GetClonePrefab(string prefabName, Transform? Parent, string Name, AssetPrefabType prefabType) =>
        GetOriginalPrefab(prefabName, prefabType)?.Instantiate(Parent?.SceneObject, Name ?? "");

    /// <summary>The component <typeparamref name="T"/> of a new clone (see the untyped form), or none.</summary>
    public T? GetClonePrefab<T>(string prefabName, Transform? Parent, string Name, AssetPrefabType prefabType) where T : class =>
        GetClonePrefab(prefabName, Parent, Name, prefabType)?.GetComponent<T>();

    /// <summary>The sprite <paramref name="id"/> of the atlas of <paramref name="type"/>; none when there is no atlas.</summary>
    public Sprite? GetSprite(SpriteType type, string id) =>
        spriteMap.TryGetValue(type, out var atlas) && atlas != null ? atlas.GetSprite(id) : null;

    /// <summary>The data file of <paramref name="type"/>, or none.</summary>
    public TextAsset? GetDB(DBType type) => dbMap.GetValueOrDefault(type);

    /// <summary>The template bundle of a kind.</summary>
    public string PrefabBundleOf(AssetPrefabType prefabType) =>
        prefabBundle.Contains(prefabType) ? PrefabBundlePrefix + LowerName(prefabType) : GeneralPrefabBundle;

    private static string LowerName<TEnum>(TEnum value) where TEnum : struct, Enum =>
        value.ToString().ToLowerInvariant();

    private static string AssetPath(string root, AssetType type, string name, bool isManifest) =>
        root + "/" + GetFolderName(type) + "/" + name + (isManifest ? ManifestEnding : "");

    private static bool IsPlainFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;
}
