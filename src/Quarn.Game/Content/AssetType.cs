namespace Game;

/// <summary>Kinds of content file, each with its own folder (see <see cref="AssetManager.GetFolderName"/>).</summary>
public enum AssetType
{
    /// <summary>Data tables, in "DB".</summary>
    Database = 0,
    /// <summary>Content bundles, in "Bundle".</summary>
    AssetBundle = 1,
    /// <summary>Content headers, in "Header".</summary>
    Header = 2,
}
