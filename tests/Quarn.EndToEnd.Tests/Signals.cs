using System.Diagnostics;

namespace QuarnEndToEnd.Tests;

/// <summary>Sends POSIX signals to a child process, which .NET's <see cref="Process"/> cannot: through kill(1).</summary>
internal static class Signals
{
    public const string SIGTERM = "TERM";
    public const string SIGINT = "INT";

    public static bool Kill(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        kill!.WaitForExit();
        return kill.ExitCode == 0;
    }
}
