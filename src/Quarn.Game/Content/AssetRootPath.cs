namespace Game;

/// <summary>Where content files live.</summary>
public enum AssetRootPath
{
    /// <summary>Shipped in the app package (the streaming-assets folder).</summary>
    Default = 0,
    /// <summary>The app's persistent data folder.</summary>
    Cached = 1,
}
