using System.Reflection;
using System.Runtime.InteropServices;

namespace QuarnEngine;

/// <summary>
/// Facts about the device the game runs on. What a host tells its world (<see cref="WorldOptions.DeviceModel"/>,
/// <see cref="WorldOptions.AppVersion"/>) is what that world reads; the setters here set the process's, which every
/// world told nothing reads.
/// </summary>
public static class Device
{
    private const string IdFileName = "device-id";
    private static readonly Lock idLock = new();
    // one id per data folder: worlds of one process on different folders are different installations
    private static readonly Dictionary<string, string> ids = [];
    private static string? model;
    private static string? appVersion;

    static Device() => ClassState.Register(typeof(Device), Reset);

    /// <summary>
    /// A unique id of this installation: created once, kept in the persistent data folder, the same at every start.
    /// </summary>
    public static string UniqueId
    {
        get
        {
            lock (idLock)
            {
                var folder = AppPaths.PersistentData;
                if (ids.TryGetValue(folder, out var known))
                    return known;
                var id = LoadOrCreateId(folder);
                ids[folder] = id;
                return id;
            }
        }
    }

    /// <summary>The device's model name.</summary>
    public static string Model
    {
        get => World.Current?.DeviceModel ?? (model ??= ReadModel());
        set => model = value;
    }

    /// <summary>The operating system and its version.</summary>
    public static string OperatingSystem => RuntimeInformation.OSDescription;

    /// <summary>The app's version: the entry assembly's, unless a host sets it.</summary>
    public static string AppVersion
    {
        get => World.Current?.AppVersion ?? (appVersion ??= ReadAppVersion());
        set => appVersion = value;
    }

    /// <summary>Screen width in pixels.</summary>
    public static int ScreenWidth => Screen.Width;

    /// <summary>Screen height in pixels.</summary>
    public static int ScreenHeight => Screen.Height;

    /// <summary>Screen density in dots per inch.</summary>
    public static float ScreenDpi => Screen.Dpi;


    // The id is kept twice ("device-id" and "device-id.copy"): a damaged or emptied file is restored from the
    // other, so the player keeps the identity their inbox, referrals and promo claims hang on.
    private static string LoadOrCreateId(string folder)
    {
        var path = Path.Combine(folder, IdFileName);
        var copy = path + CopySuffix;
        try
        {
            string? kept = ReadId(path, out bool damaged);
            string? second = ReadId(copy, out bool copyDamaged);
            if (kept != null)
            {
                if (copyDamaged)
                    Log.Warning("device id copy was unreadable; written again from the id");
                if (second != kept)
                    Write(copy, kept);
                return kept;
            }
            if (second != null)
            {
                Log.Warning(damaged ? "device id file was unreadable; restored from its copy" : "device id file was missing; restored from its copy");
                Write(path, second);
                return second;
            }
            if (damaged || copyDamaged)
                Log.Warning("device id file and its copy were unreadable; a new id is made");
            var id = Guid.NewGuid().ToString("N");
            Write(path, id);
            Write(copy, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"device id could not be kept in {folder}: {e.Message}");
            return Guid.NewGuid().ToString("N");
        }
    }

    /// <summary>The suffix of the second file that keeps the device id.</summary>
    public const string CopySuffix = ".copy";

    // The id in the file, or null; damaged when the file is there but holds no id.
    private static string? ReadId(string path, out bool damaged)
    {
        damaged = false;
        if (!File.Exists(path))
            return null;
        var text = File.ReadAllText(path).Trim();
        if (text.Length == 32 && text.All(Uri.IsHexDigit))
            return text;
        damaged = true;
        return null;
    }

    private static void Write(string path, string id)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, id);
        File.Move(temp, path, overwrite: true);
    }

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0)
                    return name;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // some containers hide the firmware tables; the generic name serves
        }
        return $"Desktop {RuntimeInformation.OSArchitecture}";
    }

    private static string ReadAppVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(informational))
        {
            int plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Forgets the cached id, model and version: the next read finds them again.</summary>
    internal static void Reset()
    {
        lock (idLock)
            ids.Clear();
        model = null;
        appVersion = null;
    }
}
