using System.Diagnostics;
using QuarnEngine.Rendering;

namespace QuarnEngine.Hosting;

/// <summary>
/// Runs a <see cref="World"/> without a window. Tests step its game clock frame by frame while real I/O
/// (loopback HTTP, files) completes on other threads and comes back through the main-thread dispatcher.
/// The thread that creates the host is its main thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>Real time an idle frame of <see cref="RunUntil"/> waits for posted work before it steps on.</summary>
    public static readonly TimeSpan IdleFrameWait = TimeSpan.FromMilliseconds(4);

    private readonly string? ownedDataDirectory;
    private readonly TimeSpan realTimeAllowance;
    private bool disposed;

    /// <summary>Creates the host and its world, which becomes the current one.</summary>
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        var data = options.DataDirectory;
        if (data == null)
        {
            data = Path.Combine(Path.GetTempPath(), "headless-" + Guid.NewGuid().ToString("N"));
            ownedDataDirectory = data;
        }
        if (options.RealTimeAllowance < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(options), options.RealTimeAllowance, $"{nameof(options.RealTimeAllowance)} must not be negative");
        realTimeAllowance = options.RealTimeAllowance;
        var clock = options.DeviceClock ?? new ManualDeviceClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        World = new World(options.ToWorldOptions(data, clock));
        SynchronizationContext.SetSynchronizationContext(World.Dispatcher);
        UI.UiSystem.Install(World);
        Input = new HeadlessInput(this);
        // a font folder of the host's own is its world's default, not that of every world of the process
        if (options.FontDirectory != null)
            World.DefaultFont = Fonts.ReadFamily(options.FontDirectory);
        else
            Fonts.EnsureDefault();
    }

    /// <summary>Simulated mouse and keyboard.</summary>
    public HeadlessInput Input { get; }

    /// <summary>The world this host runs.</summary>
    public World World { get; }

    /// <summary>The device clock when it is a manual one (the default), else null.</summary>
    public ManualDeviceClock? ManualClock => World.DeviceClock as ManualDeviceClock;

    /// <summary>True once the quit path ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds.</summary>
    public void StepFrame(float deltaTime = 1f / 60f)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (HasQuit)
            return;
        World.Frame(deltaTime);
        if (World.QuitRequested)
            Quit();
    }

    /// <summary>Runs frames at <paramref name="fps"/> until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(double seconds, int fps = 60)
    {
        if (fps <= 0)
            throw new ArgumentOutOfRangeException(nameof(fps), fps, $"{nameof(fps)} must be positive, got {fps}");
        float dt = 1f / fps;
        long frames = (long)Math.Round(seconds * fps);
        for (long i = 0; i < frames && !HasQuit; i++)
            StepFrame(dt);
    }

    /// <summary>
    /// Runs frames of 1/<paramref name="fps"/> game seconds until <paramref name="condition"/> holds or
    /// <paramref name="timeoutSeconds"/> of game time pass. Outside work (loopback I/O, other threads) gets real time
    /// besides: a frame in which nothing was posted to the main thread waits up to <see cref="IdleFrameWait"/> for
    /// it, and once the game time is used up, frames of no game time go on running what is posted until
    /// <paramref name="realTimeAllowance"/> (null: <see cref="HeadlessHostOptions.RealTimeAllowance"/>) has passed since
    /// the call began, so a slow machine is given time and game time never runs past the budget. Pass
    /// <see cref="TimeSpan.Zero"/> when no outside work is awaited. Returns whether the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10, int fps = 60, TimeSpan? realTimeAllowance = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (fps <= 0)
            throw new ArgumentOutOfRangeException(nameof(fps), fps, $"{nameof(fps)} must be positive, got {fps}");
        var allowance = realTimeAllowance ?? this.realTimeAllowance;
        if (allowance < TimeSpan.Zero)
            throw new ArgumentOutOfRangeException(nameof(realTimeAllowance), allowance, $"{nameof(realTimeAllowance)} must not be negative");
        float dt = 1f / fps;
        double end = World.Clock.Now + timeoutSeconds;
        var started = Stopwatch.StartNew();
        while (!condition())
        {
            if (HasQuit)
                return condition();
            bool gameTimeLeft = World.Clock.Now < end;
            if (!gameTimeLeft && started.Elapsed >= allowance)
                return false;
            if (World.Dispatcher.Pending == 0)
            {
                var wait = gameTimeLeft ? IdleFrameWait : allowance - started.Elapsed;
                if (wait > TimeSpan.Zero && !World.Dispatcher.WaitForWork(wait) && !gameTimeLeft)
                    continue;
            }
            StepFrame(gameTimeLeft ? dt : 0f);
        }
        return true;
    }

    /// <summary>
    /// Runs in real time at <see cref="Application.TargetFrameRate"/> (60 when it is 0 or less) until quit or
    /// <paramref name="stop"/>; the quit path runs at the end either way.
    /// </summary>
    public void RunRealTime(CancellationToken stop = default) =>
        new FramePacer().Run(
            dt =>
            {
                StepFrame(dt);
                return true;
            },
            () => HasQuit,
            Quit,
            wait => World.Dispatcher.WaitForWork(wait),
            () => World.Application.TargetFrameRate > 0 ? World.Application.TargetFrameRate : 60,
            stop);

    /// <summary>Sends the app to the background; behaviours get OnPause(true).</summary>
    public void Pause() => World.DispatchPause(true);

    /// <summary>Brings the app back; behaviours get OnPause(false).</summary>
    public void Resume() => World.DispatchPause(false);

    /// <summary>Gives or takes the focus; behaviours get OnFocus.</summary>
    public void SetFocus(bool focused) => World.DispatchFocus(focused);

    /// <summary>Sets the screen size and density.</summary>
    public void SetScreen(int width, int height, float? dpi = null) => World.Screen.Set(width, height, dpi ?? World.Screen.Dpi);

    /// <summary>Runs the quit path: behaviours get OnQuit, and no frame runs after it.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        HasQuit = true;
        World.DispatchQuit();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        World.Dispose();
        // the thread goes back to the world it ran before, if any
        if (SynchronizationContext.Current == World.Dispatcher)
            SynchronizationContext.SetSynchronizationContext(QuarnEngine.World.Current?.Dispatcher);
        if (ownedDataDirectory != null)
        {
            try
            {
                Directory.Delete(ownedDataDirectory, recursive: true);
            }
            catch (IOException)
            {
                // a file still open elsewhere; the temp folder is cleaned by the system
            }
        }
    }
}
