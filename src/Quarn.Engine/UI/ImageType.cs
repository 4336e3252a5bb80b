namespace QuarnEngine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple,
    /// <summary>Nine parts: corners unscaled, edges stretched along one axis, the centre along both (from <see cref="Sprite.Border"/>).</summary>
    Sliced,
}
