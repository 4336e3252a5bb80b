namespace QuarnEngine.UI;

/// <summary>How far a <see cref="ScrollView"/>'s content may move.</summary>
public enum MovementType
{
    /// <summary>Anywhere.</summary>
    Unrestricted,
    /// <summary>Never so far that the viewport shows space beyond the content.</summary>
    Clamped,
}
