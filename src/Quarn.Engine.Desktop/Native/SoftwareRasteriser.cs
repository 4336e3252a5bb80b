namespace QuarnEngine.Desktop.Native;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) draws with. It starts one per core; every draw wakes them
/// all, and a frame that changed a small region spends most of its time waking and parking them (with 16 threads
/// the ticking money counter cost about 0.2 cores, with 4 about 0.13; a frame drawn whole takes about as long
/// with 4 as with 16). Hardware drivers do not read the setting.
/// </summary>
internal static class SoftwareRasteriser
{
    public const string ThreadsVariable = "LP_NUM_THREADS";
    public const int Threads = 4;

    /// <summary>Sets LP_NUM_THREADS for this process, before the GL context exists, unless it is already set.</summary>
    public static void LimitThreads()
    {
        if (ThreadsFor(NativeEnvironment.Get(ThreadsVariable), Environment.ProcessorCount) is { } threads)
            NativeEnvironment.Set(ThreadsVariable, threads, overwrite: false);
    }

    /// <summary>The value to set given the one the process has and its cores, or null to keep what the user chose.</summary>
    public static string? ThreadsFor(string? current, int cores) =>
        string.IsNullOrWhiteSpace(current) ? Math.Clamp(cores, 1, Threads).ToString(System.Globalization.CultureInfo.InvariantCulture) : null;
}
