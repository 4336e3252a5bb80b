/*
 * Parses hex strings into the shared read-only colours once, when the class is initialised, and
 * the widget builders in Kit take their fills and default text colour from them.
 */
namespace QuarnSamples.Gallery;

/// <summary>The gallery's one look: dark slate panels, one blue accent, light text.</summary>
internal static class Theme
{
    public static readonly Color Background = Hex("#161B24");
    public static readonly Color Panel = Hex("#222A37");
    public static readonly Color PanelLight = Hex("#2E3849");
    public static readonly Color Accent = Hex("#4C8DFF");
    public static readonly Color AccentSoft = Hex("#7FB0FF");
    public static readonly Color Warm = Hex("#FF8A5B");
    public static readonly Color Good = Hex("#4CC38A");
    public static readonly Color Text = Hex("#E8ECF4");
    public static readonly Color TextDim = Hex("#9AA6BA");
    public static readonly Color Field = Hex("#F2F4F8");
    public static readonly Color FieldText = Hex("#1B2230");

    /// <summary>
    /// A string that does not parse gives white instead of throwing, so a mistyped entry shows only
    /// as a wrong colour on screen.
    /// </summary>
    private static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;
}
