namespace QuarnFramework.Native;

/// <summary>The studio's sibling games; the last value is their count.</summary>
public enum GameURLSchemeType
{
    Wexmoor = 0,
    Halcrest = 1,
    GameURLSchemeType_Count = 2,
}
