using System.Diagnostics;

namespace Quarn.EndToEnd.Tests;

/// <summary>Sends POSIX signals to a child process, which .NET's <see cref="Process"/> cannot: through kill(1).</summary>
internal static class Signals
{
    public const string SIGTERM = "TERM";
    public const string SIGINT = "INT";

    private static readonly Lazy<bool> canRestore = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT,TERM", "true"]) { UseShellExecute = false, RedirectStandardError = true });
            probe!.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    });

    /// <summary>
    /// Whether this process ignores <paramref name="signal"/>, as a shell leaves SIGINT for a job it runs in the
    /// background: a child started from here would inherit that and never hear the signal.
    /// </summary>
    public static bool IgnoredHere(string signal)
    {
        int number = signal switch { SIGINT => 2, SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "INT or TERM") };
        const string status = "/proc/self/status";
        if (!File.Exists(status))
            return false;
        var line = File.ReadLines(status).FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        if (line == null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out ulong mask))
            return false;
        return (mask & (1UL << (number - 1))) != 0;
    }

    /// <summary>Whether a child can be started with the default disposition of a signal ignored here (GNU env's --default-signal).</summary>
    public static bool CanRestoreDefault => canRestore.Value;

    /// <summary>Makes <paramref name="info"/> start its program with <paramref name="signal"/> at its default disposition.</summary>
    public static void RestoreDefault(ProcessStartInfo info, string signal)
    {
        var program = info.FileName;
        var args = info.ArgumentList.ToList();
        info.FileName = "env";
        info.ArgumentList.Clear();
        info.ArgumentList.Add("--default-signal=" + signal);
        info.ArgumentList.Add(program);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
    }

    public static bool Kill(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        kill!.WaitForExit();
        return kill.ExitCode == 0;
    }
}
