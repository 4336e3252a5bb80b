using QuarnEngine.Audio;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>What a window host's start loads beside the window (the sound device, the fonts) ends up in its world, or fails the start cleanly.</summary>
public sealed class HostStartTests
{
    [Fact]
    public void OpenedSoundDevice_IsTheWorldsBackend_OpenedOffTheWindowsThread()
    {
        var device = new SilentAudioBackend();
        int openedOn = -1;
        using var window = new TestWindow(openAudio: () =>
        {
            openedOn = Environment.CurrentManagedThreadId;
            return device;
        });

        Assert.Same(device, window.Host.World.Audio.Backend);
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
        Assert.True(window.Host.RunOneFrame());
    }

    [Fact]
    public void SoundDeviceThatFailsToOpen_LeavesTheWorldSilent_WithOneLine()
    {
        using var log = new LogCapture();
        using var window = new TestWindow(openAudio: () => throw new InvalidOperationException("device busy"));

        Assert.True(window.Host.World.Audio.IsSilent);
        Assert.True(log.Has("no audio device (InvalidOperationException: device busy); the app runs on silently"));
        Assert.True(window.Host.RunOneFrame());
    }

    [Fact]
    public void MissingFontFolder_FailsTheStart_AndTheNextHostStarts()
    {
        var missing = Path.Combine(Path.GetTempPath(), "quarn-no-fonts-" + Guid.NewGuid().ToString("N"));
        Assert.Throws<FileNotFoundException>(() => new TestWindow(fontDirectory: missing));

        // the failed start closed its window and world: one host a process may run again
        using var window = new TestWindow();
        Assert.True(window.Host.RunOneFrame());
    }

    [Fact]
    public void WorkStartedBeside_IsDoneBeforeTheStartEnds_AndItsFailureFailsTheStartAsItIs()
    {
        var started = Task.Run(() => { }, TestContext.Current.CancellationToken);
        using (var window = new TestWindow(startedBeside: started))
            Assert.True(started.IsCompletedSuccessfully);

        // the caller's own failure, not a window failure; the window closed again, so the next host starts
        var refused = Assert.Throws<InvalidDataException>(() => new TestWindow(startedBeside: Task.Run(() => throw new InvalidDataException("bad settings"), TestContext.Current.CancellationToken)));
        Assert.Equal("bad settings", refused.Message);
        using var next = new TestWindow();
        Assert.True(next.Host.RunOneFrame());
    }

    [Fact]
    public void LaunchColor_IsPresentedBeforeAnyFrame_OnAWindowOnly()
    {
        GameDriver.SkipUnlessDisplay("a launch frame is shown on a window");
        using var log = new LogCapture();
        using (var window = new TestWindow(launchColor: new Color(0.1f, 0.2f, 0.3f)))
        {
            Assert.Equal("x11", window.Host.VideoDriver);
            Assert.Equal(1, window.Host.FramesPresented);
            Assert.Equal(0, window.Host.FramesRun);
            Assert.True(log.Has(DesktopHost.LaunchFrameLine));
            // the first frame draws the scene over it as ever
            var frame = window.Frame();
            Assert.Equal((0, 0, 0, 255), GameDriver.Pixel(frame, 0, 0));
        }
        using var offscreen = new TestWindow(offscreen: true, launchColor: new Color(0.1f, 0.2f, 0.3f));
        Assert.Equal(0, offscreen.Host.FramesPresented);
    }
}
