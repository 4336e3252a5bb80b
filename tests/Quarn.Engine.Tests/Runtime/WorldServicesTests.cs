/*
 * Checks that the state behind static members such as Screen, Time, AppStore and ContentBundle
 * belongs to the world current on the calling thread. The tests build a HeadlessHost or a World,
 * change state through those statics, then look again after disposal, on a second thread, inside a
 * nested host or with no world at all. The statics resolve against whichever world is current at
 * the moment of the call, so where a line stands relative to a host's creation and disposal
 * decides what it reads.
 */
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnEngine.Tests.Storage;
using QuarnEngine.Tweening;

namespace QuarnEngine.Tests.Runtime;

/// <summary>A world owns the services of the game it runs: they start fresh with it and end with it.</summary>
public sealed class WorldServicesTests
{
    [Fact]
    public void HostsOneAfterAnother_EachSeesOnlyTheBundlesItLoaded()
    {
        var counts = new List<int>();
        var bundles = new List<ContentBundle>();
        for (int run = 0; run < 2; run++)
        {
            // Scoped to the loop body, so the first host ends before the second is made. The
            // counts are therefore 3 and 3; bundles that outlived their host would give 3 and 6.
            using var host = new HeadlessHost();
            for (int i = 0; i < 3; i++)
                bundles.Add(ContentBundle.LoadFromMemory(new ContentBundleWriter($"ui{i}").ToArray())!);
            counts.Add(ContentBundle.LoadedBundles.Count);
        }

        Assert.Equal([3, 3], counts);
        // The list outlives both hosts and the test unloads nothing itself, so the flag can only
        // have been set by the hosts ending.
        Assert.All(bundles, b => Assert.True(b.IsUnloaded));
        Assert.Empty(ContentBundle.LoadedBundles);
    }

    [Fact]
    public void DisposingTheWorld_EndsItsServices()
    {
        using var folder = new TempFolder();
        var backend = new CountingBackend();
        int screenChanges = 0;
        // The backend is handed over to the host, which disposes it along with the world.
        var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder.Path, AudioBackend = backend });
        // This handler is deliberately left subscribed. The count must still be 0 after the next
        // host resizes its screen, which shows that subscriptions end with the world they were
        // made in.
        Screen.Changed += () => screenChanges++;
        AppStore.Shared.SetString("kept", "yes");
        // One frame takes Time.FrameCount to 1, so the 0 read after disposal is a real change.
        host.StepFrame();
        host.Dispose();

        Assert.True(backend.Disposed);
        Assert.Null(World.Current);
        Assert.Equal(0, Time.FrameCount);
        Assert.Throws<InvalidOperationException>(() => AppPaths.PersistentData);
        // the store was saved and closed: another owner opens the file and reads what was written
        using (var reopened = KeyValueStore.Open(folder.File(AppStore.FileName)))
            Assert.Equal("yes", reopened.GetString("kept"));

        // Reuses the folder but passes no audio backend, so AudioOutput being silent shows that
        // the first host's backend did not carry over.
        using var next = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder.Path });
        next.SetScreen(100, 100);
        Assert.Equal(0, screenChanges);
        Assert.True(AudioOutput.IsSilent);
    }

    [Fact]
    public async Task WorldsOnTwoThreads_DoNotSeeEachOther()
    {
        using var folderA = new TempFolder();
        using var folderB = new TempFolder();
        // Holds both threads until both hosts exist, so that neither world can begin and end
        // before the other is made.
        using var bothRunning = new Barrier(2);
        using var bothLooked = new Barrier(2);
        var token = TestContext.Current.CancellationToken;

        // Runs one whole world on the calling thread and returns what it sees as a single line.
        // Nothing in it awaits, because the statics depend on staying on the thread that made the
        // host.
        string Run(string folder, int width, int frames, bool holdKey, int bundles)
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder, ScreenWidth = width, OwnScheme = "app" + width });
            bothRunning.SignalAndWait(token);
            Application.TargetFrameRate = width;
            if (holdKey)
                host.Input.KeyDown(Key.A);
            for (int i = 0; i < bundles; i++)
                ContentBundle.LoadFromMemory(new ContentBundleWriter($"b{i}").ToArray());
            var target = new object();
            for (int i = 0; i < frames; i++)
            {
                // One tween is started per frame, each long enough to be still running at the end,
                // so Tweens.Count must equal the number of frames: 3 for one thread, 7 for the
                // other.
                Tweens.To(target, default, System.Numerics.Vector4.One, 10, Ease.Linear, static (_, _) => { });
                host.StepFrame();
            }
            AppStore.Shared.SetString("owner", folder);
            // each thread looks only once both have changed everything
            bothLooked.SignalAndWait(token);
            // The string is built before the host is disposed at the end of the method, while the
            // other world has already made its changes too.
            return string.Join(" | ",
                Time.FrameCount, Screen.Width, AppPaths.PersistentData == folder, QuarnEngine.Input.GetKey(Key.A),
                ContentBundle.LoadedBundles.Count, Application.TargetFrameRate, Application.OwnScheme, Tweens.Count,
                AppStore.Shared.GetString("owner") == folder);
        }

        // LongRunning asks the default scheduler for a dedicated thread, so the blocking barrier
        // waits do not tie up pool threads.
        var a = Task.Factory.StartNew(() => Run(folderA.Path, 300, 3, holdKey: true, bundles: 1), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var b = Task.Factory.StartNew(() => Run(folderB.Path, 500, 7, holdKey: false, bundles: 2), token, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        // The arguments 300, 3, true and 1 come back as width, frames, held key and bundle count.
        // The time limit keeps a stuck barrier from hanging the test run.
        Assert.Equal("3 | 300 | True | True | 1 | 300 | app300 | 3 | True", await a.WaitAsync(TimeSpan.FromSeconds(30), token));
        Assert.Equal("7 | 500 | True | False | 2 | 500 | app500 | 7 | True", await b.WaitAsync(TimeSpan.FromSeconds(30), token));
    }

    [Fact]
    public void AWorldMadeInsideAnother_HandsTheThreadBackWhenItEnds()
    {
        using var folder = new TempFolder();
        using var outer = new HeadlessHost(new HeadlessHostOptions { DataDirectory = folder.Path, ScreenWidth = 300 });
        // The inner host takes over the thread only for this block; disposing it must put back the
        // outer world and also its synchronization context.
        using (new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 500 }))
            Assert.Equal(500, Screen.Width);

        Assert.Same(outer.World, World.Current);
        Assert.Same(outer.World.Dispatcher, SynchronizationContext.Current);
        Assert.Equal(300, Screen.Width);
        Assert.Equal(folder.Path, AppPaths.PersistentData);
    }

    [Fact]
    public async Task AThreadWithNoWorld_ReadsIdleValuesAndCannotWrite()
    {
        // The reads happen on a separate thread where no world was made, so they show the idle
        // values, among them a screen width of 450.
        string seen = await Task.Factory.StartNew(() => string.Join(" ",
            World.Current == null, Time.FrameCount, Screen.Width, QuarnEngine.Input.TouchCount, ContentBundle.LoadedBundles.Count,
            Application.OwnScheme ?? "none", AudioOutput.IsSilent),
            TestContext.Current.CancellationToken, TaskCreationOptions.LongRunning, TaskScheduler.Default);

        Assert.Equal("True 0 450 0 0 none True", seen);
        Assert.Throws<InvalidOperationException>(() => AppStore.Shared);
        Assert.Throws<InvalidOperationException>(() => Screen.Set(10, 10, 160));
        Assert.Throws<InvalidOperationException>(() => QuarnEngine.Input.Feed);
    }

    [Theory]
    [InlineData("SomeGame", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    public void DefaultDataFolder_IsTheAppsFolderUnderTheUsersDataHome(string appName, bool valid)
    {
        // An empty name, a parent reference and a name with a separator do not name one single
        // folder, so they are refused instead of being combined into a path.
        if (!valid)
        {
            Assert.ThrowsAny<ArgumentException>(() => AppPaths.DefaultPersistentData(appName));
            return;
        }
        var path = AppPaths.DefaultPersistentData(appName);
        Assert.Equal(appName, Path.GetFileName(path));
        Assert.True(Path.IsPathRooted(path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("1abc")]
    public void AnOwnSchemeThatIsNoScheme_IsRefusedAtStart_AndTheGivenBackendEnds(string scheme)
    {
        var backend = new CountingBackend();
        // The constructor throws, so the caller gets no world to dispose. It must therefore end
        // the backend it was given and leave no world current on the thread.
        Assert.Throws<ArgumentException>(() => new World(new WorldOptions { OwnScheme = scheme, AudioBackend = backend }));
        Assert.True(backend.Disposed);
        Assert.Null(World.Current);
    }

    /// <summary>
    /// Remembers only that Dispose was called; voices are borrowed from a silent backend so that
    /// clips can still be played.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public bool Disposed { get; private set; }

        public string Name => "counting";

        public float MasterVolume { get; set; } = 1f;

        public IAudioVoice CreateVoice(AudioClip clip) => new SilentAudioBackend().CreateVoice(clip);

        public void Release(AudioClip clip)
        {
        }

        public void Dispose() => Disposed = true;
    }
}
