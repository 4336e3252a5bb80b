namespace QuarnEngine;

/// <summary>
/// The folders the current world's app reads and writes (<see cref="World.Paths"/>), given by its host in the
/// world's options. A thread that runs no world has none.
/// </summary>
public static class AppPaths
{
    /// <summary>Where the app keeps its files (saves, downloaded content, the device id). Created on first use.</summary>
    public static string PersistentData => World.Require().Paths.PersistentData;

    /// <summary>Read-only content shipped with the app: "StreamingAssets" beside the executable unless the host said otherwise.</summary>
    public static string StreamingAssets
    {
        get => World.Current?.Paths.StreamingAssets ?? DefaultStreamingAssets;
        set => World.Require().Paths.StreamingAssets = value;
    }

    /// <summary>"StreamingAssets" beside the executable.</summary>
    public static string DefaultStreamingAssets => Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The default data folder of <paramref name="appName"/> for this user: under $XDG_DATA_HOME, or ~/.local/share.</summary>
    public static string DefaultPersistentData(string appName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appName);
        if (appName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || appName is "." or "..")
            throw new ArgumentException($"{nameof(appName)} must be one folder name, got '{appName}'", nameof(appName));
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, appName);
    }
}
