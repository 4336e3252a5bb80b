namespace QuarnEngine;

/// <summary>A named set of sprites, usually regions of one texture.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    /// <summary>Creates an atlas of the given sprites; a later sprite of the same name replaces an earlier one.</summary>
    public SpriteAtlas(string name, IEnumerable<Sprite> content)
    {
        Name = name;
        foreach (var s in content)
            sprites[s.Name] = s;
    }

    /// <summary>The atlas name.</summary>
    public string Name { get; }

    /// <summary>Number of sprites.</summary>
    public int Count => sprites.Count;

    /// <summary>Names of the sprites.</summary>
    public IEnumerable<string> SpriteNames => sprites.Keys;

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);
}
