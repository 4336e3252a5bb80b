namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app as a child process on the kit's <see cref="ChildProgram"/>: its own dll, its ready line, and a run that is
/// killed or signalled at a line it prints (with the signal's default disposition given back to it).
/// </summary>
public static class AppRun
{
    /// <summary>The app's own output folder, where the tests' build puts it with its resources.</summary>
    public static string AppDll => ChildProgram.BesideTests("Quarn.App");

    extension(ChildRun run)
    {
        /// <summary>Whether the run reached the ready game.</summary>
        public bool ReachedReady => run.Log.Contains("Game ready, clock synchronised", StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs <c>dotnet Quarn.App.dll</c> (or <paramref name="program"/>) with <paramref name="args"/> until it ends, at
    /// most <paramref name="limitSeconds"/> (then it is killed and the run ends with exit code -1). With
    /// <paramref name="killOn"/>, the app is killed (SIGKILL, no quit path) as soon as it prints a line holding that
    /// text; the run then also ends with exit code -1. With <paramref name="terminateOn"/>, it is sent SIGTERM (or
    /// <paramref name="signal"/>) once at the first line holding that text, and the run ends as the app ends it.
    /// <paramref name="environment"/> sets (or, with null, removes) variables of the child's environment.
    /// </summary>
    public static Task<ChildRun> StartAsync(IEnumerable<string> args, int limitSeconds = 60, bool windowed = false, string? killOn = null,
        string? terminateOn = null, IReadOnlyDictionary<string, string?>? environment = null, string? program = null, string signal = ChildProgram.SIGTERM) =>
        ChildProgram.RunAsync(program ?? AppDll, args, limitSeconds, environment, windowed, child =>
        {
            if (killOn != null)
                child.KillOn(killOn);
            if (terminateOn != null)
                child.SignalOn(terminateOn, signal);
        }, defaultSignal: terminateOn != null ? signal : null);
}
