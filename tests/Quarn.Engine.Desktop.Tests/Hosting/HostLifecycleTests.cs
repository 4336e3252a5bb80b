/*
 * Pushes window events into SDL's queue, or asks for quit or cancels from inside a frame, and
 * checks what a Recorder in the world receives. RunOneFrame takes up the queued events and answers
 * whether a frame ran, while Run keeps going until quit or cancellation. The recorder's list of
 * calls is compared whole, so a repeated or extra call fails a test just as a missing one does.
 * Its update count shows whether a frame reached the behaviours.
 */
using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>What the window does reaches the world as pause, focus and quit, between frames.</summary>
public sealed class HostLifecycleTests : IDisposable
{
    private readonly TestWindow window = new();
    private readonly Recorder recorder;

    public HostLifecycleTests() => recorder = (Recorder)new SceneObject("Main").AddComponent(new Recorder());

    public void Dispose() => window.Dispose();

    private DesktopHost Host => window.Host;

    [Fact]
    public void ClosingTheWindow_RunsTheQuitPathOnce_AndNoFrameAfterIt()
    {
        Host.RunOneFrame();
        int updates = recorder.Updates;

        SdlEvents.Window(Host, Sdl.WindowEventClose);
        Assert.False(Host.RunOneFrame());
        // The second call shows that quitting is not repeated: another pass through the quit path
        // would add a second "quit" to the list.
        Assert.False(Host.RunOneFrame());

        Assert.True(Host.HasQuit);
        Assert.Equal(["quit"], recorder.Calls);
        Assert.Equal(updates, recorder.Updates);
    }

    [Fact]
    public void MinimisedWindow_PausesAndRunsNoFrames_RestoredResumes()
    {
        Host.RunOneFrame();
        int updates = recorder.Updates;

        SdlEvents.Window(Host, Sdl.WindowEventMinimized);
        Assert.False(Host.RunOneFrame());
        Assert.False(Host.RunOneFrame());
        Assert.True(Host.IsMinimized);
        Assert.Equal(updates, recorder.Updates);

        SdlEvents.Window(Host, Sdl.WindowEventRestored);
        Assert.True(Host.RunOneFrame());

        Assert.Equal(["pause True", "pause False"], recorder.Calls);
        // Only the frame after the restore adds an update; the two refused while minimised add
        // none.
        Assert.Equal(updates + 1, recorder.Updates);
    }

    [Fact]
    public void FocusLeavingAndComing_ReachesBehaviours()
    {
        Host.RunOneFrame();

        SdlEvents.Window(Host, Sdl.WindowEventFocusLost);
        Host.RunOneFrame();
        SdlEvents.Window(Host, Sdl.WindowEventFocusGained);
        Host.RunOneFrame();

        Assert.Equal(["focus False", "focus True"], recorder.Calls);
    }

    [Fact]
    public void ApplicationQuit_EndsRun_AfterThatFrame_ThroughTheQuitPath()
    {
        int quitAt = -1;
        var quitter = (Recorder)new SceneObject("quitter").AddComponent(new Recorder { QuitWhen = () => Time.FrameCount == 5 });
        quitter.Calls.Clear();
        // Keeps the first frame whose LateUpdate sees the quit request, with -1 meaning not yet.
        // The quitter asks in the Update of frame 5, so LateUpdate still running in that frame
        // gives 5, and a frame count that stays at 5 shows that no frame followed.
        new SceneObject("watch").AddComponent(new FrameSpy(() => quitAt = quitAt < 0 && World.Current!.QuitRequested ? (int)Time.FrameCount : quitAt));

        Host.Run(TestContext.Current.CancellationToken);

        Assert.True(Host.HasQuit);
        Assert.Equal(5, Time.FrameCount);
        Assert.Equal(5, quitAt);
        Assert.Equal(["quit"], recorder.Calls);
    }

    [Fact]
    public void CancelledRun_RunsTheQuitPath()
    {
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(TestContext.Current.CancellationToken);
        new SceneObject("stopper").AddComponent(new FrameSpy(() =>
        {
            if (Time.FrameCount == 3)
                stop.Cancel();
        }));

        Host.Run(stop.Token);

        // The token is cancelled in the LateUpdate of frame 3, so the loop must stop before a
        // frame 4.
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(["quit"], recorder.Calls);
    }

    [Fact]
    public void ResizedWindow_ChangesTheScreen_AndTheFrameDrawn()
    {
        Host.RunOneFrame();
        int changes = 0;
        // Subscribed after the first frame, so the count covers the resize alone.
        Screen.Changed += () => changes++;

        Host.Resize(300, 180);
        var frame = window.Frame();

        Assert.Equal((300, 180), (Screen.Width, Screen.Height));
        Assert.Equal((300, 180), (frame.Width, frame.Height));
        Assert.Equal(1, changes);
    }

    /// <summary>Calls an action at every LateUpdate.</summary>
    private sealed class FrameSpy(Action late) : Behaviour
    {
        protected override void LateUpdate() => late();
    }
}
