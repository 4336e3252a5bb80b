namespace QuarnEngine.Content;

/// <summary>
/// Finds the assets that templates name: in the template's own source first, then in every loaded bundle in
/// load order, then in the built-in resources (by path).
/// </summary>
internal static class AssetLookup
{
    public static object? Find(Type type, string name, string? atlas, IAssetSource? first)
    {
        if (type == typeof(Sprite) && atlas != null)
        {
            foreach (var source in Sources(first))
            {
                if (source.FindAsset(typeof(SpriteAtlas), atlas) is SpriteAtlas a && a.GetSprite(name) is { } sprite)
                    return sprite;
            }
            return null;
        }
        foreach (var source in Sources(first))
        {
            if (source.FindAsset(type, name) is { } found)
                return found;
        }
        return null;
    }

    private static IEnumerable<IAssetSource> Sources(IAssetSource? first)
    {
        if (first != null)
            yield return first;
        foreach (var bundle in ContentBundle.LoadedBundles)
        {
            if (!ReferenceEquals(bundle, first))
                yield return bundle;
        }
        if (!ReferenceEquals(first, Resources.Source))
            yield return Resources.Source;
    }
}
