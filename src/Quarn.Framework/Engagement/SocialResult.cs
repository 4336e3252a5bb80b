namespace QuarnFramework.Engagement;

/// <summary>The answer of a social-network login, app request or feed share.</summary>
public sealed class SocialResult
{
    /// <summary>The answer as it came; empty when nothing came.</summary>
    public string RawResult { get; init; } = "";

    public bool Cancelled { get; init; }

    /// <summary>Empty unless the action failed.</summary>
    public string Error { get; init; } = "";

    /// <summary>The answer's members.</summary>
    public IReadOnlyDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>();

    /// <summary>The id of the feed post a share made; empty otherwise.</summary>
    public string PostId { get; init; } = "";
}
