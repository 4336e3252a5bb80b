using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using QuarnDevServer;
using QuarnEngine.Desktop;

namespace QuarnBenchmarks;

/// <summary>
/// From process start to the first drawn frame: the app (<c>--exit-after-first-frame</c>, which logs the line after
/// drawing its first frame and quits through the normal quit path) with its embedded backend and with a backend
/// already running, to its launch frame (the window cleared and shown before the scene exists) and to the scene's
/// first frame, against a bare MonoGame window that clears once and says so. Each measurement is one new
/// process, timed until its line arrives on standard output; its exit is awaited outside the measurement. Needs a
/// display: run under <c>xvfb-run -a</c>, so that every process draws to the same X server.
/// </summary>
[Config(typeof(ProcessConfig))]
public class StartupBenchmarks
{
    private const string FirstFrameLine = "First frame drawn";

    private string dataDir = "";
    private DevServerInstance? server;
    private Process? running;

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("no display: run the start-up benchmarks under xvfb-run -a");
        dataDir = Path.Combine(Path.GetTempPath(), "quarn-startup-bench-" + Guid.NewGuid().ToString("N"));
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = Path.Combine(dataDir, "server") }).GetAwaiter().GetResult();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true, Description = "bare MonoGame window, one frame (ReadyToRun)")]
    public TimeSpan BareWindow() => UntilFirstFrame(Built("bench/BareWindow", "BareWindow.dll"));

    [Benchmark(Description = "app, embedded backend, to its launch frame (ReadyToRun, as built in Release)")]
    public TimeSpan AppLaunchFrame() =>
        Until(DesktopHost.LaunchFrameLine, Built("src/Quarn.App", "Quarn.App.dll"), "--exit-after-first-frame", "--data-dir", Path.Combine(dataDir, "launch"));

    [Benchmark(Description = "app, embedded backend, to the scene's first frame (ReadyToRun, as built in Release)")]
    public TimeSpan AppEmbeddedBackend() =>
        UntilFirstFrame(Built("src/Quarn.App", "Quarn.App.dll"), "--exit-after-first-frame", "--data-dir", Path.Combine(dataDir, "embedded"));

    [Benchmark(Description = "app, backend already running (ReadyToRun, --backend)")]
    public TimeSpan AppGivenBackend() =>
        UntilFirstFrame(Built("src/Quarn.App", "Quarn.App.dll"), "--exit-after-first-frame", "--data-dir", Path.Combine(dataDir, "given"), "--backend", server!.BaseAddress.GetLeftPart(UriPartial.Authority));

    [Benchmark(Description = "bare MonoGame window, one frame (JIT only)")]
    public TimeSpan BareWindowJit() => UntilFirstFrame(Path.Combine(AppContext.BaseDirectory, "BareWindow.dll"));

    [Benchmark(Description = "app, embedded backend (JIT only)")]
    public TimeSpan AppEmbeddedBackendJit() =>
        UntilFirstFrame(Path.Combine(AppContext.BaseDirectory, "Quarn.App.dll"), "--exit-after-first-frame", "--data-dir", Path.Combine(dataDir, "embedded-jit"));

    // the process quits by itself right after its first frame; waiting for that is not part of the start
    [IterationCleanup]
    public void AwaitExit()
    {
        if (running == null)
            return;
        if (!running.WaitForExit(30_000))
            running.Kill(entireProcessTree: true);
        running.Dispose();
        running = null;
    }

    private TimeSpan UntilFirstFrame(string program, params string[] args) => Until(FirstFrameLine, program, args);

    private TimeSpan Until(string awaited, string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var clock = Stopwatch.StartNew();
        running = Process.Start(info)!;
        running.ErrorDataReceived += (_, _) => { };
        running.BeginErrorReadLine();
        for (string? line = running.StandardOutput.ReadLine(); line != null; line = running.StandardOutput.ReadLine())
        {
            if (line.Contains(awaited, StringComparison.Ordinal))
            {
                var elapsed = clock.Elapsed;
                // keep reading so a full pipe never holds the quit path up
                _ = running.StandardOutput.ReadToEndAsync();
                return elapsed;
            }
        }
        running.WaitForExit();
        throw new InvalidOperationException($"{program} ended without drawing a frame (exit code {running.ExitCode})");
    }

    /// <summary>
    /// A program in its own project's Release output, which the Release build precompiles (ReadyToRun); the copies
    /// beside this benchmark are plain IL and show what the JIT alone gives.
    /// </summary>
    private static string Built(string project, string program)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            dir = dir.Parent;
        if (dir == null)
            throw new InvalidOperationException("the repository root (Quarn.slnx) is not above the benchmark");
        var path = Path.Combine(dir.FullName, project, "bin", "Release", "net10.0", program);
        if (!File.Exists(path))
            throw new InvalidOperationException($"{path} is not built: build the benchmarks with -c Release");
        return path;
    }

    private sealed class ProcessConfig : ManualConfig
    {
        public ProcessConfig() =>
            AddJob(Job.Default
                .WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1)
                .WithWarmupCount(2)
                .WithIterationCount(15)
                .WithToolchain(InProcessEmitToolchain.Instance));
    }
}
