using System.Diagnostics;
using System.Text;

namespace Quarn.EndToEnd.Tests;

/// <summary>What one run of the app printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string Log)
{
    /// <summary>The app's own output folder, where the tests' build puts it with its resources.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Quarn.App.dll");

    /// <summary>A program of the solution built beside the tests, such as "Quarn.Samples.Gallery".</summary>
    public static string ProgramDll(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    private const string XvfbRun = "/usr/bin/xvfb-run";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether a window can be opened: a display, or a virtual one through xvfb-run.</summary>
    public static bool CanOpenWindow => HasDisplay || File.Exists(XvfbRun);

    public bool ReachedReady => Log.Contains("Game ready, clock synchronised", StringComparison.Ordinal);

    /// <summary>
    /// Runs <c>dotnet Quarn.App.dll</c> with <paramref name="args"/> until it ends, at most
    /// <paramref name="limitSeconds"/> (then it is killed and the run counts as failed with exit code -1).
    /// With <paramref name="killOn"/>, the app is killed (SIGKILL, no quit path) as soon as it prints a line holding
    /// that text; the run then also ends with exit code -1. With <paramref name="terminateOn"/>, it is sent SIGTERM
    /// (or <paramref name="signal"/>) once at the first line holding that text, and the run ends as the app ends it.
    /// <paramref name="environment"/> sets (or, with null, removes) variables of the child's environment.
    /// </summary>
    public static async Task<AppRun> StartAsync(IEnumerable<string> args, int limitSeconds = 60, bool windowed = false, string? killOn = null,
        string? terminateOn = null, IReadOnlyDictionary<string, string?>? environment = null, string? program = null, string signal = Signals.SIGTERM)
    {
        bool virtualDisplay = windowed && !HasDisplay;
        var info = new ProcessStartInfo(virtualDisplay ? XvfbRun : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualDisplay)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(program ?? AppDll);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // a test run started in the background by a shell ignores SIGINT, and the app would inherit that
        if (terminateOn != null && Signals.IgnoredHere(signal) && Signals.CanRestoreDefault)
            Signals.RestoreDefault(info, signal);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        var lockObj = new object();
        bool killed = false, terminated = false;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (lockObj)
                output.AppendLine(e.Data);
            if (killOn != null && !killed && e.Data.Contains(killOn, StringComparison.Ordinal))
            {
                killed = true;
                try { process.Kill(); } catch (InvalidOperationException) { } // already gone
            }
            if (terminateOn != null && !terminated && e.Data.Contains(terminateOn, StringComparison.Ordinal))
            {
                terminated = true;
                _ = Signals.Kill(process.Id, signal);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lockObj) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        int exit;
        try
        {
            await process.WaitForExitAsync(limit.Token);
            process.WaitForExit();
            exit = killed ? -1 : process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            exit = -1;
        }
        lock (lockObj)
            return new AppRun(exit, output.ToString());
    }

    /// <summary>Whether the run printed a .NET stack trace (an unhandled exception), which a user should never see.</summary>
    public bool HasStackTrace => Log.Contains("Unhandled exception", StringComparison.Ordinal)
        || Log.Split('\n').Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains(" in ", StringComparison.Ordinal))
        || Log.Split('\n').Any(l => l.StartsWith("   at ", StringComparison.Ordinal));

    /// <summary>The lines printed, without empty ones.</summary>
    public string[] Lines => Log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public int Count(string text)
    {
        int count = 0;
        for (int at = Log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = Log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
