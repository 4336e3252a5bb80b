/*
 * Turns one content folder into a filled ContentBundleWriter. Read checks the folder's name and
 * flatness, then takes the files in ordinal order, finds each one's kind by its ending, passes the
 * bytes to Check and adds them under the name without the ending. Atlas references to textures are
 * only collected during that walk and resolved once it is over. A content problem found on the way
 * is thrown as BuildException, so no writer is returned for a folder that failed.
 */
using System.Text.Json;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.Content;

namespace QuarnContentBuilder;

/// <summary>
/// One folder of content/bundles: its files become the entries of one bundle, by their endings (docs/content.md).
/// Each entry is checked so a broken file fails the build instead of a player's game.
/// </summary>
internal static class BundleSource
{
    /// <summary>
    /// The first match wins, so the two longer JSON endings must stay above ".json". Below it,
    /// "shop.atlas.json" would become a Text entry named "shop.atlas" and skip the atlas checks.
    /// The last value is handed to the writer as its compress argument.
    /// </summary>
    private static readonly (string Ending, ContentKind Kind, bool Compress)[] endings =
    [
        (".template.json", ContentKind.Template, true),
        (".atlas.json", ContentKind.SpriteAtlas, true),
        (".png", ContentKind.Texture, false),
        (".jpg", ContentKind.Texture, false),
        (".jpeg", ContentKind.Texture, false),
        (".wav", ContentKind.Audio, true),
        (".ogg", ContentKind.Audio, false),
        (".ttf", ContentKind.Font, true),
        (".otf", ContentKind.Font, true),
        (".json", ContentKind.Text, true),
        (".txt", ContentKind.Text, true),
        (".csv", ContentKind.Text, true),
        (".bytes", ContentKind.Text, false),
    ];

    /// <summary>
    /// Only ASCII letters and digits count, so "ui_2" passes while "Ui", "ui-2" and an empty name
    /// fail. ContentBuild uses the name as a file name, and the ban on '.' keeps it from colliding
    /// with the header or a ".manifest" file.
    /// </summary>
    public static bool IsBundleName(string name) => name.Length > 0 && name.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    public static ContentBundleWriter Read(string folder)
    {
        // A path that ends in a separator gives an empty name here, which IsBundleName then
        // refuses.
        var name = Path.GetFileName(folder);
        if (!IsBundleName(name))
            throw new BuildException($"bundle folder '{folder}': a bundle name is lower-case letters, digits and '_'");
        if (Directory.EnumerateDirectories(folder).FirstOrDefault() is { } sub)
            throw new BuildException($"bundle folder '{folder}' has a subfolder '{Path.GetFileName(sub)}'; bundles are flat");
        var writer = new ContentBundleWriter(name);
        // Files starting with '.', such as those an operating system leaves behind, are skipped
        // instead of failing the build for an unknown ending. Ordinal sorting makes the order of
        // entries independent of the file system and the culture.
        var files = Directory.EnumerateFiles(folder).Where(static f => !Path.GetFileName(f).StartsWith('.')).Order(StringComparer.Ordinal).ToList();
        var atlases = new List<(string File, string Texture)>();
        foreach (var file in files)
        {
            var fileName = Path.GetFileName(file);
            var rule = endings.FirstOrDefault(e => fileName.EndsWith(e.Ending, StringComparison.OrdinalIgnoreCase));
            // With no match FirstOrDefault returns the default tuple, whose Ending is null despite
            // its non-nullable type.
            if (rule.Ending == null)
                throw new BuildException($"'{file}': no asset kind ends in '{Path.GetExtension(fileName)}' (see docs/content.md for the endings)");
            // Cuts the whole matched ending, not just the last extension: "hero.atlas.json" and
            // "hero.png" both become "hero", under different kinds.
            var assetName = fileName[..^rule.Ending.Length];
            var bytes = File.ReadAllBytes(file);
            Check(file, rule.Kind, assetName, bytes, atlases);
            try
            {
                writer.Add(rule.Kind, assetName, bytes, rule.Compress);
            }
            catch (ArgumentException e)
            {
                // Rethrown as BuildException so that the message carries the file path and Program
                // reports it with exit code 1.
                throw new BuildException($"'{file}': {e.Message}");
            }
        }
        // This has to wait for the end of the walk: "hero.atlas.json" sorts before "hero.png", so
        // an atlas is usually read before its texture.
        foreach (var (file, texture) in atlases)
        {
            // The texture name must match the file name exactly, case included, while the image
            // ending may be in any case: "Hero.PNG" serves "Hero" but not "hero".
            if (!files.Any(f => Path.GetFileNameWithoutExtension(f) == texture && endings.Any(e => e.Kind == ContentKind.Texture && f.EndsWith(e.Ending, StringComparison.OrdinalIgnoreCase))))
                throw new BuildException($"'{file}' names texture '{texture}', which is not an image of the same bundle");
        }
        return writer;
    }

    /// <summary>
    /// Throws when the bytes do not suit the kind. Decoded results are thrown away, since the
    /// bundle stores the file's own bytes. Fonts and text files other than .json match no case and
    /// pass unchecked.
    /// </summary>
    private static void Check(string file, ContentKind kind, string assetName, byte[] bytes, List<(string, string)> atlases)
    {
        switch (kind)
        {
            case ContentKind.Template:
                using (var doc = Json(file, bytes))
                {
                    // The kind of the root is tested first because TryGetProperty throws on an
                    // element that is not an object.
                    if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("root", out var root) || root.ValueKind != JsonValueKind.Object)
                        throw new BuildException($"'{file}': a template is an object with a \"root\" object");
                }
                break;
            case ContentKind.SpriteAtlas:
                using (var doc = Json(file, bytes))
                {
                    if (!doc.RootElement.TryGetProperty("texture", out var t) || t.ValueKind != JsonValueKind.String || !doc.RootElement.TryGetProperty("sprites", out var s) || s.ValueKind != JsonValueKind.Array)
                        throw new BuildException($"'{file}': an atlas names its \"texture\" and lists its \"sprites\"");
                    // GetString yields a separate string, so the name stays usable after the
                    // document is disposed.
                    atlases.Add((file, t.GetString()!));
                }
                break;
            case ContentKind.Texture:
                if (Texture.Decode(assetName, bytes) == null)
                    throw new BuildException($"'{file}' is not a readable image");
                break;
            case ContentKind.Audio:
                if (AudioClip.Decode(assetName, bytes) == null)
                    throw new BuildException($"'{file}' is not a readable WAV or Ogg Vorbis sound");
                break;
            case ContentKind.Text when file.EndsWith(".json", StringComparison.OrdinalIgnoreCase):
                // Parsed only for the exception that broken JSON raises.
                Json(file, bytes).Dispose();
                break;
        }
    }

    private static JsonDocument Json(string file, byte[] bytes)
    {
        try
        {
            // Comments and trailing commas are accepted, and they stay in the bundle because the
            // bytes are stored as written.
            return JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new BuildException($"'{file}' is not valid JSON: {e.Message}");
        }
    }
}
