using System.Collections;
using QuarnEngine;
using QuarnEngine.Content;

namespace QuarnFramework.Content;

/// <summary>
/// The loaded content bundles by name, and typed assets out of them. A lookup in a bundle that is not loaded, or
/// of an asset it does not hold, answers none; nothing here throws or logs. Main thread only.
/// </summary>
public class AssetBundleManager
{
    private Dictionary<string, ContentBundle> bundleList = new(StringComparer.Ordinal);

    /// <summary>Names of the loaded bundles.</summary>
    public IReadOnlyCollection<string> LoadedNames => bundleList.Keys;

    /// <summary>Starts an empty table.</summary>
    public void Init() => bundleList = new Dictionary<string, ContentBundle>(StringComparer.Ordinal);

    /// <summary>
    /// Loads the bundle file at <paramref name="bundlePath"/> now and records it as <paramref name="bundleName"/>.
    /// False when the file does not exist, the name is taken (the loaded bundle stays), or the file gave no bundle.
    /// </summary>
    public bool LoadBundle(string bundleName, string bundlePath)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!File.Exists(bundlePath) || bundleList.ContainsKey(bundleName))
            return false;
        var bundle = ContentBundle.LoadFromFile(bundlePath);
        if (bundle == null)
            return false;
        bundleList[bundleName] = bundle;
        return true;
    }

    /// <summary>
    /// A routine that loads the bundle in the background and records it when one came back. If the name was taken
    /// while it loaded, the bundle already recorded stays and the new one is let go.
    /// </summary>
    public IEnumerator LoadBundleAsync(string bundleName, string bundlePath)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!File.Exists(bundlePath) || bundleList.ContainsKey(bundleName))
            yield break;
        var request = ContentBundle.LoadFromFileAsync(bundlePath);
        yield return request;
        if (request.Bundle == null)
            yield break;
        if (!bundleList.TryAdd(bundleName, request.Bundle))
            request.Bundle.Unload(true);
    }

    /// <summary>Whether a bundle is recorded as <paramref name="bundleName"/>.</summary>
    public bool IsAssetLoaded(string bundleName) => bundleList.ContainsKey(bundleName);

    /// <summary>
    /// Forgets and unloads the bundle; with <paramref name="unloadLoadedObject"/> what was loaded from it goes too.
    /// False when it is not loaded.
    /// </summary>
    public bool UnloadBundle(string bundleName, bool unloadLoadedObject)
    {
        if (!bundleList.Remove(bundleName, out var bundle))
            return false;
        bundle.Unload(unloadLoadedObject);
        return true;
    }

    /// <summary>The object template <paramref name="assetName"/> of the bundle, or none.</summary>
    public Template? GetPrefab(string bundleName, string assetName) => Get<Template>(bundleName, assetName);

    /// <summary>The sprite <paramref name="assetName"/> of the bundle (of one of its atlases, or a whole image), or none.</summary>
    public Sprite? GetSprite(string bundleName, string assetName) => Get<Sprite>(bundleName, assetName);

    /// <summary>Every sprite of the atlas or image <paramref name="assetName"/>; none when the bundle is not loaded.</summary>
    public IReadOnlyList<Sprite>? GetSprites(string bundleName, string assetName) =>
        bundleList.TryGetValue(bundleName, out var bundle) ? bundle.LoadAllSprites(assetName) : null;

    /// <summary>The sprite atlas <paramref name="assetName"/> of the bundle, or none.</summary>
    public SpriteAtlas? GetSpriteAtlas(string bundleName, string assetName) => Get<SpriteAtlas>(bundleName, assetName);

    /// <summary>The text asset <paramref name="assetName"/> of the bundle, or none.</summary>
    public TextAsset? GetText(string bundleName, string assetName) => Get<TextAsset>(bundleName, assetName);

    private T? Get<T>(string bundleName, string assetName) where T : class =>
        bundleList.TryGetValue(bundleName, out var bundle) ? bundle.LoadAsset<T>(assetName) : null;
}
