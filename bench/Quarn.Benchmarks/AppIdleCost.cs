using System.Diagnostics;
using System.Globalization;

namespace QuarnBenchmarks;

/// <summary>
/// The idle cost of the app as a person runs it: each case is a new process of the built app in a real window (the
/// display this runs under), pacing its own frames in real time, waited for until the game is ready and then left
/// alone. Measured from /proc: the process's CPU time (every thread) over wall time, and its resident memory at
/// the start and end of the span and its growth. Cases: the development run (the Debug build, debug menu and its
/// overlays on, as <c>dotnet run --project src/Quarn.App</c> starts it), the release run (the Release build with
/// <c>--release</c>) and a bare MonoGame window clearing 60 times a second (the floor for memory). The cases
/// alternate within each round, so that the machine's load falls on all of them alike; figures are medians over
/// the rounds with their range. CPU seconds of a process hold up under other load; wall times would not.
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --idle [seconds] [rounds]</c>
/// after <c>dotnet build src/Quarn.App</c>, <c>dotnet build -c Release src/Quarn.App</c> and
/// <c>dotnet build -c Release bench/BareWindow</c>.
/// </summary>
public static class AppIdleCost
{
    private const string ReadyLine = "Game ready";
    private static readonly TimeSpan ReadyTimeout = TimeSpan.FromSeconds(120);
    // after the ready line: the loading panel's last tweens and the first requests' answers
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan RssEvery = TimeSpan.FromSeconds(10);

    private sealed record Case(string Name, string Program, string[] Args, string? AwaitedLine);

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a (or on a desktop)");
            return 2;
        }
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 60;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 3;
        var root = RepoRoot();
        Case[] cases =
        [
            new("development run (Debug build, debug menu)", Built(root, "src/Quarn.App", "Debug", "Quarn.App.dll"), [], ReadyLine),
            new("release run (Release build, --release)", Built(root, "src/Quarn.App", "Release", "Quarn.App.dll"), ["--release"], ReadyLine),
            new("bare MonoGame window, cleared 60 times a second", Built(root, "bench/BareWindow", "Release", "BareWindow.dll"), ["--stay"], "First frame drawn"),
        ];
        var results = cases.ToDictionary(c => c, _ => new List<Sample>());
        for (int round = 0; round < rounds; round++)
        {
            // the order turns each round, so that no case always follows the same one
            for (int k = 0; k < cases.Length; k++)
            {
                var c = cases[(k + round) % cases.Length];
                var sample = Measure(c, TimeSpan.FromSeconds(seconds));
                results[c].Add(sample);
                Console.Error.WriteLine($"round {round + 1}: {c.Name}: {sample.Cores:0.0000} cores, RSS {sample.RssStartMb:0.0} -> {sample.RssEndMb:0.0} MB");
            }
        }

        Console.WriteLine($"# idle cost of the running app in a real window, {rounds} rounds of {seconds:0} s a case after the ready line and {Settle.TotalSeconds:0} s, " +
            $"{DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
        Console.WriteLine("| case | process CPU (cores), median (range) | RSS at the start | RSS at the end | RSS growth over the span, median (range) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        foreach (var c in cases)
        {
            var r = results[c];
            Console.WriteLine($"| {c.Name} | {Median(r, x => x.Cores):0.000} ({r.Min(x => x.Cores):0.000}–{r.Max(x => x.Cores):0.000}) | " +
                $"{Median(r, x => x.RssStartMb):0.0} MB | {Median(r, x => x.RssEndMb):0.0} MB | " +
                $"{Median(r, x => x.RssEndMb - x.RssStartMb):+0.0;-0.0;0.0} MB ({r.Min(x => x.RssEndMb - x.RssStartMb):+0.0;-0.0;0.0} to {r.Max(x => x.RssEndMb - x.RssStartMb):+0.0;-0.0;0.0}) |");
        }
        var bare = results[cases[2]];
        foreach (var c in cases[..2])
            Console.WriteLine($"- {c.Name}: RSS at the end {Median(results[c], x => x.RssEndMb) / Median(bare, x => x.RssEndMb):0.00}x the bare window's");
        Console.WriteLine("- RSS every 10 s of each span (MB):");
        foreach (var c in cases)
            Console.WriteLine($"  - {c.Name}: {string.Join(" | ", results[c].Select(x => string.Join(" ", x.RssTrace.Select(m => m.ToString("0.0", CultureInfo.InvariantCulture)))))}");
        return 0;
    }

    private sealed record Sample(double Cores, double RssStartMb, double RssEndMb, List<double> RssTrace);

    private static Sample Measure(Case c, TimeSpan span)
    {
        string data = Path.Combine(Path.GetTempPath(), "quarn-idle-app-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(c.Program);
        if (c.AwaitedLine == ReadyLine)
        {
            foreach (var a in (string[])["--data-dir", data, "--DevServer:ConsentArea=false"])
                info.ArgumentList.Add(a);
        }
        foreach (var a in c.Args)
            info.ArgumentList.Add(a);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{c.Program} did not start");
        var ready = new TaskCompletionSource();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && c.AwaitedLine != null && e.Data.Contains(c.AwaitedLine, StringComparison.Ordinal))
                ready.TrySetResult();
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ready.Task.Wait(ReadyTimeout))
                throw new TimeoutException($"{c.Name}: no \"{c.AwaitedLine}\" within {ReadyTimeout.TotalSeconds:0} s");
            Sleep(Settle);
            var wall = Stopwatch.StartNew();
            double cpu0 = CpuSeconds(process.Id), rss0 = RssMb(process.Id);
            var trace = new List<double> { rss0 };
            for (var next = RssEvery; ; next += RssEvery)
            {
                var due = Min(next, span);
                Sleep(due - wall.Elapsed);
                trace.Add(RssMb(process.Id));
                if (due >= span)
                    break;
            }
            double cpu1 = CpuSeconds(process.Id);
            double elapsed = wall.Elapsed.TotalSeconds;
            return new Sample((cpu1 - cpu0) / elapsed, rss0, trace[^1], trace);
        }
        finally
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    // utime and stime of /proc/PID/stat, in clock ticks of 1/100 s
    private static double CpuSeconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
    }

    private static double RssMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        throw new InvalidOperationException($"no VmRSS for process {pid}");
    }

    private static double Median(List<Sample> samples, Func<Sample, double> value)
    {
        var sorted = samples.Select(value).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

#pragma warning disable RS0030 // the measurement leaves the measured process alone for its span
    private static void Sleep(TimeSpan t)
    {
        if (t > TimeSpan.Zero)
            Thread.Sleep(t);
    }
#pragma warning restore RS0030

    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Quarn.slnx) is not above the benchmark");
    }

    private static string Built(string root, string project, string configuration, string program)
    {
        var path = Path.Combine(root, project, "bin", configuration, "net10.0", program);
        if (!File.Exists(path))
            throw new InvalidOperationException($"{path} is not built: dotnet build -c {configuration} {project}");
        return path;
    }
}
