namespace QuarnFramework.Content;

/// <summary>The languages the copy comes in.</summary>
public enum LangSupport
{
    ENG = 0,
    IDN = 1,
    None = 2,
}
