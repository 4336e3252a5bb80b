using QuarnEngine.Content;

namespace QuarnContentBuilder;

/// <summary>Reads back a bundle the builder just wrote, through the engine's own loader, to list its assets.</summary>
internal static class ContentBundleReaderAccess
{
    public static IEnumerable<(ContentKind Kind, string Name, byte[] Data)> Entries(byte[] file)
    {
        var bundle = ContentBundle.LoadFromMemory(file, "built bundle") ?? throw new BuildException("a built bundle does not read back; the writer and reader disagree");
        try
        {
            return [.. bundle.Assets.Select(a => (a.Kind, a.Name, bundle.GetBytes(a.Kind, a.Name)!))];
        }
        finally
        {
            bundle.Unload(false);
        }
    }
}
