using System.Diagnostics;
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Storage;
using QuarnEngine.Threading;
using QuarnEngine.Tweening;
using QuarnEngine.UI;

namespace QuarnEngine;

/// <summary>
/// One running engine: the scene tree, the behaviours in creation order, routines, the main-thread dispatcher, the
/// frame loop, and the services of the game it runs (clock, screen, input, tweens, UI, loaded bundles, audio
/// output, folders, the application's links, the store), which it disposes with itself. A host (headless or
/// windowed) creates it on its main thread, where it is <see cref="Current"/>, and calls <see cref="Frame"/> once
/// per frame. Worlds on different threads do not see each other.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic]
    private static World? current;

    private readonly List<SceneObject> roots = [];
    private readonly List<Behaviour> behaviours = [];
    private readonly List<object> pendingDestroys = [];
    private readonly List<Action>[] systems;
    private readonly Stopwatch realClock = Stopwatch.StartNew();
    private readonly World? outer;
    private long creationCounter;
    private bool behavioursRemoved;
    private bool quitDispatched;
    private bool disposed;

    /// <summary>Creates a world and makes it the current one of the calling thread.</summary>
    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        systems = new List<Action>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < systems.Length; i++)
            systems[i] = [];
        DeviceClock = options.DeviceClock ?? TimeProvider.System;
        Dispatcher = new MainThreadDispatcher();
        Routines = new RoutineRunner(this);
        try
        {
            Paths = new AppFolders(options.AppName, options.DataDirectory, options.StreamingAssets);
            Application = new ApplicationState(options.OwnScheme, options.UrlOpener);
            Screen.Set(options.ScreenWidth, options.ScreenHeight, options.Dpi);
        }
        catch
        {
            // the backend was handed over with the options; no world will end it
            options.AudioBackend?.Dispose();
            throw;
        }
        ResourcesFolder = string.IsNullOrWhiteSpace(options.ResourcesFolder) ? null : Path.GetFullPath(options.ResourcesFolder);
        DeviceModel = options.DeviceModel;
        AppVersion = options.AppVersion;
        Audio = new AudioState(options.AudioBackend);
        Store = new WorldStore(Paths);
        // input is taken in before any other input system reads it
        AddSystem(FrameStage.Input, Input.Latch);
        Tweens = new TweenRunner(this);
        outer = current;
        current = this;
    }

    /// <summary>The world running on this thread, or null when no host runs here.</summary>
    public static World? Current => current;

    /// <summary>Frame timing (<see cref="Time"/> reads it).</summary>
    public FrameClock Clock { get; } = new();

    /// <summary>The screen's size and density (<see cref="QuarnEngine.Screen"/> reads it).</summary>
    public ScreenState Screen { get; } = new();

    /// <summary>Touch, mouse and keyboard state (<see cref="QuarnEngine.Input"/> reads it).</summary>
    public InputState Input { get; } = new();

    /// <summary>The running tweens.</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The UI system, once installed (<see cref="UiSystem.Install"/>).</summary>
    public UiSystem? Ui { get; internal set; }

    /// <summary>The content bundles loaded and not unloaded.</summary>
    public BundleRegistry Bundles { get; } = new();

    /// <summary>Where sound goes.</summary>
    public AudioState Audio { get; }

    /// <summary>The app's folders (<see cref="AppPaths"/> reads them).</summary>
    public AppFolders Paths { get; }

    /// <summary>Frame rate, own link scheme and link opener (<see cref="QuarnEngine.Application"/> reads them).</summary>
    public ApplicationState Application { get; }

    /// <summary>Folder of the built-in resources of this world, or null for the process's (<see cref="Resources.Root"/> reads it).</summary>
    public string? ResourcesFolder { get; }

    /// <summary>The device's model name of this world, or null for the process's (<see cref="Device.Model"/> reads it).</summary>
    public string? DeviceModel { get; }

    /// <summary>The app's version of this world, or null for the process's (<see cref="Device.AppVersion"/> reads it).</summary>
    public string? AppVersion { get; }

    /// <summary>
    /// The font of this world's labels that name none, or null for the process's (<see cref="Rendering.Fonts.Default"/>
    /// reads it). A host given a font folder of its own sets it.
    /// </summary>
    public FontAsset? DefaultFont { get; set; }

    internal WorldStore Store { get; }

    internal Func<Texture?>? FrameReader { get; set; }

    /// <summary>Work posted here from any thread runs on the main thread at the start of the next frame.</summary>
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The device's wall clock.</summary>
    public TimeProvider DeviceClock { get; set; }

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True once <see cref="QuarnEngine.Application.Quit"/> was called; the host ends the loop after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True while the app is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>True while the app has the input focus.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>Real seconds since the world was created, read now.</summary>
    public double RealNow => realClock.Elapsed.TotalSeconds;

    internal RoutineRunner Routines { get; }
    internal List<SceneObject> RootList => roots;

    /// <summary>Number of routines that have not ended.</summary>
    public int RunningRoutines => Routines.Count;

    /// <summary>Plugs an engine system into a stage of every frame; systems of a stage run in the order added.</summary>
    public void AddSystem(FrameStage stage, Action run) => systems[(int)stage].Add(run ?? throw new ArgumentNullException(nameof(run)));

    /// <summary>Removes a system added with <see cref="AddSystem"/>.</summary>
    public void RemoveSystem(FrameStage stage, Action run) => systems[(int)stage].Remove(run);

    /// <summary>
    /// Runs one frame of <paramref name="deltaTime"/> game seconds: clocks, main-thread work, input, Start and
    /// Update, routines, tweens, LateUpdate, layout and drawing, the GUI pass, end-of-frame routines, destroys.
    /// </summary>
    public void Frame(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0)
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, $"{nameof(deltaTime)} must be finite and not negative, got {deltaTime}");
        ObjectDisposedException.ThrowIf(disposed, this);
        current = this;
        Clock.Advance(deltaTime, RealNow);

        Dispatcher.Pump();
        RunSystems(FrameStage.Input);

        int count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Started && b.EnabledCalled && !b.Removed)
            {
                b.Started = true;
                b.Call(static x => x.Start(), nameof(Behaviour.Start));
            }
        }
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.EnabledCalled && !b.Removed)
                b.Call(static x => x.Update(), nameof(Behaviour.Update));
        }

        Routines.StepWaiting();
        RunSystems(FrameStage.Animation);

        count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.EnabledCalled && !b.Removed)
                b.Call(static x => x.LateUpdate(), nameof(Behaviour.LateUpdate));
        }

        RunSystems(FrameStage.Render);
        RunSystems(FrameStage.GuiBegin);
        count = behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.EnabledCalled && !b.Removed)
                b.Call(static x => x.OnGui(), nameof(Behaviour.OnGui));
        }
        RunSystems(FrameStage.GuiEnd);

        Routines.StepEndOfFrame();
        CarryOutDestroys();
    }

    /// <summary>Tells every awake behaviour of an active object that the app goes to or leaves the background.</summary>
    public void DispatchPause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        ForEachAwake(paused ? static b => b.OnPause(true) : static b => b.OnPause(false), nameof(Behaviour.OnPause));
    }

    /// <summary>Tells every awake behaviour of an active object that the app gained or lost the focus.</summary>
    public void DispatchFocus(bool focused)
    {
        if (HasFocus == focused)
            return;
        HasFocus = focused;
        ForEachAwake(focused ? static b => b.OnFocus(true) : static b => b.OnFocus(false), nameof(Behaviour.OnFocus));
    }

    /// <summary>Tells every awake behaviour of an active object that the app quits. Runs once.</summary>
    public void DispatchQuit()
    {
        if (quitDispatched)
            return;
        quitDispatched = true;
        QuitRequested = true;
        ForEachAwake(static b => b.OnQuit(), nameof(Behaviour.OnQuit));
    }

    /// <summary>Asks the host to quit after the current frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Destroys every root object not kept across loads, then builds the new scene.</summary>
    public void LoadScene(Action? build = null)
    {
        foreach (var root in roots.ToArray())
        {
            if (!root.KeepAcrossLoads)
                DestroyNow(root);
        }
        build?.Invoke();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        var previous = current;
        current = this; // what ends now still reads this world's services
        try
        {
            foreach (var root in roots.ToArray())
                DestroyNow(root);
            Bundles.Clear();
            Audio.Dispose();
            Store.Dispose();
            Screen.ClearHandlers();
            Application.ClearHandlers();
            FrameReader = null;
        }
        finally
        {
            // nothing pumps from now on: a thread blocked in Send is let go
            Dispatcher.Close();
            // a world made inside another one's life hands the thread back to it
            current = previous != this ? previous : outer is { disposed: false } ? outer : null;
        }
    }

    /// <summary>The world of this thread; throws when none runs here.</summary>
    internal static World Require() =>
        current ?? throw new InvalidOperationException("no world runs on this thread; create a host (HeadlessHost, DesktopHost) on it first");

    internal long NextCreationIndex() => ++creationCounter;

    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void Register(Behaviour behaviour)
    {
        behaviours.Add(behaviour);
        RefreshEnabled(behaviour);
    }

    /// <summary>Runs Awake, OnEnable and OnDisable as the behaviour's enabled and active state requires.</summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (b.Removed || !b.IsAttached)
            return;
        bool active = b.SceneObject.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            b.Call(static x => x.Awake(), nameof(Behaviour.Awake));
            if (b.Removed || !b.IsAttached)
                return;
            active = b.SceneObject.ActiveInHierarchy;
        }
        bool shouldRun = active && b.Enabled && b.Awoken;
        if (shouldRun == b.EnabledCalled)
            return;
        b.EnabledCalled = shouldRun;
        if (shouldRun)
            b.Call(static x => x.OnEnable(), nameof(Behaviour.OnEnable));
        else
            b.Call(static x => x.OnDisable(), nameof(Behaviour.OnDisable));
    }

    internal void QueueDestroy(object target) => pendingDestroys.Add(target);

    internal SceneObject? FindObject(string nameOrPath, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var root in roots)
            {
                if (root.IsDestroyed || root.Name != rootName)
                    continue;
                var found = root.Find(nameOrPath[(slash + 1)..]);
                if (found != null && (includeInactive || found.ActiveInHierarchy))
                    return found;
            }
            return null;
        }
        foreach (var root in roots)
        {
            var found = FindIn(root, nameOrPath, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name, bool includeInactive)
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in o.ChildList)
        {
            var found = FindIn(child, name, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    internal void DestroyNow(SceneObject target)
    {
        if (target.IsDestroyed)
            return;
        foreach (var child in target.ChildList.ToArray())
            DestroyNow(child);
        foreach (var component in target.ComponentList.ToArray())
            RemoveComponent(component);
        target.DetachFromParent();
        target.MarkDestroyed();
    }

    private void RemoveComponent(Component component)
    {
        if (component is Behaviour b && !b.Removed)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                b.Call(static x => x.OnDisable(), nameof(Behaviour.OnDisable));
            }
            if (b.Awoken)
                b.Call(static x => x.OnDestroy(), nameof(Behaviour.OnDestroy));
            b.Removed = true;
            behavioursRemoved = true;
            Routines.StopAll(b);
        }
        try
        {
            component.OnRemoved();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{component.GetType().Name} removal");
        }
        if (component.IsAttached)
            component.SceneObject.ComponentList.Remove(component);
        component.Detach();
    }

    private void CarryOutDestroys()
    {
        // OnDestroy may destroy more; bounded so a cycle cannot hang the frame
        for (int round = 0; round < 16 && pendingDestroys.Count > 0; round++)
        {
            var batch = pendingDestroys.ToArray();
            pendingDestroys.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o)
                    DestroyNow(o);
                else if (item is Component c && c.IsAttached)
                    RemoveComponent(c);
            }
        }
        if (behavioursRemoved)
        {
            behaviours.RemoveAll(static b => b.Removed);
            behavioursRemoved = false;
        }
    }

    private void RunSystems(FrameStage stage)
    {
        var list = systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{stage} system");
            }
        }
    }

    private void ForEachAwake(Action<Behaviour> call, string what)
    {
        foreach (var b in behaviours.ToArray())
        {
            if (!b.Removed && b.Awoken && b.IsAttached && b.SceneObject.ActiveInHierarchy)
                b.Call(call, what);
        }
    }
}
