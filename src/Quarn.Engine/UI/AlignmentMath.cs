namespace QuarnEngine.UI;

internal static class AlignmentMath
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>1 top, 0.5 middle, 0 bottom (y up).</summary>
    public static float Vertical(this Alignment a) => 1 - (int)a / 3 * 0.5f;
}
