using System.Diagnostics;
using System.Globalization;

namespace Quarn.Benchmarks;

/// <summary>
/// The cases of <see cref="RoutineBenchmarks"/> timed against their baseline in the same process: BenchmarkDotNet
/// runs each case in a process of its own, and on this machine a process's speed moves by a tenth or more from one
/// launch to the next, so a ratio of two processes carries that spread. Here each round times every case in turn
/// (the order turning from round to round) after a warm-up long enough for the runtime's tiered compilation to
/// settle, and the ratio of a round is taken against the baseline of the same round. Several launches, each its own
/// process, show how much the ratio itself moves between processes.
/// Run with <c>dotnet run -c Release --project bench/Quarn.Benchmarks -- --routines</c>.
/// </summary>
public static class RoutinePairs
{
    private const int Launches = 5, Rounds = 41, CallsPerRound = 200;
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(4);

    /// <summary>Starts the launches one after the other and prints their table.</summary>
    public static void Run()
    {
        Console.WriteLine($"# routines against plain callbacks, same-process pairs: {Launches} launches, {Rounds} rounds of {CallsPerRound} calls a case after {WarmUp.TotalSeconds:0} s of warm-up, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
        Console.WriteLine("| launch | baseline (median) | stepping (median) | stepping ratio (median of rounds, quartiles) | waiting (median) | waiting ratio (median of rounds, quartiles) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|");
        var stepping = new List<double>();
        var waiting = new List<double>();
        for (int launch = 1; launch <= Launches; launch++)
        {
            var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
            // a launch through the dotnet host names the program's file first
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
                start.ArgumentList.Add(typeof(RoutinePairs).Assembly.Location);
            start.ArgumentList.Add("--routines-launch");
            using var child = Process.Start(start)!;
            string line = child.StandardOutput.ReadToEnd().Trim();
            child.WaitForExit();
            if (child.ExitCode != 0 || !line.StartsWith('|'))
            {
                Console.WriteLine($"launch {launch} failed (exit {child.ExitCode}): {line}");
                continue;
            }
            var cells = line.Split('|', StringSplitOptions.TrimEntries);
            stepping.Add(double.Parse(cells[3].Split(' ')[0], CultureInfo.InvariantCulture));
            waiting.Add(double.Parse(cells[5].Split(' ')[0], CultureInfo.InvariantCulture));
            Console.WriteLine($"| {launch} {line}");
        }
        if (stepping.Count > 0)
            Console.WriteLine($"| all launches | | | {Median(stepping):0.00} (range {stepping.Min():0.00}–{stepping.Max():0.00}) | | {Median(waiting):0.00} (range {waiting.Min():0.00}–{waiting.Max():0.00}) |");
    }

    /// <summary>One launch: warms up, times the rounds and prints its row of the table.</summary>
    public static void RunLaunch()
    {
        var cases = new RoutineBenchmarks();
        cases.Setup();
        Action[] run = [cases.PlainCallbacks, cases.RoutinesStepping, cases.RoutinesWaiting];
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed < WarmUp)
        {
            foreach (var c in run)
                Time(c);
        }
        var times = new List<double>[run.Length];
        for (int c = 0; c < run.Length; c++)
            times[c] = [];
        var ratios = new[] { new List<double>(), new List<double>() };
        for (int round = 0; round < Rounds; round++)
        {
            var t = new double[run.Length];
            for (int k = 0; k < run.Length; k++)
            {
                int c = (round + k) % run.Length;
                t[c] = Time(run[c]);
            }
            for (int c = 0; c < run.Length; c++)
                times[c].Add(t[c]);
            ratios[0].Add(t[1] / t[0]);
            ratios[1].Add(t[2] / t[0]);
        }
        cases.Cleanup();
        Console.WriteLine($"| {Median(times[0]):0.00} µs | {Median(times[1]):0.00} µs | {Summary(ratios[0])} | {Median(times[2]):0.00} µs | {Summary(ratios[1])} |");
    }

    /// <summary>Microseconds a call, over one round's calls.</summary>
    private static double Time(Action action)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < CallsPerRound; i++)
            action();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / CallsPerRound;
    }

    private static string Summary(List<double> values)
    {
        var sorted = values.Order().ToList();
        return string.Create(CultureInfo.InvariantCulture, $"{Median(sorted):0.00} ({sorted[sorted.Count / 4]:0.00}–{sorted[sorted.Count * 3 / 4]:0.00})");
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
