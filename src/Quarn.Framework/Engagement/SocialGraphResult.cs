using QuarnEngine;

namespace QuarnFramework.Engagement;

/// <summary>The answer of a graph query.</summary>
public sealed class SocialGraphResult
{
    public string RawResult { get; init; } = "";

    /// <summary>Empty unless the query failed.</summary>
    public string Error { get; init; } = "";

    public IReadOnlyDictionary<string, object> ResultDictionary { get; init; } = new Dictionary<string, object>();

    /// <summary>The picture a picture query answered with.</summary>
    public Texture? Texture { get; init; }
}
