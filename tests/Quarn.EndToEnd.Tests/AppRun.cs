using System.Diagnostics;
using System.Text;

namespace Quarn.EndToEnd.Tests;

/// <summary>What one run of the app printed and how it ended.</summary>
public sealed record AppRun(int ExitCode, string Log)
{
    /// <summary>The app's own output folder, where the tests' build puts it with its resources.</summary>
    public static string AppDll => Path.Combine(AppContext.BaseDirectory, "Quarn.App.dll");

    private const string XvfbRun = "/usr/bin/xvfb-run";

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Whether a window can be opened: a display, or a virtual one through xvfb-run.</summary>
    public static bool CanOpenWindow => HasDisplay || File.Exists(XvfbRun);

    public bool ReachedReady => Log.Contains("Game ready, clock synchronised", StringComparison.Ordinal);

    /// <summary>
    /// Runs <c>dotnet Quarn.App.dll</c> with <paramref name="args"/> until it ends, at most
    /// <paramref name="limitSeconds"/> (then it is killed and the run counts as failed with exit code -1).
    /// </summary>
    public static async Task<AppRun> StartAsync(IEnumerable<string> args, int limitSeconds = 60, bool windowed = false)
    {
        bool virtualDisplay = windowed && !HasDisplay;
        var info = new ProcessStartInfo(virtualDisplay ? XvfbRun : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (virtualDisplay)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(AppDll);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info)!;
        var output = new StringBuilder();
        var lockObj = new object();
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (lockObj) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lockObj) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        int exit;
        try
        {
            await process.WaitForExitAsync(limit.Token);
            process.WaitForExit();
            exit = process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            exit = -1;
        }
        lock (lockObj)
            return new AppRun(exit, output.ToString());
    }

    public int Count(string text)
    {
        int count = 0;
        for (int at = Log.IndexOf(text, StringComparison.Ordinal); at >= 0; at = Log.IndexOf(text, at + text.Length, StringComparison.Ordinal))
            count++;
        return count;
    }
}
