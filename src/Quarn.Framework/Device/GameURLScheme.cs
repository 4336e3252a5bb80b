namespace QuarnFramework.Native;

/// <summary>One sibling game of the studio.</summary>
public class GameURLScheme
{
    /// <summary>The game's link scheme on iOS.</summary>
    public string iosScheme = "";

    /// <summary>The game's Android package id: what the installed-game test looks for.</summary>
    public string androidScheme = "";
}
