using System.Text.RegularExpressions;
using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>
/// Whether a game is installed on the desktop: an application entry "&lt;package id&gt;.desktop" in one of the
/// application folders (the user's, the system's, Flatpak's). Only a well-formed package id is looked for, so the
/// id can never name a path.
/// </summary>
internal static partial class InstalledGames
{
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();

    public static bool IsInstalled(string packageId, IReadOnlyList<string> folders)
    {
        if (!PackageId().IsMatch(packageId))
        {
            Log.Warning($"IsGameInstalled: '{packageId}' is not a package id");
            return false;
        }
        return folders.Any(f => File.Exists(Path.Combine(f, packageId + ".desktop")));
    }

    /// <summary>The folders where desktop environments look for application entries.</summary>
    public static IReadOnlyList<string> DefaultFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome))
            dataHome = Path.Combine(home, ".local", "share");
        var dataDirs = Environment.GetEnvironmentVariable("XDG_DATA_DIRS");
        if (string.IsNullOrEmpty(dataDirs))
            dataDirs = "/usr/local/share:/usr/share";
        var folders = new List<string> { Path.Combine(dataHome, "applications") };
        folders.AddRange(dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries).Select(d => Path.Combine(d, "applications")));
        folders.Add(Path.Combine(dataHome, "flatpak", "exports", "share", "applications"));
        folders.Add("/var/lib/flatpak/exports/share/applications");
        return folders;
    }
}
