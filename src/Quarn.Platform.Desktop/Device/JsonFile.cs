using System.Text.Json;
using QuarnEngine;

namespace QuarnPlatform.Desktop.Device;

/// <summary>Small state files of the plugin: read leniently, replaced whole so a crash never leaves half a file.</summary>
internal static class JsonFile
{
    private static readonly JsonSerializerOptions options = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    /// <summary>The stored value, or a new one when the file is missing or unreadable (with a log line).</summary>
    public static T Read<T>(string path) where T : new()
    {
        try
        {
            if (!File.Exists(path))
                return new T();
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), options) ?? new T();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"{Path.GetFileName(path)} could not be read ({e.Message}); starting empty");
            return new T();
        }
    }

    /// <summary>Writes through a temporary file and a rename; throws on I/O failure.</summary>
    public static void Write<T>(string path, T value)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            JsonSerializer.Serialize(stream, value, options);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }
}
