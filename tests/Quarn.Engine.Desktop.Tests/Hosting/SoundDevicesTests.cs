/*
 * Builds a fake device folder and a fake runtime folder under a temporary root, then asks
 * SoundDevices whether that tree can play sound; the root is deleted after each case.
 */
using QuarnEngine.Desktop.Native;

namespace QuarnEngine.Desktop.Tests.Hosting;

/// <summary>A machine counts as silent only when it has neither a playback device nor a sound server.</summary>
public sealed class SoundDevicesTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quarn-sound-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// ALSA names end in p for playback and c for capture, so a controller with only pcmC0D0c stays
    /// silent, while a server socket's name suffices without a device.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "snd/controlC0", "snd/pcmC0D0c" }, false)]
    [InlineData(new[] { "snd/pcmC0D0p" }, true)]
    [InlineData(new[] { "run/pulse/native" }, true)]
    [InlineData(new[] { "run/pipewire-0" }, true)]
    public void Present_SeesPlaybackDevicesAndSoundServers(string[] files, bool expected)
    {
        foreach (var file in files)
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "");
        }

        Assert.Equal(expected, SoundDevices.Present(Path.Combine(root, "snd"), Path.Combine(root, "run"), pulseServer: ""));
    }
}
