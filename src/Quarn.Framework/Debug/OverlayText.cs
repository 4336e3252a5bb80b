namespace QuarnFramework.Debug;

/// <summary>
/// Turns text formatted into a reused buffer into a string without allocating when the same text was seen
/// before: the overlays' numbers repeat, so after a short while every refresh finds its strings here. Bounded:
/// past <see cref="Capacity"/> distinct texts it starts again. Also says when the texts are due again: a few
/// times a second, as fast as a person reads them; a text that changed every frame would have the screen drawn
/// again every frame.
/// </summary>
internal sealed class OverlayText
{
    public const int Capacity = 4096;

    /// <summary>Real seconds between two refreshes of the overlays' texts.</summary>
    public const double RefreshSeconds = 0.25;

    private double refreshedAt = double.NaN;

    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> lookup;

    public OverlayText() => lookup = seen.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A scratch buffer to format into; the caller hands back what it wrote to <see cref="Intern"/>.</summary>
    public char[] Buffer { get; } = new char[512];

    public int Count => seen.Count;

    public string Intern(ReadOnlySpan<char> text)
    {
        if (lookup.TryGetValue(text, out var known))
            return known;
        if (seen.Count >= Capacity)
            seen.Clear();
        var made = new string(text);
        seen.Add(made);
        return made;
    }

    /// <summary>True when the texts were never made or were made <see cref="RefreshSeconds"/> or more before <paramref name="now"/>.</summary>
    public bool IsDue(double now) => !(now - refreshedAt < RefreshSeconds) || now < refreshedAt;

    /// <summary>The texts were made at <paramref name="now"/>.</summary>
    public void Refreshed(double now) => refreshedAt = now;

    /// <summary>The texts are made again at the next refresh, whenever the last was.</summary>
    public void Expire() => refreshedAt = double.NaN;

    public void Reset()
    {
        seen.Clear();
        Expire();
    }
}
