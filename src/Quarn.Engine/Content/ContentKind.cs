namespace QuarnEngine.Content;

/// <summary>What an entry of a content bundle holds; the value is stored in the bundle file.</summary>
public enum ContentKind : byte
{
    /// <summary>An object template (JSON).</summary>
    Template = 1,
    /// <summary>An image (PNG or JPEG bytes).</summary>
    Texture = 2,
    /// <summary>A sprite atlas: JSON naming a texture entry of the same bundle and the sprites cut from it.</summary>
    SpriteAtlas = 3,
    /// <summary>A text or data file.</summary>
    Text = 4,
    /// <summary>A sound (WAV or Ogg Vorbis bytes).</summary>
    Audio = 5,
    /// <summary>A TrueType font.</summary>
    Font = 6,
}
