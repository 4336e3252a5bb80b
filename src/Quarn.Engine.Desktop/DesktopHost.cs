using System.Diagnostics;
using Microsoft.Xna.Framework.Graphics;
using QuarnEngine.Audio;
using QuarnEngine.Desktop.Capture;
using QuarnEngine.Desktop.Native;
using QuarnEngine.Desktop.Rendering;
using QuarnEngine.Hosting;
using QuarnEngine.Rendering;
using QuarnEngine.UI;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace QuarnEngine.Desktop;

/// <summary>
/// Runs a <see cref="World"/> in a MonoGame window: frames paced to <see cref="Application.TargetFrameRate"/> by a <see cref="FramePacer"/>,
/// the UI's draw list drawn at the end of the GUI pass into a render target (so a routine waiting for the end
/// of the frame can capture it) and shown on the window, the window's mouse and keyboard fed to
/// <see cref="QuarnEngine.Input"/>, minimise and restore as pause, window focus as focus, closing as quit.
/// A frame whose draw list, textures and screen size are what the last drawn frame had is not drawn or presented
/// again: the render target and the window keep their picture, so an idle screen costs next to nothing.
/// A frame that changed only a region is shown by putting that region alone on the window where the display can
/// (an X window: copied through the back buffer with GLX_MESA_copy_sub_buffer, or its pixels read back and put on
/// it); otherwise, and after anything that may have spoilt the window's picture (an expose, a restore, a new
/// size), the whole frame is shown.
/// With no display it draws offscreen through SDL's offscreen driver and Mesa's EGL. The thread that creates
/// the host is its main thread; one host runs at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    /// <summary>The log line said when the launch frame is on the window (see <see cref="DesktopHostOptions.LaunchColor"/>).</summary>
    public const string LaunchFrameLine = "Launch frame shown";

    private static readonly TimeSpan WakeMargin = TimeSpan.FromMilliseconds(0.5);
    private static readonly TimeSpan UnsyncedRefresh = TimeSpan.FromSeconds(1.0 / 60);
    [ProcessLifetime("SDL gives a process one window: the running host, cleared when it is disposed")]
    private static DesktopHost? active;

    private readonly DesktopHostOptions options;
    private readonly HostGame game;
    private readonly WindowEvents windowEvents;
    private readonly DrawListRenderer renderer;
    private readonly SpriteBatch presenter;
    private readonly Action drawSystem;
    private readonly DrawnFrame drawn = new();
    private RenderTarget2D? frame;
    private bool frameDrawn;
    private float pendingDelta;
    private bool frameDue;
    private bool presentDue;
    private bool presentedLastFrame;
    private bool regionShownLastFrame;
    private SubBufferCopier? copier;
    private XWindowImage? windowImage;
    private RegionPresent regionWay;
    // what the window needs of the frame since it was last shown: the whole of it, or the region the draws changed
    private bool showWhole = true;
    private XnaRectangle showRegion;
    private (int Width, int Height) shownSize;
    private bool? vsync;
    private bool disposed;

    /// <summary>
    /// Creates the world (the current one from now on), opens the window and its graphics device.
    /// Throws <see cref="DesktopUnavailableException"/> when no window or GL context can be had.
    /// </summary>
    public DesktopHost(DesktopHostOptions? options = null)
    {
        this.options = options ??= new DesktopHostOptions();
        try
        {
            if (options.Width <= 0 || options.Height <= 0)
                throw new ArgumentOutOfRangeException(nameof(options), $"window size must be positive, got {options.Width}x{options.Height}");
            if (!float.IsFinite(options.Dpi) || options.Dpi <= 0)
                throw new ArgumentOutOfRangeException(nameof(options), $"{nameof(options.Dpi)} must be positive, got {options.Dpi}");
            if (active != null)
                throw new InvalidOperationException("a desktop host is already running in this process; dispose it first");

            SoundDevices.UseNullDriverWhenSilent();
            SoftwareRasteriser.LimitThreads();
            GlLibraries.Pin();
            IsOffscreen = options.Offscreen ?? !HasDisplay();
            SelectVideoDriver(IsOffscreen);
        }
        catch
        {
            // the backend was handed over to this host; no world took it
            options.AudioBackend?.Dispose();
            throw;
        }

        // the sound device and the font files need neither the window nor the GL device: they load on worker
        // threads while SDL and Mesa bring those up, which is most of the start
        var audioOpening = options.AudioBackend == null && options.OpenAudio is { } open ? Task.Run(() => OpenAudioOrSilent(open)) : null;
        // a font folder of the host's own becomes its world's default, not that of every world of the process
        var fontsLoading = Task.Run(() =>
        {
            if (options.FontDirectory != null)
                return Fonts.ReadFamily(options.FontDirectory);
            Fonts.EnsureDefault();
            return null;
        });

        try
        {
            game = new HostGame(options.Width, options.Height);
            game.Window.Title = options.Title ?? options.AppName ?? AppFolders.EntryName();
            game.Window.AllowUserResizing = options.Resizable;
            game.Step();
            if (game.GraphicsDevice == null)
                throw new InvalidOperationException("MonoGame made no graphics device");
            VideoDriver = Sdl.CurrentVideoDriver ?? "";
            if (VideoDriver.Length == 0)
                Log.Error("the SDL library this host calls is not the one MonoGame loaded: the window cannot be shown and its events are not read");
            windowEvents = new WindowEvents(game.Window.Handle);
        }
        catch (Exception e) when (e is not DesktopUnavailableException)
        {
            string sdlError = SafeSdlError();
            try
            {
                game?.Dispose();
            }
            catch (Exception cleanup)
            {
                Log.Exception(cleanup, "window host clean-up");
            }
            AbandonStart(options.AudioBackend, audioOpening, fontsLoading, options.StartedBeside);
            throw new DesktopUnavailableException(StartFailure(IsOffscreen, e, sdlError), e);
        }
        catch
        {
            AbandonStart(options.AudioBackend, audioOpening, fontsLoading, options.StartedBeside);
            throw;
        }

        if (options.StartedBeside != null)
        {
            try
            {
                Join(options.StartedBeside);
            }
            catch
            {
                windowEvents.Dispose();
                game.Dispose();
                AbandonStart(options.AudioBackend, audioOpening, fontsLoading, beside: null);
                throw;
            }
        }
        // the offscreen driver has nothing to show, and showing there breaks the next start in this process
        if (!IsOffscreen)
        {
            Sdl.ShowWindow(game.Window.Handle);
            if (options.LaunchColor is { } launch)
                ShowLaunchFrame(launch);
        }

        World = new World(new WorldOptions
        {
            AppName = options.AppName,
            DataDirectory = options.DataDirectory,
            StreamingAssets = options.StreamingAssets,
            OwnScheme = options.OwnScheme,
            UrlOpener = options.UrlOpener ?? OpenInSystem,
            AudioBackend = options.AudioBackend ?? Joined(audioOpening),
            DeviceClock = options.DeviceClock ?? TimeProvider.System,
            ScreenWidth = options.Width,
            ScreenHeight = options.Height,
            Dpi = options.Dpi,
            ResourcesFolder = options.ResourcesFolder,
            DeviceModel = options.DeviceModel,
            AppVersion = options.AppVersion,
        });
        SynchronizationContext.SetSynchronizationContext(World.Dispatcher);
        Ui = UiSystem.Install(World);
        try
        {
            // a font folder that is not there fails the start as it always did, with the window closed again
            World.DefaultFont = Joined(fontsLoading);
        }
        catch
        {
            windowEvents.Dispose();
            game.Dispose();
            DisposeWorld();
            throw;
        }

        if (!game.HasEventPump)
            Log.Warning("MonoGame's event pump was not found; the window's mouse, keys and size are not read");
        renderer = new DrawListRenderer(game.GraphicsDevice);
        shownSize = (game.GraphicsDevice.PresentationParameters.BackBufferWidth, game.GraphicsDevice.PresentationParameters.BackBufferHeight);
        presenter = new SpriteBatch(game.GraphicsDevice);
        game.OnUpdate = UpdateFrame;
        game.OnDraw = Present;
        game.ShouldDraw = TakePresent;
        drawSystem = DrawFrame;
        World.AddSystem(FrameStage.GuiEnd, drawSystem);

        if (!IsOffscreen && Glx.CurrentWindow() is { } x11)
        {
            if (IsSoftwareRasteriser(game.GraphicsDevice.Adapter.Description))
                windowImage = XWindowImage.For(x11.Display, x11.Drawable);
            copier = Glx.CopierFor(x11.Display, x11.Drawable);
        }
        // the copy through the back buffer is GL's own and cost a little less in all (Mesa puts it through shared
        // memory); putting the region on the window is there for a software-drawn window without the extension
        regionWay = copier != null ? RegionPresent.BackBufferCopy : windowImage != null ? RegionPresent.WindowImage : RegionPresent.Whole;
        Log.Info(regionWay switch
        {
            RegionPresent.WindowImage => "window present: a frame that changed a region puts only that region on the X window (software rasteriser)",
            RegionPresent.BackBufferCopy => $"window present: a frame that changed a region copies only that region to the window ({Glx.CopySubBufferExtension})",
            _ => $"window present: every shown frame is drawn whole to the window ({(IsOffscreen ? "offscreen" : $"not an X window of 24-bit colour, and no {Glx.CopySubBufferExtension}")})",
        });

        World.FrameReader = ReadFrame;
        // pure functions of a texture: the same for every world of the process
        ScreenCapture.PngEncoder = ImageEncoder.Png;
        ScreenCapture.JpegEncoder = ImageEncoder.Jpeg;
        active = this;
        string threads = IsSoftwareRasteriser(game.GraphicsDevice.Adapter.Description) ? $" on {NativeEnvironment.Get(SoftwareRasteriser.ThreadsVariable)} threads" : "";
        Log.Info($"window host on the {VideoDriver} video driver, {game.GraphicsDevice.Adapter.Description}{threads}, {options.Width}x{options.Height}");
    }

    /// <summary>The world this host runs.</summary>
    public World World { get; }

    /// <summary>The UI of the world, whose draw list the host draws.</summary>
    public UiSystem Ui { get; }

    /// <summary>True when drawing with no display (SDL's offscreen driver).</summary>
    public bool IsOffscreen { get; }

    /// <summary>The SDL video driver in use ("x11", "wayland", "offscreen", ...).</summary>
    public string VideoDriver { get; } = "";

    /// <summary>True while the window is minimised: the app is paused and no frames run.</summary>
    public bool IsMinimized { get; private set; }

    /// <summary>True once the quit path ran.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Frames the world ran.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Frames whose draw list was drawn; the others showed the same picture and kept it.</summary>
    public long FramesDrawn { get; private set; }

    /// <summary>Times the window was shown a picture (a drawn frame, or the last one again after an expose).</summary>
    public long FramesPresented { get; private set; }

    /// <summary>
    /// True (the default) to draw again only the region a frame changed; false to draw every changed frame whole.
    /// The pictures are the same either way: the switch is there to compare the two.
    /// </summary>
    public bool PartialRedraw { get; set; } = true;

    /// <summary>
    /// True (the default) to show a frame that changed a region by copying only that region to the window, where
    /// the display offers it (<see cref="PresentsRegions"/>); false to show every frame whole. The window's
    /// pictures are the same either way.
    /// </summary>
    public bool PartialPresent { get; set; } = true;

    /// <summary>True when this window can be shown a region of a frame alone (see <see cref="PartialPresent"/>).</summary>
    public bool PresentsRegions => regionWay != RegionPresent.Whole;

    /// <summary>How a changed region reaches the window; a test may pick another way this window offers.</summary>
    internal RegionPresent RegionWay
    {
        get => regionWay;
        set
        {
            if ((value == RegionPresent.WindowImage && windowImage == null) || (value == RegionPresent.BackBufferCopy && copier == null))
                throw new InvalidOperationException($"this window cannot present regions by {value}");
            regionWay = value;
        }
    }

    /// <summary>The pixels of the window the last present changed: the whole window, or the region copied.</summary>
    internal XnaRectangle LastPresentedRegion { get; private set; }

    /// <summary>The pixels the last drawn frame drew: the whole screen, or the region it changed.</summary>
    internal XnaRectangle LastDrawnRegion { get; private set; }

    internal GraphicsDevice GraphicsDevice => game.GraphicsDevice;

    internal DrawListRenderer Renderer => renderer;

    internal IntPtr WindowHandle => game.Window.Handle;

    /// <summary>The render target the frame is drawn into; null before the first frame.</summary>
    internal RenderTarget2D? FrameTarget => frame;

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> game seconds: reads the window's events (quit, pause, focus,
    /// size) and input, runs the world's frame with its drawing, and shows it. Returns false when no frame ran
    /// because the host quit or the window is minimised.
    /// </summary>
    public bool RunOneFrame(float deltaTime = 1f / 60f)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, $"{nameof(deltaTime)} must be finite and not negative, got {deltaTime}");
        if (HasQuit)
            return false;
        // drawing must follow every GUI-pass system, whenever it was added
        World.RemoveSystem(FrameStage.GuiEnd, drawSystem);
        World.AddSystem(FrameStage.GuiEnd, drawSystem);

        game.PumpEvents();
        HandleWindowEvents();
        if (HasQuit)
            return false;
        SyncScreenSize();
        if (IsMinimized)
            return false;

        pendingDelta = deltaTime;
        frameDue = true;
        try
        {
            game.Step();
        }
        finally
        {
            frameDue = false;
        }
        if (World.QuitRequested)
            Quit();
        return true;
    }

    /// <summary>
    /// Runs frames in real time at <see cref="Application.TargetFrameRate"/> (0 or less: with the display's
    /// vertical sync) until the window is closed, <see cref="Application.Quit"/> is called or
    /// <paramref name="stop"/> is cancelled; the quit path runs at the end in every case.
    /// </summary>
    public void Run(CancellationToken stop = default)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        new FramePacer().Run(
            dt =>
            {
                bool synced = World.Application.TargetFrameRate <= 0;
                ApplyVsync(synced);
                bool ran = RunOneFrame(dt);
                // a kept frame, or a region copied to the window, has no swap to wait on the display: pace it at
                // the display's usual rate instead
                if (ran && synced && (!presentedLastFrame || regionShownLastFrame))
                    WaitShortOf(UnsyncedRefresh);
                return ran;
            },
            () => HasQuit,
            Quit,
            WaitShortOf,
            () => World.Application.TargetFrameRate,
            stop);
    }

    /// <summary>
    /// Draws and presents the next frame even when its draw list is unchanged: for a caller that changed what a
    /// texture shows without <see cref="Texture.MarkChanged"/>, or drew onto the window by other means.
    /// </summary>
    public void Redraw() => drawn.Invalidate();

    /// <summary>Sets the size of the window's drawing area; the screen size follows at the next frame.</summary>
    public void Resize(int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"window size must be positive, got {width}x{height}");
        game.Graphics.PreferredBackBufferWidth = width;
        game.Graphics.PreferredBackBufferHeight = height;
        game.Graphics.ApplyChanges();
    }

    /// <summary>Runs the quit path: behaviours get OnQuit, the window closes and no frame runs after it.</summary>
    public void Quit()
    {
        if (HasQuit || disposed)
            return;
        HasQuit = true;
        World.DispatchQuit();
        if (!IsOffscreen)
            Sdl.HideWindow(game.Window.Handle);
    }

    /// <summary>The frame drawn last as a new opaque RGBA texture of the screen's size, or null before the first frame.</summary>
    public Texture? ReadFrame()
    {
        if (disposed || frame == null || !frameDrawn)
            return null;
        int w = frame.Width, h = frame.Height;
        var pixels = new byte[w * h * 4];
        Gl.Finish();
        frame.GetData(pixels);
        // the screen is opaque; what blending left in the alpha channel is not part of the picture
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        return new Texture("screen", w, h, pixels);
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        World.RemoveSystem(FrameStage.GuiEnd, drawSystem);
        windowEvents.Dispose();
        // its graphics context lives on SDL's display connection, which closes with the game
        windowImage?.Dispose();
        renderer.Dispose();
        presenter.Dispose();
        frame?.Dispose();
        game.Dispose();
        DisposeWorld();
        if (active == this)
            active = null;
    }

    private void UpdateFrame()
    {
        if (!frameDue)
            return;
        World.Frame(pendingDelta);
        FramesRun++;
    }

    private void DrawFrame()
    {
        int w = World.Screen.Width, h = World.Screen.Height;
        var device = game.GraphicsDevice;
        if (frame == null || frame.Width != w || frame.Height != h)
        {
            frame?.Dispose();
            frame = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        var commands = Ui.DrawList.Commands;
        XnaRectangle region = default;
        var change = frameDrawn ? drawn.Compare(commands, w, h, out region) : FrameChange.Whole;
        if (change == FrameChange.None)
        {
            renderer.Keep(commands);
            return;
        }
        device.SetRenderTarget(frame);
        var clear = options.ClearColor;
        if (change == FrameChange.Region && PartialRedraw)
        {
            // the target keeps its contents: only the pixels the changed commands cover, before and after, are drawn
            renderer.DrawRegion(commands, w, h, region, clear);
            LastDrawnRegion = region;
            showRegion = showRegion.IsEmpty ? region : XnaRectangle.Union(showRegion, region);
        }
        else
        {
            device.Clear(new XnaColor(clear.R, clear.G, clear.B, 1f));
            renderer.Draw(commands, w, h);
            LastDrawnRegion = new XnaRectangle(0, 0, w, h);
            showWhole = true;
        }
        device.SetRenderTarget(null);
        drawn.Take(commands, w, h);
        frameDrawn = true;
        presentDue = true;
        FramesDrawn++;
    }

    private bool TakePresent()
    {
        regionShownLastFrame = false;
        presentedLastFrame = presentDue;
        presentDue = false;
        if (presentedLastFrame)
            FramesPresented++;
        return presentedLastFrame;
    }

    private void Present()
    {
        var device = game.GraphicsDevice;
        device.SetRenderTarget(null);
        var pp = device.PresentationParameters;
        int width = pp.BackBufferWidth, height = pp.BackBufferHeight;
        var window = new XnaRectangle(0, 0, width, height);
        if (frame != null && frameDrawn && RegionToShow(width, height) is { } region && ShowRegion(region, height))
        {
            game.ShownByHost = true;
            regionShownLastFrame = true;
            LastPresentedRegion = region;
        }
        else
        {
            device.Clear(XnaColor.Black);
            if (frame != null && frameDrawn)
            {
                presenter.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
                presenter.Draw(frame, window, XnaColor.White);
                presenter.End();
            }
            LastPresentedRegion = window;
            if (shownSize != (width, height) && width > 0 && height > 0 && frame != null && frameDrawn)
            {
                // Mesa takes a window's new size at the swap, so the first frame shown at a new size is drawn to
                // a buffer of the old one: show the frame once more, whole, in the next frame
                presentDue = true;
            }
            if (width > 0 && height > 0)
                shownSize = (width, height);
        }
        // before the first frame the window is shown black, which the first frame then replaces whole
        showWhole = frame == null || !frameDrawn || presentDue;
        showRegion = default;
    }

    // The window already shows the frame before this one: only the changed pixels are put on it.
    private bool ShowRegion(XnaRectangle region, int height)
    {
        var device = game.GraphicsDevice;
        if (regionWay == RegionPresent.WindowImage)
        {
            // read from the frame itself, whose rows lie top row first
            device.SetRenderTarget(frame);
            bool put = windowImage!.Put(region.X, region.Y, region.Width, region.Height);
            device.SetRenderTarget(null);
            return put;
        }
        // to the back buffer and from there to the window; the rest of the back buffer is stale and is never shown
        presenter.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        presenter.Draw(frame, region, region, XnaColor.White);
        presenter.End();
        copier!.Copy(region.X, region.Y, region.Width, region.Height, height);
        return true;
    }

    /// <summary>The region of the frame that alone must reach the window, or null when the whole frame must.</summary>
    private XnaRectangle? RegionToShow(int width, int height)
    {
        if (regionWay == RegionPresent.Whole || !PartialPresent || showWhole || showRegion.IsEmpty)
            return null;
        // the frame maps pixel for pixel onto a window whose size has not changed since it was last shown whole
        if (frame!.Width != width || frame.Height != height || shownSize != (width, height))
            return null;
        Sdl.GetDrawableSize(game.Window.Handle, out int drawableWidth, out int drawableHeight);
        if (drawableWidth != width || drawableHeight != height)
            return null;
        var region = XnaRectangle.Intersect(showRegion, new XnaRectangle(0, 0, width, height));
        return region.IsEmpty ? null : region;
    }

    private void HandleWindowEvents()
    {
        while (windowEvents.TryTake(out var e))
        {
            switch (e.Kind)
            {
                case WindowEventKind.Close:
                    Quit();
                    return;
                case WindowEventKind.Exposed:
                    presentDue = true;
                    showWhole = true;
                    break;
                case WindowEventKind.Minimized when !IsMinimized:
                    IsMinimized = true;
                    World.DispatchPause(true);
                    break;
                case WindowEventKind.Restored when IsMinimized:
                    IsMinimized = false;
                    World.DispatchPause(false);
                    presentDue = true;
                    showWhole = true;
                    break;
                case WindowEventKind.FocusGained:
                    drawn.Invalidate();
                    World.DispatchFocus(true);
                    break;
                case WindowEventKind.FocusLost:
                    // what is held is let go; a touch in progress is cancelled, not ended
                    if (options.WindowInput)
                        World.Input.Feed.CancelAll();
                    drawn.Invalidate();
                    World.DispatchFocus(false);
                    break;
                default:
                    if (options.WindowInput)
                        WindowInput.Feed(World.Input.Feed, e);
                    break;
            }
        }
    }

    private void SyncScreenSize()
    {
        var pp = game.GraphicsDevice.PresentationParameters;
        var screen = World.Screen;
        if (pp.BackBufferWidth > 0 && pp.BackBufferHeight > 0 && (pp.BackBufferWidth != screen.Width || pp.BackBufferHeight != screen.Height))
            screen.Set(pp.BackBufferWidth, pp.BackBufferHeight, screen.Dpi);
    }

    private void ApplyVsync(bool on)
    {
        if (vsync == on)
            return;
        vsync = on;
        if (game.Graphics.SynchronizeWithVerticalRetrace == on)
            return;
        game.Graphics.SynchronizeWithVerticalRetrace = on;
        game.Graphics.ApplyChanges();
    }

    private void DisposeWorld()
    {
        World.Dispose();
        // the thread goes back to the world it ran before, if any
        if (SynchronizationContext.Current == World.Dispatcher)
            SynchronizationContext.SetSynchronizationContext(QuarnEngine.World.Current?.Dispatcher);
    }

    private static void WaitShortOf(TimeSpan wait)
    {
        // a sleeper wakes late by up to a fraction of a millisecond; waking that much early keeps the frame on time
        // without spinning, and the pacer's deadlines are absolute, so the early start does not drift
        var sleep = wait - WakeMargin;
        // the window's frame pacer is the one place that gives the CPU back until the next frame is due
        if (sleep > TimeSpan.Zero)
#pragma warning disable RS0030
            Thread.Sleep(sleep);
#pragma warning restore RS0030
    }

    private static IAudioBackend OpenAudioOrSilent(Func<IAudioBackend> open)
    {
        try
        {
            return open();
        }
        catch (Exception e)
        {
            Log.Warning($"no audio device ({e.GetType().Name}: {e.Message}); the app runs on silently");
            return new SilentAudioBackend();
        }
    }

    // The worker threads end before the host's start does: what they made is either taken or disposed. The
    // caller's work beside the start is only waited for: the failure that ended the start is the one told.
    private static void AbandonStart(IAudioBackend? given, Task<IAudioBackend>? audioOpening, Task fontsLoading, Task? beside)
    {
        given?.Dispose();
        Joined(audioOpening)?.Dispose();
        try
        {
            Join(fontsLoading);
        }
        catch (Exception e)
        {
            Log.Exception(e, "loading the fonts of a window host that did not start");
        }
        try
        {
            if (beside != null)
                Join(beside);
        }
        catch (Exception)
        {
            // its caller reads the failure from the task if it wants it
        }
    }

    private void ShowLaunchFrame(Color color)
    {
        var device = game.GraphicsDevice;
        device.SetRenderTarget(null);
        device.Clear(new XnaColor(color.R, color.G, color.B, 1f));
        device.Present();
        FramesPresented++;
        showWhole = true;
        Log.Info(LaunchFrameLine);
    }

    // The start joins its worker threads; they never wait on this thread, so the wait ends.
#pragma warning disable RS0030
    private static IAudioBackend? Joined(Task<IAudioBackend>? opening) => opening?.GetAwaiter().GetResult();

    private static FontAsset? Joined(Task<FontAsset?> loading) => loading.GetAwaiter().GetResult();

    private static void Join(Task task) => task.GetAwaiter().GetResult();
#pragma warning restore RS0030

    // Mesa's software rasteriser swaps by putting the image on the window over this same X connection, so a region
    // put there after a swap stays in order; a hardware driver's swap may still be queued for the next refresh
    private static bool IsSoftwareRasteriser(string renderer) =>
        renderer.StartsWith("llvmpipe", StringComparison.Ordinal) || renderer.StartsWith("softpipe", StringComparison.Ordinal)
        || renderer.Contains("swrast", StringComparison.Ordinal);

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static void SelectVideoDriver(bool offscreen)
    {
        try
        {
            // a hint outlives SDL_Quit, so every start says which driver it wants
            Sdl.SetHint("SDL_VIDEODRIVER", offscreen ? "offscreen" : Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") ?? "");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            throw new DesktopUnavailableException($"SDL2 could not be loaded ({e.Message}); it ships with MonoGame.Framework.DesktopGL under runtimes/", e);
        }
    }

    private static string SafeSdlError()
    {
        try
        {
            return Sdl.LastError;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "";
        }
    }

    private static string StartFailure(bool offscreen, Exception e, string sdlError)
    {
        var sdl = sdlError.Length > 0 ? $" (SDL: {sdlError})" : "";
        return offscreen
            ? $"no offscreen GL context: {e.Message}{sdl}. Drawing with no display needs Mesa's EGL and software GL (Debian: libegl1 libegl-mesa0 libgl1-mesa-dri)"
            : $"no window on display '{Environment.GetEnvironmentVariable("DISPLAY") ?? Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")}': {e.Message}{sdl}. Start an X server (xvfb-run -a) or unset DISPLAY to draw offscreen";
    }

    private static void OpenInSystem(Uri uri)
    {
        // only web and mail links reach here (Application.OpenUrl filters); xdg-open hands them to the desktop
        var opener = OperatingSystem.IsLinux() ? "xdg-open" : OperatingSystem.IsMacOS() ? "open" : null;
        var start = opener != null
            ? new ProcessStartInfo(opener, [uri.AbsoluteUri]) { UseShellExecute = false }
            : new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        using var process = Process.Start(start);
    }
}
