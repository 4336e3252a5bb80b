using System.Diagnostics;
using System.Globalization;
using QuarnEngine.Desktop;

namespace QuarnBenchmarks;

/// <summary>
/// Start-up in alternating pairs: each pair starts the bare MonoGame window and the app (Release, precompiled, its
/// embedded backend) one after the other, the order turning each pair, and takes the app's times over the bare
/// window's of the same pair, so that the machine's load at that moment falls on both. The app is timed to its
/// launch frame and to the scene's first frame; it keeps its data folder from pair to pair, as a player's device
/// does (so each start replays the start-up profile the one before recorded). A third launch in each pair starts the
/// app on a new data folder: the first start on a new device, with no profile. Medians and quartiles of the pairs.
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --startup-pairs [pairs]</c>
/// after <c>dotnet build -c Release src/Quarn.App</c> and <c>dotnet build -c Release bench/BareWindow</c>.
/// </summary>
public static class StartupPairs
{
    private const string FirstFrameLine = "First frame drawn";

    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run under xvfb-run -a");
            return 2;
        }
        int pairs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 20;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Quarn.slnx")))
            root = root.Parent;
        if (root == null)
            throw new InvalidOperationException("the repository root (Quarn.slnx) is not above the benchmark");
        string bare = Path.Combine(root.FullName, "bench/BareWindow/bin/Release/net10.0/BareWindow.dll");
        string app = Path.Combine(root.FullName, "src/Quarn.App/bin/Release/net10.0/Quarn.App.dll");
        foreach (var path in (string[])[bare, app])
        {
            if (!File.Exists(path))
                throw new InvalidOperationException($"{path} is not built (dotnet build -c Release)");
        }
        string data = Path.Combine(Path.GetTempPath(), "quarn-startup-pairs-" + Guid.NewGuid().ToString("N"));
        string kept = Path.Combine(data, "kept");
        try
        {
            // two unmeasured starts: the kept folder gets its start-up profile, the disk cache its files
            for (int i = 0; i < 2; i++)
            {
                Until(FirstFrameLine, bare);
                Until(FirstFrameLine, app, "--exit-after-first-frame", "--data-dir", kept, "--DevServer:ConsentArea=false");
            }
            var launch = new List<double>();
            var scene = new List<double>();
            var fresh = new List<double>();
            var bareMs = new List<double>();
            for (int p = 0; p < pairs; p++)
            {
                double b, l, s, f;
                string freshDir = Path.Combine(data, "fresh-" + p.ToString(CultureInfo.InvariantCulture));
                if (p % 2 == 0)
                {
                    b = Until(FirstFrameLine, bare)[0];
                    (l, s) = AppTimes(app, kept);
                    f = AppTimes(app, freshDir).Scene;
                }
                else
                {
                    f = AppTimes(app, freshDir).Scene;
                    (l, s) = AppTimes(app, kept);
                    b = Until(FirstFrameLine, bare)[0];
                }
                bareMs.Add(b);
                launch.Add(l / b);
                scene.Add(s / b);
                fresh.Add(f / b);
                Console.Error.WriteLine($"pair {p + 1}: bare {b:0} ms, launch frame {l:0} ms, scene's first frame {s:0} ms, new device {f:0} ms");
            }
            Console.WriteLine($"# start-up in {pairs} alternating pairs, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
            Console.WriteLine("| app, over the bare window of the same pair | median | quartiles | pairs over 1.5x |");
            Console.WriteLine("|---|---:|---:|---:|");
            Row("to its launch frame (data folder kept, start-up profile replayed)", launch);
            Row("to the scene's first frame (data folder kept)", scene);
            Row("to the scene's first frame, first start on a new device (no profile)", fresh);
            Console.WriteLine($"- the bare window itself: median {Quartile(bareMs, 0.5):0} ms (quartiles {Quartile(bareMs, 0.25):0}–{Quartile(bareMs, 0.75):0})");
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }
    }

    private static (double Launch, double Scene) AppTimes(string app, string dataDir)
    {
        var t = Until(FirstFrameLine, app, "--exit-after-first-frame", "--data-dir", dataDir, "--DevServer:ConsentArea=false");
        return (t[1], t[0]);
    }

    private static void Row(string name, List<double> ratios) =>
        Console.WriteLine($"| {name} | {Quartile(ratios, 0.5):0.00}x | {Quartile(ratios, 0.25):0.00}–{Quartile(ratios, 0.75):0.00} | {ratios.Count(r => r > 1.5)} of {ratios.Count} |");

    private static double Quartile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        double at = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(at), hi = (int)Math.Ceiling(at);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
    }

    // milliseconds from the start to the awaited line, and to the launch frame's line (the app's; the bare window
    // has none and gives the same time twice); the process's exit is awaited outside the time
    private static double[] Until(string awaited, string program, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(program);
        foreach (var arg in args)
            info.ArgumentList.Add(arg);
        info.Environment["ALSOFT_DRIVERS"] = "null";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        double launch = double.NaN;
        for (string? line = process.StandardOutput.ReadLine(); line != null; line = process.StandardOutput.ReadLine())
        {
            if (double.IsNaN(launch) && line.Contains(DesktopHost.LaunchFrameLine, StringComparison.Ordinal))
                launch = clock.Elapsed.TotalMilliseconds;
            if (line.Contains(awaited, StringComparison.Ordinal))
            {
                double elapsed = clock.Elapsed.TotalMilliseconds;
                _ = process.StandardOutput.ReadToEndAsync();
                if (!process.WaitForExit(30_000))
                    process.Kill(entireProcessTree: true);
                return [elapsed, double.IsNaN(launch) ? elapsed : launch];
            }
        }
        process.WaitForExit();
        throw new InvalidOperationException($"{program} ended without drawing a frame (exit code {process.ExitCode})");
    }
}
