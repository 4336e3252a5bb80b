namespace Quarn.Engine.Audio;

/// <summary>The audio backend in use; a host installs its own at start-up, otherwise sound is silent.</summary>
public static class AudioOutput
{
    private static IAudioBackend backend = new SilentAudioBackend();

    /// <summary>The backend that voices are made on.</summary>
    public static IAudioBackend Backend => backend;

    /// <summary>True while no device plays (the silent backend).</summary>
    public static bool IsSilent => backend is SilentAudioBackend;

    /// <summary>
    /// Makes <paramref name="next"/> the backend (null: the silent one). The previous backend is disposed; sources
    /// make new voices on their next play. The listener's volume carries over.
    /// </summary>
    public static void Use(IAudioBackend? next)
    {
        next ??= new SilentAudioBackend();
        if (ReferenceEquals(next, backend))
            return;
        float volume = backend.MasterVolume;
        var previous = backend;
        backend = next;
        backend.MasterVolume = volume;
        previous.Dispose();
        Generation++;
    }

    /// <summary>Grows on every change of backend, so sources notice their voices belong to an old one.</summary>
    internal static int Generation { get; private set; }
}
