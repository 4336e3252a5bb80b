namespace QuarnFramework.Debug;

/// <summary>
/// Turns text formatted into a reused buffer into a string without allocating when the same text was seen
/// before: the overlays are drawn every frame and their numbers repeat, so after a short while every frame finds
/// its strings here. Bounded: past <see cref="Capacity"/> distinct texts it starts again.
/// </summary>
internal sealed class OverlayText
{
    public const int Capacity = 4096;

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

    public void Reset() => seen.Clear();
}
