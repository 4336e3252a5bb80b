using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using QuarnEngine.Content;

namespace QuarnContentBuilder;

/// <summary>
/// The JSON texts the builder writes: the header (<c>HeaderData</c> with its <c>OnlineAsset</c>s), the shipped list
/// (<c>BundleCRCList</c> with its <c>CRCData</c>) and the manifests. Members in the records' declaration order,
/// indented, "\n" line ends, UTF-8 without a byte-order mark: the same input gives the same bytes.
/// </summary>
internal static class ContentJson
{
    private static readonly JsonWriterOptions options = new()
    {
        Indented = true,
        NewLine = "\n",
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>HeaderData: <c>assets</c> (array of OnlineAsset: assetName, manifestName, assetCRC, assetSize, manifestSize), then <c>url</c>.</summary>
    public static byte[] Header(IEnumerable<BuiltBundle> bundles, string folderUrl) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("assets");
        foreach (var b in bundles)
        {
            w.WriteStartObject();
            w.WriteString("assetName", b.Name);
            w.WriteString("manifestName", b.ManifestName);
            w.WriteString("assetCRC", b.Crc);
            w.WriteNumber("assetSize", (long)b.File.Length);
            w.WriteNumber("manifestSize", (long)b.Manifest.Length);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("url", folderUrl);
        w.WriteEndObject();
    });

    /// <summary>BundleCRCList: <c>files</c> (array of CRCData: fileName, crc).</summary>
    public static byte[] CrcList(IEnumerable<BuiltBundle> bundles) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartArray("files");
        foreach (var b in bundles)
        {
            w.WriteStartObject();
            w.WriteString("fileName", b.Name);
            w.WriteString("crc", b.Crc);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>A bundle's manifest: its name, format, checksum text, size and every asset with its own size and checksum.</summary>
    public static byte[] Manifest(string name, byte[] file, string crc, IEnumerable<(ContentKind Kind, string Name, byte[] Data)> assets) => Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("bundle", name);
        w.WriteNumber("format", 1);
        w.WriteString("crc", crc);
        w.WriteNumber("size", (long)file.Length);
        w.WriteStartArray("assets");
        foreach (var (kind, assetName, data) in assets)
        {
            w.WriteStartObject();
            w.WriteString("kind", kind.ToString());
            w.WriteString("name", assetName);
            w.WriteNumber("size", (long)data.Length);
            w.WriteString("crc", CrcText(data));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>The checksum text of a file: its CRC-32 as an unsigned decimal number.</summary>
    public static string CrcText(byte[] data) => Crc32.Compute(data).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, options))
            body(writer);
        stream.Write("\n"u8);
        return stream.ToArray();
    }
}
