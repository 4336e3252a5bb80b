using System.Diagnostics;

namespace QuarnEngine.Hosting;

/// <summary>
/// The real-time loop of every host: runs a frame, hands it the real seconds since the previous one, then waits
/// until the next frame is due at <see cref="Application.TargetFrameRate"/>. A host that falls behind starts afresh
/// instead of rushing to catch up. 0 or less frames per second runs frames back to back (a window then waits for
/// the display's vertical sync). The loop ends when the host quits or the token is cancelled; the quit path runs
/// at the end either way.
/// </summary>
public sealed class FramePacer
{
    /// <summary>How long a host that ran no frame (a minimised window) waits before it looks again.</summary>
    public static readonly TimeSpan IdleWait = TimeSpan.FromMilliseconds(50);

    private readonly Func<double> clock;

    /// <summary>A pacer on the real clock.</summary>
    public FramePacer()
        : this(Stopwatch.StartNew())
    {
    }

    /// <summary>A pacer on <paramref name="seconds"/>, a clock of real seconds that only moves forward (tests pass their own).</summary>
    public FramePacer(Func<double> seconds) => clock = seconds ?? throw new ArgumentNullException(nameof(seconds));

    private FramePacer(Stopwatch watch) => clock = () => watch.Elapsed.TotalSeconds;

    /// <summary>
    /// Runs until <paramref name="hasQuit"/> holds or <paramref name="stop"/> is cancelled, then calls
    /// <paramref name="quit"/>. <paramref name="runFrame"/> runs one frame of the given seconds and answers whether it
    /// ran (false while minimised); <paramref name="wait"/> blocks for at most the given time (it may end early
    /// when work arrives); <paramref name="targetFrameRate"/> is read before every frame.
    /// </summary>
    public void Run(Func<float, bool> runFrame, Func<bool> hasQuit, Action quit, Action<TimeSpan> wait, Func<int> targetFrameRate, CancellationToken stop = default)
    {
        ArgumentNullException.ThrowIfNull(runFrame);
        ArgumentNullException.ThrowIfNull(hasQuit);
        ArgumentNullException.ThrowIfNull(quit);
        ArgumentNullException.ThrowIfNull(wait);
        ArgumentNullException.ThrowIfNull(targetFrameRate);
        double last = clock(), next = last;
        while (!hasQuit())
        {
            if (stop.IsCancellationRequested)
                break;
            double now = clock();
            float dt = (float)Math.Max(0, now - last);
            last = now;
            int fps = targetFrameRate();
            if (!runFrame(dt))
            {
                if (!hasQuit())
                    wait(IdleWait);
                next = clock();
                continue;
            }
            if (fps <= 0)
                continue;
            next += 1.0 / fps;
            double after = clock();
            if (next < after)
                next = after; // fell behind: start afresh rather than rush to catch up
            else
                wait(TimeSpan.FromSeconds(next - after));
        }
        quit();
    }
}
