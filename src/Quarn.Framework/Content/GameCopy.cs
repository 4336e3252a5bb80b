namespace QuarnFramework.Content;

/// <summary>One text of the copy, by id.</summary>
public class GameCopy
{
    /// <summary>The copy id, such as "STR_BUTTON_OK".</summary>
    public string id = "";

    /// <summary>The text in the file's language.</summary>
    public string copy = "";
}
