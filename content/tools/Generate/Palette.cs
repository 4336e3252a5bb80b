namespace QuarnContentGenerator;

/// <summary>The one look of the template: a deep navy ground, white cards, teal for go, amber for reward, coral for close.</summary>
internal static class Palette
{
    public const string Night = "#16233A";
    public const string NightLight = "#22365A";
    public const string Card = "#FFFFFF";
    public const string CardSoft = "#F2F5F9";
    public const string Ink = "#1E2B3A";
    public const string InkSoft = "#5A6B7D";
    public const string Teal = "#14A89A";
    public const string TealDark = "#0E7F75";
    public const string Amber = "#FFB627";
    public const string AmberDark = "#D98E00";
    public const string Coral = "#EF5B4C";
    public const string Mist = "#C9D3DE";
    public const string Violet = "#7452D9";
    public const string Dim = "#0B1220C7";
    public const string Clear = "#FFFFFF00";
}
