/*
 * Builds all bundles in memory first and only then touches the output folders, so a BuildException
 * leaves earlier output as it was. Run checks the options, has BundleSource read each folder, and
 * lets Build turn each writer into file, checksum and manifest. WriteFolder then makes a folder
 * match a set of named files, and WriteIfChanged replaces single files.
 */
using QuarnEngine.Content;

namespace QuarnContentBuilder;

/// <summary>
/// Builds every bundle of content/bundles and writes the content server's folder (bundles, manifests and the
/// header "onlineAssets.txt") and the shipped copies ("Bundle/" and "toCopy"). A file is rewritten only when its
/// bytes change; files of bundles that no longer exist are removed from the two output folders.
/// </summary>
internal static class ContentBuild
{
    public const string HeaderFileName = "onlineAssets.txt";
    public const string ShippedListFileName = "toCopy";
    public const string ShippedFolderName = "Bundle";

    public static IReadOnlyList<BuiltBundle> Run(BuildOptions options, TextWriter report)
    {
        var bundlesRoot = Path.Combine(options.ContentDirectory, "bundles");
        if (!Directory.Exists(bundlesRoot))
            throw new BuildException($"no folder '{bundlesRoot}'; content bundles are its subfolders");
        // The version becomes a folder name in ServerDirectory and a part of FolderUrl, so it is
        // checked before either is used.
        if (!IsPlainVersion(options.Version))
            throw new BuildException($"version '{options.Version}' must be letters, digits, '.', '_' and '-'");
        if (!options.BaseUrl.EndsWith('/'))
            throw new BuildException($"base URL '{options.BaseUrl}' must end with '/'");

        var built = new List<BuiltBundle>();
        // The order of this list is the order of entries in the header and the shipped list, so
        // sorting keeps their bytes equal from one machine to another.
        foreach (var folder in Directory.EnumerateDirectories(bundlesRoot).Order(StringComparer.Ordinal))
            built.Add(Build(BundleSource.Read(folder)));

        var server = options.ServerDirectory;
        var shipped = Path.Combine(options.StreamingDirectory, ShippedFolderName);
        var serverFiles = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var b in built)
        {
            serverFiles[b.Name] = b.File;
            serverFiles[b.ManifestName] = b.Manifest;
        }
        // Needs the finished manifests for their sizes. The header must be in this dictionary, or
        // WriteFolder would delete it as stale.
        serverFiles[HeaderFileName] = ContentJson.Header(built, options.FolderUrl);
        WriteFolder(server, serverFiles, report);
        WriteFolder(shipped, built.ToDictionary(static b => b.Name, static b => b.File, StringComparer.Ordinal), report);
        // The list lies beside the shipped folder, not in it, so the stale-file removal does not
        // reach it.
        WriteIfChanged(Path.Combine(options.StreamingDirectory, ShippedListFileName), ContentJson.CrcList(built), report);
        return built;
    }

    public static BuiltBundle Build(ContentBundleWriter writer)
    {
        var file = writer.ToArray();
        // Taken over the finished file, so it covers the bytes that are served and shipped.
        var crc = ContentJson.CrcText(file);
        // the manifest lists what a reader of the file finds, so it is made from the file itself
        var parsed = ContentBundleReaderAccess.Entries(file);
        var manifest = ContentJson.Manifest(writer.Name, file, crc, parsed);
        return new BuiltBundle(writer.Name, file, manifest, crc);
    }

    private static void WriteFolder(string folder, Dictionary<string, byte[]> files, TextWriter report)
    {
        Directory.CreateDirectory(folder);
        // Looks only at files directly in the folder; subfolders are left alone. A ".tmp" file
        // left by an interrupted write is not in the dictionary either and goes too.
        foreach (var stale in Directory.EnumerateFiles(folder))
        {
            if (!files.ContainsKey(Path.GetFileName(stale)))
            {
                File.Delete(stale);
                report.WriteLine($"removed {stale}");
            }
        }
        foreach (var (name, bytes) in files.OrderBy(static f => f.Key, StringComparer.Ordinal))
            WriteIfChanged(Path.Combine(folder, name), bytes, report);
    }

    private static void WriteIfChanged(string path, byte[] bytes, TextWriter report)
    {
        // The lengths are compared first, so an old file is read only when its size already
        // matches. Returning here keeps the file's timestamp.
        if (File.Exists(path) && new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The bytes go to a neighbour file first and are then moved over the target, so a write
        // that fails halfway leaves the old file in place.
        var temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        report.WriteLine($"wrote {path}");
    }

    /// <summary>
    /// "1.0.0-rc_1" passes; an empty version, "1/2" and "1..2" do not.
    /// </summary>
    private static bool IsPlainVersion(string version) =>
        version.Length > 0 && !version.Contains("..", StringComparison.Ordinal) && version.All(static c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
