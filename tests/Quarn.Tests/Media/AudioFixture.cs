/*
 * Gives audio tests a headless game whose sounds are silent WAV files in a temporary folder and
 * whose backend records what is played; disposing it ends the game and deletes the folder.
 */
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnTests.Support;
using QuarnFramework.Audio;

namespace QuarnTests.Media;

/// <summary>A headless game with built-in sounds in a temporary resources folder and an audio manager hosted on Main.</summary>
public sealed class AudioFixture : IDisposable
{
    private readonly string resources = Directory.CreateTempSubdirectory("quarn-audio-").FullName;

    public AudioFixture()
    {
        // Set before the host and the manager are built, so that they start with the temporary
        // folder.
        Resources.Root = resources;
        Recorder = new RecordingAudio();
        Game = new GameHost(new HeadlessHostOptions { AudioBackend = Recorder });
        foreach (var (name, seconds) in new[] { ("SFX_PopupOpen", 0.3f), ("SFX_PopupClose", 0.25f), ("SFX_OKButton", 0.5f), ("BGM", 4f), ("Theme", 4f) })
            TestWav.WriteSilence(Path.Combine(resources, "Audio", name + ".wav"), seconds);
        Audio = NewManager();
    }

    public GameHost Game { get; }

    public AudioManager Audio { get; }

    public RecordingAudio Recorder { get; }

    /// <summary>
    /// Managers made here share one SaveManager, so a second one shows which settings were saved.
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
