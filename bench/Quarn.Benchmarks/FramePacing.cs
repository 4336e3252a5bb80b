using System.Diagnostics;

namespace QuarnBenchmarks;

/// <summary>Paces a benchmark's frames as the window host does: it sleeps until half a millisecond before the next frame is due.</summary>
internal sealed class FramePacing(double frameSeconds)
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private double next;

    public double ElapsedSeconds => wall.Elapsed.TotalSeconds;

    /// <summary>Waits for the next frame's time; a frame that fell behind does not make the next ones rush.</summary>
    public void WaitForNextFrame()
    {
        next += frameSeconds;
        double left = next - wall.Elapsed.TotalSeconds;
        if (left > 0.0005)
        {
#pragma warning disable RS0030 // measured under the window host's own pacing, which sleeps to its next frame
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0005));
#pragma warning restore RS0030
        }
        else if (left < 0)
            next = wall.Elapsed.TotalSeconds;
    }
}
