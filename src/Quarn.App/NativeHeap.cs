using System.Runtime.InteropServices;

namespace QuarnApp;

/// <summary>
/// The C allocator's arenas on Linux (glibc). Each thread that allocates while the arenas it knows are taken gets
/// one of its own, up to eight per core, and each keeps the memory it once held: the game's process has some forty
/// threads (Mesa's renderer has one per core), so the arenas were a few megabytes of a ready game's memory for no
/// gain in speed, its threads rarely allocating at once. Limited before the window and its renderer start.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Arenas the process may have; a MALLOC_ARENA_MAX of the environment wins.</summary>
    public const int Arenas = 2;

    // glibc's mallopt parameter number of M_ARENA_MAX
    private const int ArenaMaxParameter = -8;

    /// <summary>True when the allocator took the limit; false elsewhere than glibc, or when the environment sets one.</summary>
    public static bool LimitArenas()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("MALLOC_ARENA_MAX")))
            return false;
        try
        {
            return mallopt(ArenaMaxParameter, Arenas) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc: its allocator has no such arenas to limit
        }
    }

    /// <summary>
    /// Gives the pages the arenas hold free back to the system (glibc's malloc_trim): the arenas keep what their
    /// threads freed, and a process whose threads allocate and free in turns holds more and more of it. True when
    /// memory was given back; false elsewhere than glibc.
    /// </summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        try
        {
            return malloc_trim(0) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int parameter, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
