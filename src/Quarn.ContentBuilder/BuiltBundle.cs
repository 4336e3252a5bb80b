namespace QuarnContentBuilder;

/// <summary>One bundle as built: its file, its manifest, and the checksum text derived from the file.</summary>
internal sealed record BuiltBundle(string Name, byte[] File, byte[] Manifest, string Crc)
{
    public string ManifestName => Name + ".manifest";
}
