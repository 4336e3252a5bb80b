namespace Game;

/// <summary>Sprite atlases the game keeps at hand.</summary>
public enum SpriteType
{
    /// <summary>The atlas "Popup" of bundle "atlas".</summary>
    Popup = 0,
}
