namespace Quarn.Engine;

/// <summary>The folders the app reads and writes.</summary>
public static class AppPaths
{
    private static string? persistentData;
    private static string? streamingAssets;

    /// <summary>Name of the app's folder under the user's data home.</summary>
    public const string AppFolderName = "Quarn";

    /// <summary>
    /// Where the app keeps its files (saves, downloaded content, the device id). Set it before the host starts
    /// to use another folder; by default "Quarn" under the user's data home ($XDG_DATA_HOME or ~/.local/share).
    /// Created on first use.
    /// </summary>
    public static string PersistentData
    {
        get
        {
            var path = persistentData ??= DefaultPersistentData();
            Directory.CreateDirectory(path);
            return path;
        }
        set => persistentData = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>Read-only content shipped with the app: "StreamingAssets" beside the executable.</summary>
    public static string StreamingAssets
    {
        get => streamingAssets ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streamingAssets = string.IsNullOrWhiteSpace(value) ? null : Path.GetFullPath(value);
    }

    /// <summary>The default data folder for this user.</summary>
    public static string DefaultPersistentData()
    {
        var home = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(home))
            home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, AppFolderName);
    }
}
