using QuarnEngine.Audio;

namespace QuarnTests.Support;

/// <summary>
/// The silent audio backend that also writes down the name of every clip it is asked to play; hosts take it as
/// their audio backend.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly SilentAudioBackend silent = new();

    public List<string> Played { get; } = [];

    public string Name => "recording";

    public float MasterVolume
    {
        get => silent.MasterVolume;
        set => silent.MasterVolume = value;
    }

    public IAudioVoice CreateVoice(AudioClip clip)
    {
        Played.Add(clip.Name);
        return silent.CreateVoice(clip);
    }

    public void Release(AudioClip clip) => silent.Release(clip);

    public void Dispose() => silent.Dispose();
}
