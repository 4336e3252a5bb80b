using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace QuarnTesting;

/// <summary>
/// Starts a program of the solution as a child process, as a user would run it: a .dll through the same dotnet
/// host as this test (or an apphost as it is), with its output lines collected from both streams; it can be sent
/// SIGINT or SIGTERM, killed at once, or killed or signalled when it prints a given line; its standard input can be
/// held open and written to; a run that outlives its limit is killed and ends with exit code -1.
/// </summary>
public sealed class ChildProgram : IDisposable
{
    public const string SIGTERM = "TERM";
    public const string SIGINT = "INT";

    private const string XvfbRun = "/usr/bin/xvfb-run";

    private readonly Process process;
    private readonly List<string> lines = [];
    private readonly List<string> outputLines = [];
    private readonly List<string> errorLines = [];
    private readonly ManualResetEventSlim arrived = new();
    private readonly Lock gate = new();
    private readonly List<(string Text, Action Act)> triggers = [];
    private bool killed;

    private ChildProgram(Process process) => this.process = process;

    /// <summary>The dotnet host running this test, so a child runs on the same runtime; "dotnet" when it cannot be found.</summary>
    public static string DotnetHost
    {
        get
        {
            if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } given && File.Exists(given))
                return given;
            var runtimeFolder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
            string name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
            var host = Path.GetFullPath(Path.Combine(runtimeFolder, "..", "..", "..", name));
            return File.Exists(host) ? host : name;
        }
    }

    /// <summary>A program of the solution built beside the tests, by its name ("Quarn.App").</summary>
    public static string BesideTests(string name) => Path.Combine(AppContext.BaseDirectory, name + ".dll");

    /// <summary>Whether a window can be opened: a display, or a virtual one through xvfb-run.</summary>
    public static bool CanOpenWindow => HasDisplay || File.Exists(XvfbRun);

    /// <summary>Skips the test, with the one reason, where no window can be opened for a child.</summary>
    public static void SkipUnlessWindow()
    {
        if (!CanOpenWindow)
            Xunit.Assert.Skip(GameDriver.SkipReason("no display and no xvfb-run"));
    }

    private static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// The child's standard input, held open until the child is disposed, when it was started with
    /// <c>input: true</c>; otherwise the child reads this process's own.
    /// </summary>
    public TextWriter Input => process.StartInfo.RedirectStandardInput
        ? process.StandardInput
        : throw new InvalidOperationException("the child was started without input: true");

    /// <summary>The lines printed so far on standard output alone, in order.</summary>
    public IReadOnlyList<string> OutputLines
    {
        get
        {
            lock (gate)
                return [.. outputLines];
        }
    }

    /// <summary>The lines printed so far on standard error alone, in order.</summary>
    public IReadOnlyList<string> ErrorLines
    {
        get
        {
            lock (gate)
                return [.. errorLines];
        }
    }

    /// <summary>Whether the child has ended.</summary>
    public bool HasExited => process.HasExited;

    /// <summary>The process id.</summary>
    public int Id => process.Id;

    /// <summary>The lines printed so far, both streams in the order they arrived.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
                return [.. lines];
        }
    }

    /// <summary>
    /// Starts <paramref name="program"/> (a .dll through the dotnet host, anything else as it is) with
    /// <paramref name="args"/>; <paramref name="environment"/> sets (or, with null, removes) variables of the child's
    /// environment. <paramref name="windowed"/> runs it under xvfb-run when there is no display. The child's sound
    /// goes to OpenAL Soft's null driver (unless <paramref name="environment"/> names another). With
    /// <paramref name="input"/>, its standard input is a pipe of its own (<see cref="Input"/>), open until the child
    /// is disposed, so a child that waits on a line of input waits until it is killed or told.
    /// </summary>
    public static ChildProgram Start(string program, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null,
        bool windowed = false, string? defaultSignal = null, bool input = false)
    {
        ArgumentNullException.ThrowIfNull(program);
        ArgumentNullException.ThrowIfNull(args);
        bool virtualDisplay = windowed && !HasDisplay;
        bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(virtualDisplay ? XvfbRun : dll ? DotnetHost : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = input,
            UseShellExecute = false,
        };
        if (virtualDisplay)
        {
            info.ArgumentList.Add("-a");
            info.ArgumentList.Add(dll ? DotnetHost : program);
        }
        if (dll)
            info.ArgumentList.Add(program);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        // a test run started in the background by a shell ignores SIGINT, and the child would inherit that
        if (defaultSignal != null && IgnoredHere(defaultSignal) && CanRestoreDefault)
            RestoreDefault(info, defaultSignal);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
        var child = new ChildProgram(new Process { StartInfo = info });
        child.process.OutputDataReceived += (_, e) => child.Received(e.Data, output: true);
        child.process.ErrorDataReceived += (_, e) => child.Received(e.Data, output: false);
        if (!child.process.Start())
            throw new InvalidOperationException($"could not start {info.FileName}");
        child.process.BeginOutputReadLine();
        child.process.BeginErrorReadLine();
        return child;
    }

    /// <summary>Kills the child (SIGKILL: none of its handlers run) at the first line holding <paramref name="text"/>.</summary>
    public void KillOn(string text) => On(text, Kill);

    /// <summary>Sends <paramref name="signal"/> once at the first line holding <paramref name="text"/>.</summary>
    public void SignalOn(string text, string signal = SIGTERM) => On(text, () => Signal(signal));

    /// <summary>Kills the child at once, with no quit path; the run then ends with exit code -1.</summary>
    public void Kill()
    {
        killed = true;
        try
        {
            process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // already gone
        }
    }

    /// <summary>Sends a POSIX signal through kill(1), which <see cref="Process"/> cannot; true when it was sent.</summary>
    public bool Signal(string signal) => Signal(process.Id, signal);

    /// <summary>Sends a POSIX signal to any process through kill(1).</summary>
    public static bool Signal(int pid, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)]) { UseShellExecute = false });
        kill!.WaitForExit(TimeSpan.FromSeconds(10));
        return kill.HasExited && kill.ExitCode == 0;
    }

    /// <summary>Waits until a line holding <paramref name="text"/> was printed; false when the child ended first or the time ran out.</summary>
    public async Task<bool> WaitForLineAsync(string text, double seconds = 60)
    {
        var limit = DateTimeOffset.UtcNow.AddSeconds(seconds);
        while (DateTimeOffset.UtcNow < limit)
        {
            if (Printed(text))
                return true;
            if (process.HasExited)
                return Ended(text);
            // no context captured: a test on a world's thread may be blocking on this
            await Task.Delay(20).ConfigureAwait(false);
        }
        return false;
    }

    /// <summary>
    /// <see cref="WaitForLineAsync"/> for a test that must not leave its thread (a world's thread, whose context the
    /// game owns): blocks until a line holding <paramref name="text"/> was printed; false when the child ended
    /// first or the time ran out.
    /// </summary>
    public bool WaitForLine(string text, double seconds = 60)
    {
        var limit = DateTimeOffset.UtcNow.AddSeconds(seconds);
        while (DateTimeOffset.UtcNow < limit)
        {
            arrived.Reset();
            if (Printed(text))
                return true;
            if (process.HasExited)
                return Ended(text);
            // woken by the next line; the slice bounds a line that came between the look and the reset
            arrived.Wait(TimeSpan.FromMilliseconds(50));
        }
        return false;
    }

    private bool Printed(string text) => Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    // the child has ended: its last lines may still be on their way through the pipes
    private bool Ended(string text)
    {
        process.WaitForExit();
        return Printed(text);
    }

    /// <summary>Waits for the end, at most <paramref name="limitSeconds"/> (then it is killed); the exit code, -1 when killed.</summary>
    public async Task<ChildRun> EndAsync(double limitSeconds = 60)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(limitSeconds));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            Kill();
            await process.WaitForExitAsync(CancellationToken.None);
        }
        return Finished();
    }

    /// <summary><see cref="EndAsync"/> for a test that must not leave its thread.</summary>
    public ChildRun End(double limitSeconds = 60)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
            Kill();
        return Finished();
    }

    private ChildRun Finished()
    {
        // the parameterless wait also drains the redirected streams
        process.WaitForExit();
        var output = new StringBuilder();
        foreach (var line in Lines)
            output.AppendLine(line);
        return new ChildRun(killed ? -1 : process.ExitCode, output.ToString()) { OutputLines = OutputLines, ErrorLines = ErrorLines };
    }

    /// <summary>Starts <paramref name="program"/> and waits for its end; see <see cref="Start"/> and <see cref="EndAsync"/>.</summary>
    public static async Task<ChildRun> RunAsync(string program, IEnumerable<string> args, double limitSeconds = 60,
        IReadOnlyDictionary<string, string?>? environment = null, bool windowed = false, Action<ChildProgram>? prepare = null,
        string? defaultSignal = null)
    {
        using var child = Start(program, args, environment, windowed, defaultSignal);
        prepare?.Invoke(child);
        return await child.EndAsync(limitSeconds);
    }

    private static readonly Lazy<bool> canRestore = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", ["--default-signal=INT,TERM", "true"]) { UseShellExecute = false, RedirectStandardError = true });
            probe!.WaitForExit(TimeSpan.FromSeconds(10));
            return probe.HasExited && probe.ExitCode == 0;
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
        if (line == null || !ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong mask))
            return false;
        return (mask & (1UL << (number - 1))) != 0;
    }

    /// <summary>Whether a child can be started with the default disposition of a signal ignored here (GNU env's --default-signal).</summary>
    public static bool CanRestoreDefault => canRestore.Value;

    // the child's program run through env, which gives it the signal's default disposition back
    private static void RestoreDefault(ProcessStartInfo info, string signal)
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

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
            // gone when disposed, so that its caller can remove the files it held
            process.WaitForExit(TimeSpan.FromSeconds(10));
        }
        if (process.StartInfo.RedirectStandardInput)
        {
            try
            {
                process.StandardInput.Dispose();
            }
            catch (IOException)
            {
                // the pipe's reader is gone with the child
            }
        }
        process.Dispose();
        arrived.Dispose();
    }

    private void On(string text, Action act)
    {
        lock (gate)
        {
            if (lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
            {
                act();
                return;
            }
            triggers.Add((text, act));
        }
    }

    private void Received(string? line, bool output)
    {
        if (line == null)
            return;
        List<Action>? due = null;
        lock (gate)
        {
            lines.Add(line);
            (output ? outputLines : errorLines).Add(line);
            for (int i = triggers.Count - 1; i >= 0; i--)
            {
                if (!line.Contains(triggers[i].Text, StringComparison.Ordinal))
                    continue;
                (due ??= []).Add(triggers[i].Act);
                triggers.RemoveAt(i);
            }
        }
        foreach (var act in due ?? [])
            act();
        arrived.Set();
    }
}
