namespace QuarnEngine.Storage;

/// <summary>
/// The app's own <see cref="KeyValueStore"/>: the file <see cref="FileName"/> in the current world's
/// <see cref="AppPaths.PersistentData"/>, opened on first use and kept open while the world runs. The world saves
/// and closes it when it ends.
/// </summary>
public static class AppStore
{
    /// <summary>Name of the store file in the persistent data folder.</summary>
    public const string FileName = "store.db";

    /// <summary>The store of the current world.</summary>
    public static KeyValueStore Shared => World.Require().Store.Shared;

    /// <summary>Saves what is pending and closes the current world's store; the next <see cref="Shared"/> opens it again.</summary>
    public static void Close() => World.Current?.Store.Close();
}
