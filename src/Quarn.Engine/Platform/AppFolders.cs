using System.Reflection;

namespace QuarnEngine;

/// <summary>The folders one world's app reads and writes; <see cref="AppPaths"/> reads the current world's.</summary>
public sealed class AppFolders
{
    private string persistentData;
    private string streamingAssets;

    internal AppFolders(string? appName, string? dataDirectory, string? streamingAssetsDirectory)
    {
        persistentData = Path.GetFullPath(string.IsNullOrWhiteSpace(dataDirectory) ? AppPaths.DefaultPersistentData(appName ?? EntryName()) : dataDirectory);
        streamingAssets = Path.GetFullPath(string.IsNullOrWhiteSpace(streamingAssetsDirectory) ? AppPaths.DefaultStreamingAssets : streamingAssetsDirectory);
    }

    /// <summary>Where the app keeps its files (saves, downloaded content, the device id); created on first use.</summary>
    public string PersistentData
    {
        get
        {
            Directory.CreateDirectory(persistentData);
            return persistentData;
        }
    }

    /// <summary>Read-only content shipped with the app; settable (tests, tools), empty for the default.</summary>
    public string StreamingAssets
    {
        get => streamingAssets;
        set => streamingAssets = Path.GetFullPath(string.IsNullOrWhiteSpace(value) ? AppPaths.DefaultStreamingAssets : value);
    }

    internal static string EntryName() => Assembly.GetEntryAssembly()?.GetName().Name ?? "app";
}
