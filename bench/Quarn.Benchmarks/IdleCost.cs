using System.Diagnostics;
using System.Globalization;

namespace QuarnBenchmarks;

/// <summary>
/// The running app's idle cost: the ready game paced at 60 frames a second for a fixed number of frames, measured
/// as the whole process's CPU time (every thread: the main thread, Mesa's rasteriser, the backend, the runtime)
/// over wall time, and the main thread's time per frame. Baseline and candidate alternate in the same process:
/// every frame drawn and presented (the host before kept frames) against the host as it is.
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --idle-host</c>; <see cref="AppIdleCost"/>
/// measures the app itself.
/// </summary>
public static class IdleCost
{
    private const int FramesPerRound = 600, Rounds = 3;
    private static readonly double FrameSeconds = 1.0 / 60;

    public static void Run()
    {
        using var game = new ReadyGame();
        var results = new Dictionary<bool, List<(double Cores, double FrameMs, double DrawnShare)>> { [true] = [], [false] = [] };
        for (int round = 0; round < Rounds; round++)
        {
            foreach (bool forceDraw in (bool[])[true, false])
                results[forceDraw].Add(Measure(game, forceDraw));
        }
        Console.WriteLine($"# idle cost of the ready game, {Rounds} rounds of {FramesPerRound} frames at 60 fps, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
        Console.WriteLine("| case | process CPU (cores) | main thread per frame | frames drawn | CPU ratio |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        double baseline = results[true].Average(r => r.Cores);
        foreach (bool forceDraw in (bool[])[true, false])
        {
            var r = results[forceDraw];
            double cores = r.Average(x => x.Cores);
            Console.WriteLine($"| {(forceDraw ? "every frame drawn and presented (baseline)" : "picture kept when unchanged")} | {cores:0.000} " +
                $"(rounds {string.Join(", ", r.Select(x => x.Cores.ToString("0.000", CultureInfo.InvariantCulture)))}) | {r.Average(x => x.FrameMs):0.000} ms | {r.Average(x => x.DrawnShare):P0} | {cores / baseline:0.00} |");
        }
    }

    private static (double Cores, double FrameMs, double DrawnShare) Measure(ReadyGame game, bool forceDraw)
    {
        var host = game.Host;
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuStart = process.TotalProcessorTime;
        long drawnStart = host.FramesDrawn;
        var pacing = new FramePacing(FrameSeconds);
        double work = 0;
        for (int i = 0; i < FramesPerRound; i++)
        {
            long start = Stopwatch.GetTimestamp();
            if (forceDraw)
                host.Redraw();
            host.RunOneFrame((float)FrameSeconds);
            work += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            pacing.WaitForNextFrame();
        }
        double seconds = pacing.ElapsedSeconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalSeconds;
        return (cpu / seconds, work / FramesPerRound, (host.FramesDrawn - drawnStart) / (double)FramesPerRound);
    }
}
