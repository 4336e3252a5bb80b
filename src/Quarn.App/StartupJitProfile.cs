using System.Runtime;

namespace QuarnApp;

/// <summary>
/// The runtime's start-up profile (multi-core JIT) in the data folder: a run records which methods it compiled,
/// and the next run compiles them on a spare core ahead of the main thread. Most of what the first frame still
/// compiles after ReadyToRun (generic code of the framework over the app's own value types, async state machines)
/// then arrives precompiled when the main thread calls it. The file is written when the process ends and is only
/// a cache: a missing, stale or damaged one costs nothing but the gain.
/// </summary>
internal static class StartupJitProfile
{
    public const string FileName = "startup.jitprofile";

    /// <summary>
    /// Starts recording, and replaying what the last run recorded, when <paramref name="dataDir"/> is a folder; false
    /// when it is not (yet). The folder is not made here: its preparation, with its checks and their messages, makes
    /// it, and a first run starts the profile then.
    /// </summary>
    public static bool TryStart(string dataDir)
    {
        if (!Directory.Exists(dataDir))
            return false;
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(FileName);
        return true;
    }
}
