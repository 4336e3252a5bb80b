namespace QuarnEngine.Storage;

/// <summary>
/// The store of one world: <see cref="AppStore.FileName"/> in its data folder, opened on first use and kept open
/// until the world ends (or the process exits first), which saves and closes it.
/// </summary>
internal sealed class WorldStore : IDisposable
{
    private readonly Lock gate = new();
    private readonly AppFolders folders;
    private readonly EventHandler onExit;
    private KeyValueStore? store;

    public WorldStore(AppFolders folders)
    {
        this.folders = folders;
        onExit = (_, _) => Close();
        AppDomain.CurrentDomain.ProcessExit += onExit;
    }

    public KeyValueStore Shared
    {
        get
        {
            lock (gate)
                return store ??= KeyValueStore.Open(Path.Combine(folders.PersistentData, AppStore.FileName));
        }
    }

    public void Close()
    {
        lock (gate)
        {
            store?.Dispose();
            store = null;
        }
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= onExit;
        Close();
    }
}
