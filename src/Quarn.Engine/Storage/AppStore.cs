namespace Quarn.Engine.Storage;

/// <summary>
/// The app's own <see cref="KeyValueStore"/>: the file <see cref="FileName"/> in <see cref="AppPaths.PersistentData"/>,
/// opened on first use and kept open for the run. When the data folder changes (a new headless host), the old
/// store is saved and closed and the one of the new folder is opened. The process closes it on exit.
/// </summary>
public static class AppStore
{
    /// <summary>Name of the store file in the persistent data folder.</summary>
    public const string FileName = "store.db";

    private static readonly Lock gate = new();
    private static KeyValueStore? store;
    private static bool exitHooked;

    /// <summary>The store of the current data folder.</summary>
    public static KeyValueStore Shared
    {
        get
        {
            var path = Path.Combine(AppPaths.PersistentData, FileName);
            lock (gate)
            {
                if (store != null && store.Path == Path.GetFullPath(path))
                    return store;
                store?.Dispose();
                store = KeyValueStore.Open(path);
                if (!exitHooked)
                {
                    exitHooked = true;
                    AppDomain.CurrentDomain.ProcessExit += static (_, _) => Close();
                }
                return store;
            }
        }
    }

    /// <summary>Saves what is pending and closes the store; the next <see cref="Shared"/> opens it again.</summary>
    public static void Close()
    {
        lock (gate)
        {
            store?.Dispose();
            store = null;
        }
    }
}
