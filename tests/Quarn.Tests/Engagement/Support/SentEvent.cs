namespace QuarnTests.Engagement.Support;

/// <summary>One event as a channel received it: the channel, the name and the parameters in their order.</summary>
public sealed record SentEvent(string Channel, string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters, float? Value = null)
{
    public string? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;

    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}
