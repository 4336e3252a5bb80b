namespace QuarnEngine.Desktop.Rendering;

/// <summary>Text by value, font face by reference, size exactly: the key of a measured run.</summary>
internal sealed class StretchKeyComparer : IEqualityComparer<(string Text, FontAsset Font, float Size)>
{
    public static StretchKeyComparer Instance { get; } = new();

    public bool Equals((string Text, FontAsset Font, float Size) a, (string Text, FontAsset Font, float Size) b) =>
        ReferenceEquals(a.Font, b.Font) && a.Size.Equals(b.Size) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    public int GetHashCode((string Text, FontAsset Font, float Size) key) =>
        HashCode.Combine(string.GetHashCode(key.Text, StringComparison.Ordinal), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(key.Font), key.Size);
}
