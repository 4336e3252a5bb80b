using QuarnEngine;

namespace QuarnPlatform.Desktop.Overlay;

/// <summary>
/// The template's colours, which what the stand-ins draw above the game (alerts, the purchase sheet, the support
/// and social screens) wears so that it looks like part of the game. Each screen dims the game by its own amount.
/// </summary>
internal static class TemplateLook
{
    public static readonly Color Card = Color.FromBytes(255, 255, 255);
    public static readonly Color Shade = Color.FromBytes(236, 241, 246);
    public static readonly Color Accent = Color.FromBytes(20, 168, 154);
    public static readonly Color Ink = Color.FromBytes(30, 43, 58);
    public static readonly Color Muted = Color.FromBytes(96, 110, 128);
    public static readonly Color OnAccent = Color.FromBytes(255, 255, 255);

    /// <summary>The navy laid over the game under a card, <paramref name="alpha"/> of 255 opaque.</summary>
    public static Color Dim(byte alpha) => Color.FromBytes(11, 18, 32, alpha);
}
