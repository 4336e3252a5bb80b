namespace QuarnEngine.Networking;

/// <summary>
/// What a download must match before it replaces its target: a bounded length, an exact length, a CRC-32 of the
/// whole body, and the longest silence tolerated. A transfer that breaks any of them fails like a network error,
/// and the target keeps the file it had.
/// </summary>
public sealed record FileDownloadCheck
{
    /// <summary>The most bytes accepted; one more ends the transfer at once as a failure. -1: no bound of its own.</summary>
    public long MaxLength { get; init; } = -1;

    /// <summary>
    /// The exact length of the body; more ends the transfer at once, fewer fails at its end. -1: not checked. With
    /// <see cref="MaxLength"/> too, the transfer also stops at that bound, however long the body claims to be.
    /// </summary>
    public long Length { get; init; } = -1;

    /// <summary>The CRC-32 (<see cref="Content.Crc32"/>) the whole body must have; null: not checked.</summary>
    public uint? Crc32 { get; init; }

    /// <summary>
    /// The transfer fails when nothing arrives for this long: neither the answer's headers nor a byte of its body.
    /// Zero: no limit.
    /// </summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.Zero;

    /// <summary>The bound on the body's length: the smaller of the exact length and <see cref="MaxLength"/> that are given; -1 for none.</summary>
    internal long Limit => Length >= 0 && MaxLength >= 0 ? Math.Min(Length, MaxLength) : Length >= 0 ? Length : MaxLength;
}
