namespace Game;

/// <summary>What the game clock knows from its last synchronisation, in seconds since the Unix epoch.</summary>
public class TimeSync
{
    /// <summary>The time the server told at the last synchronisation.</summary>
    public long serverTime;

    /// <summary>The device time at that moment.</summary>
    public long localTime;

    /// <summary><see cref="serverTime"/> − <see cref="localTime"/>.</summary>
    public long offsetTime;

    /// <summary>Seconds added on top of the synchronised time (the debug menu's time travel).</summary>
    public long bufferTime;

    /// <summary>Nothing synchronised yet, no buffer.</summary>
    public TimeSync() { }

    /// <summary>Nothing synchronised yet, with a buffer kept from an earlier run.</summary>
    public TimeSync(long bufferTime) => this.bufferTime = bufferTime;
}
