namespace QuarnEngine;

/// <summary>A TrueType font file kept in memory; window hosts rasterise it at the sizes labels ask for.</summary>
public sealed class FontAsset
{
    /// <summary>Creates the asset from the font file's bytes.</summary>
    public FontAsset(string name, byte[] ttf)
    {
        Name = name;
        Data = ttf ?? throw new ArgumentNullException(nameof(ttf));
    }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>The font file.</summary>
    public byte[] Data { get; }
}
