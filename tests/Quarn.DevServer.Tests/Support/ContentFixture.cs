using System.Text;

namespace QuarnDevServer.Tests.Support;

/// <summary>A hand-made content folder: a header for version 1.0 listing one bundle and its manifest.</summary>
public static class ContentFixture
{
    public const string Version = "1.0";
    public static readonly byte[] Bundle = Encoding.UTF8.GetBytes("bundle bytes: twenty-nine in all");
    public static readonly byte[] Manifest = Encoding.UTF8.GetBytes("manifest");
    public const string Secret = "this must never be served";

    public static string Write(TempFolder folder)
    {
        var root = folder.File("content");
        var live = System.IO.Path.Combine(root, "android", "live", Version);
        Directory.CreateDirectory(live);
        File.WriteAllBytes(System.IO.Path.Combine(live, "db"), Bundle);
        File.WriteAllBytes(System.IO.Path.Combine(live, "db.manifest"), Manifest);
        File.WriteAllText(System.IO.Path.Combine(live, "onlineAssets.txt"),
            $"{{\"assets\":[{{\"assetName\":\"db\",\"manifestName\":\"db.manifest\",\"assetCRC\":\"c0ffee\"," +
            $"\"assetSize\":{Bundle.Length},\"manifestSize\":{Manifest.Length}}}],\"url\":\"http://builder.invalid/\"}}");
        // Beside the content root, where only a path escape could reach it.
        File.WriteAllText(folder.File("secret.txt"), Secret);
        return root;
    }
}
