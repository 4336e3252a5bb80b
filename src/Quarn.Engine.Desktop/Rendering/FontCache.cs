using FontStashSharp;

namespace QuarnEngine.Desktop.Rendering;

/// <summary>One FontStashSharp glyph cache per font face, rasterising at the sizes the draw list asks for.</summary>
internal sealed class FontCache : IDisposable
{
    private readonly Dictionary<FontAsset, FontSystem> systems = new(ReferenceEqualityComparer.Instance);

    /// <summary>Number of faces with a glyph cache.</summary>
    public int Count => systems.Count;

    /// <summary>The face at <paramref name="size"/> pixels (descender to ascender).</summary>
    public DynamicSpriteFont Get(FontAsset font, float size)
    {
        if (!systems.TryGetValue(font, out var system))
        {
            // premultiplied glyphs, like the uploaded textures, so one blend state draws both
            system = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true, TextureWidth = 1024, TextureHeight = 1024 });
            system.AddFont(font.Data);
            systems.Add(font, system);
        }
        return system.GetFont(size);
    }

    public void Dispose()
    {
        foreach (var system in systems.Values)
            system.Dispose();
        systems.Clear();
    }
}
