using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using QuarnEngine.Content;

namespace QuarnEndToEnd.Tests;

/// <summary>A copy of the built content server folder that a test may change, and the bundles the app keeps.</summary>
public static class ContentServer
{
    public const string Version = "1.0.0";

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                    return dir.FullName;
            throw new InvalidOperationException($"no Quarn.slnx above {AppContext.BaseDirectory}");
        }
    }

    /// <summary>Copies the built server content into <paramref name="root"/>; the copy is what the backend serves.</summary>
    public static string CopyTo(string root)
    {
        string source = Path.Combine(RepositoryRoot, "artifacts", "content", "server");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    /// <summary>
    /// Replaces a one-text bundle on the server with a new build whose text differs by a trailing line, and updates
    /// its checksum text and size in the header, as the content builder would. Answers the new checksum.
    /// </summary>
    public static uint ChangeTextBundle(string root, string bundleName, string textName)
    {
        string folder = Path.Combine(root, "android", "live", Version);
        string text = File.ReadAllText(Path.Combine(RepositoryRoot, "content", "bundles", bundleName, textName + ".json")) + "\n";
        var writer = new ContentBundleWriter(bundleName);
        writer.Add(ContentKind.Text, textName, Encoding.UTF8.GetBytes(text));
        byte[] bundle = writer.ToArray();
        File.WriteAllBytes(Path.Combine(folder, bundleName), bundle);

        string headerPath = Path.Combine(folder, "onlineAssets.txt");
        var header = JsonNode.Parse(File.ReadAllText(headerPath))!;
        foreach (var asset in header["assets"]!.AsArray())
            if ((string?)asset!["assetName"] == bundleName)
            {
                asset["assetCRC"] = Crc32.Compute(bundle).ToString(CultureInfo.InvariantCulture);
                asset["assetSize"] = bundle.Length;
            }
        File.WriteAllText(headerPath, header.ToJsonString());
        return Crc32.Compute(bundle);
    }

    /// <summary>Each bundle the app keeps, with its bytes' checksum.</summary>
    public static Dictionary<string, uint> Kept(string appData)
    {
        string folder = Path.Combine(appData, "Bundle");
        return Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(f => !f.EndsWith(".manifest", StringComparison.Ordinal) && !f.EndsWith(".part", StringComparison.Ordinal))
                .ToDictionary(f => Path.GetFileName(f), f => Crc32.Compute(File.ReadAllBytes(f)))
            : [];
    }

    /// <summary>The bundle files' last write times, to tell which were written again.</summary>
    public static Dictionary<string, DateTime> WriteTimes(string appData) =>
        Directory.EnumerateFiles(Path.Combine(appData, "Bundle")).ToDictionary(f => Path.GetFileName(f), File.GetLastWriteTimeUtc);
}
