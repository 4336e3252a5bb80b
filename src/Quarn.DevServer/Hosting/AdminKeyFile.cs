using System.Security.Cryptography;

namespace QuarnDevServer.Hosting;

/// <summary>
/// The admin key a server makes for itself when none is set: random, kept in its data folder in a file only its
/// owner may read, and the same at every start on that folder.
/// </summary>
internal static class AdminKeyFile
{
    public const string FileName = "admin.key";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>The key in <paramref name="dataDir"/>'s file, made there first when there is none.</summary>
    public static string LoadOrCreate(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path))
        {
            var key = RandomNumberGenerator.GetHexString(64, lowercase: true);
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
                if (!OperatingSystem.IsWindows())
                    options.UnixCreateMode = OwnerOnly;
                using (var stream = new FileStream(path, options))
                using (var writer = new StreamWriter(stream))
                    writer.Write(key + "\n");
                return key;
            }
            catch (IOException) when (File.Exists(path))
            {
                // another instance on the same folder made it first: take theirs
            }
        }
        // a copy restored from a backup may have lost its mode; a key readable by others is no admin's
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0)
            File.SetUnixFileMode(path, OwnerOnly);
        var stored = File.ReadAllText(path).Trim();
        if (stored.Length < 16)
            throw new InvalidDataException($"the admin key file {path} holds no key; delete it to have a new one made, or set DevServer:AdminKey");
        return stored;
    }
}
