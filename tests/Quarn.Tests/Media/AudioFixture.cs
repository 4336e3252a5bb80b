/*
 * Sets up a game host whose sound output is only recorded, with silent WAV files in a temporary
 * folder, for tests of AudioManager. The resources root must be set before the host and manager
 * are created, and Dispose ends the game before deleting the folder.
 */
using Quarn.Engine.Audio;
using Quarn.Engine.Content;
using Quarn.Engine.Hosting;
using Quarn.Tests.Support;
using QuarnFramework.Audio;

namespace Quarn.Tests.Media;

/// <summary>A headless game with built-in sounds in a temporary resources folder and an audio manager hosted on Main.</summary>
public sealed class AudioFixture : IDisposable
{
    private readonly string resources = Directory.CreateTempSubdirectory("quarn-audio-").FullName;

    public AudioFixture()
    {
        Resources.Root = resources;
        Recorder = new RecordingAudio();
        Game = new GameHost(new HeadlessHostOptions { AudioBackend = Recorder });
        // The sounds are silent; their lengths matter, since they decide how long a source stays
        // busy while frames are stepped.
        foreach (var (name, seconds) in new[] { ("SFX_PopupOpen", 0.3f), ("SFX_PopupClose", 0.25f), ("SFX_OKButton", 0.5f), ("BGM", 4f), ("Theme", 4f) })
            TestWav.WriteSilence(Path.Combine(resources, "Audio", name + ".wav"), seconds);
        Audio = NewManager();
    }

    public GameHost Game { get; }

    public AudioManager Audio { get; }

    public RecordingAudio Recorder { get; }

    /// <summary>
    /// Makes another manager over the same save data, so a test can see which settings a later
    /// start would read.
    /// </summary>
    public AudioManager NewManager()
    {
        var audio = new AudioManager(Game.Main.SaveManager);
        audio.Init(Game.Main);
        return audio;
    }

    public void Dispose()
    {
        Game.Dispose();
        Directory.Delete(resources, recursive: true);
    }
}
