using System.Globalization;
using System.Diagnostics;
using QuarnEngine.Desktop.Rendering;

namespace QuarnBenchmarks;

/// <summary>
/// The game screen with its money ticking against the same screen with the money still: the ready game paced at
/// 60 frames a second, rounds of each case alternating in one process. Ticking earns 600 a second, so the money
/// text ("1,010", "1,020", ...) changes in every frame; still, the rate is 0. The ticking screen runs four ways:
/// its region drawn and only that region copied to the window through the back buffer (GLX_MESA_copy_sub_buffer:
/// the host as it is, on an X window), the same region read back and put on the window, its region drawn and the
/// whole frame shown on the window, and every changed frame drawn whole. Reports the
/// frames run per second of wall time, the main thread's time per frame (in a release build) (mean and worst), the
/// share of frames drawn, the main thread's bytes allocated per frame and the whole process's CPU (median of the
/// rounds, with their range).
/// Run with <c>xvfb-run -a dotnet run -c Release --project bench/Quarn.Benchmarks -- --money</c>.
/// </summary>
public static class MoneyTickCost
{
    private const int FramesPerRound = 600, Rounds = 5;
    private const double TickingRate = 600;
    private static readonly double FrameSeconds = 1.0 / 60;

    public static void Run()
    {
        // a release build: the development build's debug menu formats its inspectors every frame, which is its own cost
        using var game = new ReadyGame("--release");
        var progress = game.Main.serviceLocator!.userData.progress;
        var way = game.Host.RegionWay;
        (bool Ticking, bool Partial, RegionPresent Shown)[] cases =
        [
            (false, true, way), (true, false, RegionPresent.Whole), (true, true, RegionPresent.Whole),
            (true, true, RegionPresent.WindowImage), (true, true, RegionPresent.BackBufferCopy),
        ];
        // a way this display does not offer is left out
        cases = [.. cases.Where(c => c.Shown == RegionPresent.Whole || Offers(game.Host, c.Shown))];
        var results = cases.ToDictionary(c => c, _ => new List<Round>());
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var c in cases)
            {
                game.Host.PartialRedraw = c.Partial;
                game.Host.PartialPresent = c.Shown != RegionPresent.Whole;
                if (c.Shown != RegionPresent.Whole)
                    game.Host.RegionWay = c.Shown;
                results[c].Add(Measure(game, progress, c.Ticking));
            }
        }
        game.Host.PartialRedraw = true;
        game.Host.PartialPresent = true;
        game.Host.RegionWay = way;
        Console.WriteLine($"# money ticking against still money on the game screen, {Rounds} rounds of {FramesPerRound} frames at 60 fps, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {IdleCostLoad.Read()}");
        Console.WriteLine($"# this window shows a changed region by {way}");
        Console.WriteLine("| case | frames per second | main thread per frame | worst frame | frames drawn | main-thread bytes per frame | process CPU (cores) |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var c in cases)
        {
            var r = results[c];
            string name = !c.Ticking ? "money still (baseline)"
                : c.Shown == RegionPresent.BackBufferCopy ? $"money ticking ({TickingRate:0} a second, new text every frame), its region drawn and copied to the window through the back buffer"
                : c.Shown == RegionPresent.WindowImage ? "money ticking, its region drawn, read back and put on the window"
                : c.Partial ? "money ticking, its region drawn, the whole frame shown"
                : "money ticking, every changed frame drawn whole";
            var cores = r.Select(x => x.Cores).Order().ToArray();
            Console.WriteLine($"| {name} | {r.Average(x => x.Fps):0.0} | " +
                $"{r.Average(x => x.FrameMs):0.000} ms | {r.Max(x => x.WorstMs):0.0} ms | {r.Average(x => x.DrawnShare):P0} | {r.Average(x => x.BytesPerFrame):0} " +
                $"(rounds {string.Join(", ", r.Select(x => x.BytesPerFrame.ToString("0", CultureInfo.InvariantCulture)))}) | {cores[cores.Length / 2]:0.000} ({cores[0]:0.000}–{cores[^1]:0.000}) |");
        }
    }

    private static bool Offers(QuarnEngine.Desktop.DesktopHost host, RegionPresent shown)
    {
        var was = host.RegionWay;
        try
        {
            host.RegionWay = shown;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        finally
        {
            host.RegionWay = was;
        }
    }

    private static Round Measure(ReadyGame game, Game.UserProgress progress, bool ticking)
    {
        var host = game.Host;
        progress.moneyPerSec = ticking ? TickingRate : 0;
        progress.currentMoney = 1000;
        // one frame to take the rate in, outside the round
        host.RunOneFrame((float)FrameSeconds);
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuStart = process.TotalProcessorTime;
        long drawnStart = host.FramesDrawn;
        long bytes = 0;
        var pacing = new FramePacing(FrameSeconds);
        double work = 0, worst = 0;
        for (int i = 0; i < FramesPerRound; i++)
        {
            long start = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            host.RunOneFrame((float)FrameSeconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            work += ms;
            worst = Math.Max(worst, ms);
            pacing.WaitForNextFrame();
        }
        double seconds = pacing.ElapsedSeconds;
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpuStart).TotalSeconds;
        return new Round(FramesPerRound / seconds, work / FramesPerRound, worst, (host.FramesDrawn - drawnStart) / (double)FramesPerRound,
            bytes / (double)FramesPerRound, cpu / seconds);
    }

    private readonly record struct Round(double Fps, double FrameMs, double WorstMs, double DrawnShare, double BytesPerFrame, double Cores);
}
