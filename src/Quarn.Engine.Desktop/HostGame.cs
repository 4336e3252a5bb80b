using System.Reflection;
using Microsoft.Xna.Framework;

namespace QuarnEngine.Desktop;

/// <summary>
/// MonoGame's game object, driven one frame at a time by <see cref="DesktopHost"/>: its update runs the world's
/// frame and its draw shows the frame on the window. MonoGame's own loop is never entered, so the host decides
/// pacing and can step frames in tests.
/// </summary>
internal sealed class HostGame : Game
{
    private readonly Action? pumpEvents;
    private readonly Action? runPostedGraphicsWork;

    public HostGame(int width, int height)
    {
        AdoptCallingThread();
        Graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = Microsoft.Xna.Framework.Graphics.GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        // MonoGame keeps its event pump private to its own loop; it is needed here to step frames one by one
        var platform = typeof(Game).GetField("Platform", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(this);
        var pump = platform?.GetType().GetMethod("SdlRunLoop", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes);
        if (pump != null)
            pumpEvents = pump.CreateDelegate<Action>(platform);
        var threading = typeof(Game).Assembly.GetType("Microsoft.Xna.Framework.Threading")
            ?.GetMethod("Run", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (threading != null)
            runPostedGraphicsWork = threading.CreateDelegate<Action>();
    }

    public GraphicsDeviceManager Graphics { get; }

    /// <summary>
    /// MonoGame takes the first thread that touches it as its graphics thread for the life of the process; a host
    /// started later on another thread (a test runner's) makes its own thread that thread.
    /// </summary>
    private static void AdoptCallingThread()
    {
        var field = typeof(Game).Assembly.GetType("Microsoft.Xna.Framework.Threading")
            ?.GetField("_mainThreadId", BindingFlags.Static | BindingFlags.NonPublic);
        if (field != null && !field.IsInitOnly)
            field.SetValue(null, Environment.CurrentManagedThreadId);
    }

    /// <summary>Runs during MonoGame's update.</summary>
    public Action? OnUpdate { get; set; }

    /// <summary>Runs during MonoGame's draw, before the frame is presented.</summary>
    public Action? OnDraw { get; set; }

    /// <summary>True when MonoGame's event pump was found; otherwise SDL's queue is only pumped.</summary>
    public bool HasEventPump => pumpEvents != null;

    /// <summary>Reads the window's events into MonoGame's state (mouse, keys, size, text).</summary>
    public void PumpEvents()
    {
        if (pumpEvents != null)
            pumpEvents();
        else
        {
            // nobody else reads the queue then: keep it from filling up
            Native.Sdl.PumpEvents();
            Native.Sdl.FlushEvents(0, uint.MaxValue);
        }
    }

    /// <summary>One update, draw and present; the first call also creates the graphics device.</summary>
    public void Step()
    {
        RunOneFrame();
        runPostedGraphicsWork?.Invoke();
    }

    /// <summary>Asked before MonoGame's draw; false skips the draw and the present (the window keeps its picture).</summary>
    public Func<bool>? ShouldDraw { get; set; }

    /// <summary>
    /// Set during the draw when the host showed the frame itself (a region copied to the window): MonoGame's swap
    /// is then skipped, since swapping would show a back buffer whose other pixels are not the frame's.
    /// </summary>
    public bool ShownByHost { get; set; }

    protected override void Update(GameTime gameTime) => OnUpdate?.Invoke();

    protected override bool BeginDraw() => (ShouldDraw?.Invoke() ?? true) && base.BeginDraw();

    protected override void Draw(GameTime gameTime) => OnDraw?.Invoke();

    protected override void EndDraw()
    {
        if (ShownByHost)
            ShownByHost = false;
        else
            base.EndDraw();
    }
}
