namespace QuarnEngine;

/// <summary>The device's wall clock. Tests replace it through the host; nothing else reads the system time.</summary>
public static class DeviceClock
{
    /// <summary>The clock in use: the running world's, else the system's.</summary>
    public static TimeProvider Provider => World.Current?.DeviceClock ?? TimeProvider.System;

    /// <summary>The device's current time in UTC.</summary>
    public static DateTimeOffset UtcNow => Provider.GetUtcNow();

    /// <summary>The device's current local time.</summary>
    public static DateTimeOffset LocalNow => Provider.GetLocalNow();
}
