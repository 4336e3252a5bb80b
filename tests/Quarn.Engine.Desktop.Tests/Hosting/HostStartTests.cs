using Quarn.Engine.Audio;

namespace Quarn.Engine.Desktop.Tests.Hosting;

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
}
