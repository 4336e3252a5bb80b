using System.Numerics;

namespace QuarnEngine;

/// <summary>A region of a texture drawn by images, with the borders that stay unstretched when sliced.</summary>
public sealed class Sprite
{
    /// <summary>Creates a sprite over <paramref name="region"/> of <paramref name="texture"/> (pixels, origin top-left).</summary>
    public Sprite(string name, Texture texture, Rect region, Border border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Name = name;
        Texture = texture;
        Region = region;
        Border = border;
    }

    /// <summary>A sprite over a whole texture.</summary>
    public Sprite(string name, Texture texture) : this(name, texture, new Rect(0, 0, texture.Width, texture.Height)) { }

    /// <summary>The asset name.</summary>
    public string Name { get; }

    /// <summary>The texture it draws from.</summary>
    public Texture Texture { get; }

    /// <summary>The region of the texture in pixels, origin at the texture's top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>Unstretched edges for sliced drawing, in pixels.</summary>
    public Border Border { get; }

    /// <summary>The size in pixels.</summary>
    public Vector2 Size => Region.Size;

    /// <summary>True when the sprite has borders to slice by.</summary>
    public bool HasBorder => Border.Left > 0 || Border.Right > 0 || Border.Top > 0 || Border.Bottom > 0;
}
