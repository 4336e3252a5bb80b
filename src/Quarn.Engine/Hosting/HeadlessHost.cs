using System.Diagnostics;
using Quarn.Engine.Rendering;

namespace Quarn.Engine.Hosting;

/// <summary>
/// Runs a <see cref="World"/> without a window. Tests step its game clock frame by frame while real I/O
/// (loopback HTTP, files) completes on other threads and comes back through the main-thread dispatcher.
/// The thread that creates the host is its main thread.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly string? ownedDataDirectory;
    private bool disposed;

    /// <summary>Creates the host and its world, which becomes the current one.</summary>
    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        var data = options.DataDirectory;
        if (data == null)
        {
            data = Path.Combine(Path.GetTempPath(), "quarn-headless-" + Guid.NewGuid().ToString("N"));
            ownedDataDirectory = data;
        }
        AppPaths.PersistentData = data;
        var clock = options.DeviceClock ?? new ManualDeviceClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        World = new World(clock);
        Screen.Set(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        SynchronizationContext.SetSynchronizationContext(World.Dispatcher);
        Quarn.Engine.Input.Install(World);
        UI.UiSystem.Install(World);
        Input = new HeadlessInput(this);
        if (options.FontDirectory != null)
            Fonts.LoadFamily(options.FontDirectory);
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
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="timeoutSeconds"/> of game time pass.
    /// A frame in which nothing was posted to the main thread waits a little real time for outside work, so that
    /// loopback I/O finishes within the game-time budget. Returns whether the condition held.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds = 10, int fps = 60)
    {
        ArgumentNullException.ThrowIfNull(condition);
        float dt = 1f / fps;
        double end = Time.Now + timeoutSeconds;
        while (!condition())
        {
            if (HasQuit || Time.Now >= end)
                return condition();
            if (World.Dispatcher.Pending == 0)
                World.Dispatcher.WaitForWork(TimeSpan.FromMilliseconds(4));
            StepFrame(dt);
        }
        return true;
    }

    /// <summary>
    /// Runs in real time at <see cref="Application.TargetFrameRate"/> until quit or <paramref name="stop"/>;
    /// the quit path runs at the end either way.
    /// </summary>
    public void RunRealTime(CancellationToken stop = default)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!HasQuit)
        {
            if (stop.IsCancellationRequested)
            {
                Quit();
                break;
            }
            double now = clock.Elapsed.TotalSeconds;
            StepFrame((float)Math.Max(0, now - last));
            last = now;
            int fps = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
            double next = last + 1.0 / fps;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
                World.Dispatcher.WaitForWork(TimeSpan.FromSeconds(wait));
        }
    }

    /// <summary>Sends the app to the background; behaviours get OnPause(true).</summary>
    public void Pause() => World.DispatchPause(true);

    /// <summary>Brings the app back; behaviours get OnPause(false).</summary>
    public void Resume() => World.DispatchPause(false);

    /// <summary>Gives or takes the focus; behaviours get OnFocus.</summary>
    public void SetFocus(bool focused) => World.DispatchFocus(focused);

    /// <summary>Sets the screen size and density.</summary>
    public void SetScreen(int width, int height, float? dpi = null) => Screen.Set(width, height, dpi ?? Screen.Dpi);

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
        if (SynchronizationContext.Current == World.Dispatcher)
            SynchronizationContext.SetSynchronizationContext(null);
        AppPaths.PersistentData = "";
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
