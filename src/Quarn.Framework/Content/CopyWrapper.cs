namespace QuarnFramework.Content;

/// <summary>A copy file: every text of one language.</summary>
public class CopyWrapper
{
    /// <summary>The texts, in file order.</summary>
    public GameCopy[] contents = [];
}
