namespace QuarnEngine;

/// <summary>A device clock that moves only when told; for tests and for the debug menu.</summary>
public sealed class ManualDeviceClock : TimeProvider
{
    private readonly Lock gate = new();
    private DateTimeOffset now;
    private readonly TimeZoneInfo zone;

    /// <summary>Starts at <paramref name="start"/> in <paramref name="localZone"/> (UTC by default).</summary>
    public ManualDeviceClock(DateTimeOffset start, TimeZoneInfo? localZone = null)
    {
        now = start.ToUniversalTime();
        zone = localZone ?? TimeZoneInfo.Utc;
    }

    /// <inheritdoc />
    public override DateTimeOffset GetUtcNow()
    {
        lock (gate) return now;
    }

    /// <inheritdoc />
    public override TimeZoneInfo LocalTimeZone => zone;

    /// <summary>Moves the clock forward (or back, with a negative span).</summary>
    public void Advance(TimeSpan by)
    {
        lock (gate) now += by;
    }

    /// <summary>Sets the clock.</summary>
    public void Set(DateTimeOffset value)
    {
        lock (gate) now = value.ToUniversalTime();
    }
}
