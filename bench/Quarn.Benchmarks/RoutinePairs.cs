using System.Diagnostics;
using System.Globalization;

namespace QuarnBenchmarks;

/// <summary>
/// The routine cases of <see cref="RoutineBenchmarks"/> timed against their baseline in the same process:
/// BenchmarkDotNet runs each case in a process of its own, and on this machine a process's speed moves by a tenth
/// or more from one launch to the next, so a ratio of two processes carries that spread. Here a launch holds the
/// baseline and one routine case, timed in turn (the order turning from round to round) after a warm-up long enough
/// for the runtime's tiered compilation to settle, and the ratio of a round is taken against the baseline of the
/// same round. One case a launch, as in BenchmarkDotNet: both routine cases run the same pass, whose compiled form
/// follows the profile of what it ran first. Several launches of each show how much the ratio moves between
/// processes. Run with <c>dotnet run -c Release --project bench/Quarn.Benchmarks -- --routines</c>.
/// </summary>
public static class RoutinePairs
{
    private const int Launches = 5, Rounds = 41, CallsPerRound = 200;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);
    private static readonly string[] Cases = ["stepping", "waiting"];

    /// <summary>Starts the launches one after the other, alternating the cases, and prints their table.</summary>
    public static void Run()
    {
        Console.WriteLine($"# routines against plain callbacks, same-process pairs: {Launches} launches a case, {Rounds} rounds of {CallsPerRound} calls a case after {WarmUp.TotalSeconds:0} s of warm-up, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
        Console.WriteLine("| case | launch | baseline (median) | case (median) | ratio (median of rounds, quartiles) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        var ratios = Cases.ToDictionary(c => c, _ => new List<double>());
        var rows = Cases.ToDictionary(c => c, _ => new List<string>());
        for (int launch = 1; launch <= Launches; launch++)
        {
            foreach (string name in Cases)
            {
                string? line = Launch(name);
                if (line == null)
                    continue;
                ratios[name].Add(double.Parse(line.Split('|', StringSplitOptions.TrimEntries)[3].Split(' ')[0], CultureInfo.InvariantCulture));
                rows[name].Add($"| {name} | {launch} {line}");
            }
        }
        foreach (string name in Cases)
        {
            rows[name].ForEach(Console.WriteLine);
            var r = ratios[name];
            if (r.Count > 0)
                Console.WriteLine($"| {name} | all launches | | | **{Median(r):0.00}** (launches {r.Min():0.00}–{r.Max():0.00}) |");
        }
    }

    // one launch in a process of its own; its table row, or null (with a line saying why) when it failed
    private static string? Launch(string name)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        // a launch through the dotnet host names the program's file first
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            start.ArgumentList.Add(typeof(RoutinePairs).Assembly.Location);
        start.ArgumentList.Add("--routines-launch");
        start.ArgumentList.Add(name);
        using var child = Process.Start(start)!;
        string line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        if (child.ExitCode == 0 && line.StartsWith('|'))
            return line;
        Console.WriteLine($"{name} launch failed (exit {child.ExitCode}): {line}");
        return null;
    }

    /// <summary>One launch of one case ("stepping" or "waiting"): warms up, times the rounds and prints its row.</summary>
    public static int RunLaunch(string name)
    {
        var cases = new RoutineBenchmarks();
        cases.Setup();
        Action? routines = name switch
        {
            "stepping" => cases.RoutinesStepping,
            "waiting" => cases.RoutinesWaiting,
            _ => null,
        };
        if (routines == null)
        {
            Console.Error.WriteLine($"unknown case '{name}': stepping or waiting");
            return 2;
        }
        Action[] run = [cases.PlainCallbacks, routines];
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp)
        {
            foreach (var c in run)
                Time(c);
        }
        var baseline = new List<double>();
        var measured = new List<double>();
        var ratios = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            double b, m;
            if (round % 2 == 0)
            {
                b = Time(run[0]);
                m = Time(run[1]);
            }
            else
            {
                m = Time(run[1]);
                b = Time(run[0]);
            }
            baseline.Add(b);
            measured.Add(m);
            ratios.Add(m / b);
        }
        cases.Cleanup();
        var sorted = ratios.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {Median(baseline):0.00} µs | {Median(measured):0.00} µs | {Median(sorted):0.00} ({sorted[sorted.Count / 4]:0.00}–{sorted[sorted.Count * 3 / 4]:0.00}) |"));
        return 0;
    }

    /// <summary>Microseconds a call, over one round's calls.</summary>
    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < CallsPerRound; i++)
            action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / CallsPerRound;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
