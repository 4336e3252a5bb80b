namespace QuarnEngine.Audio;

/// <summary>The audio output of one world: the backend its voices are made on. The world disposes it with itself.</summary>
public sealed class AudioState : IDisposable
{
    // numbers are unique across worlds, so a voice of one backend is never taken for another's
    [ProcessLifetime("a number handed out again could match a voice of an earlier backend")]
    private static int lastGeneration;

    private IAudioBackend backend;

    internal AudioState(IAudioBackend? backend)
    {
        this.backend = backend ?? new SilentAudioBackend();
        Generation = Interlocked.Increment(ref lastGeneration);
    }

    /// <summary>The backend that voices are made on.</summary>
    public IAudioBackend Backend => backend;

    /// <summary>True while no device plays (the silent backend).</summary>
    public bool IsSilent => backend is SilentAudioBackend;

    /// <summary>Grows on every change of backend, so sources notice their voices belong to an old one.</summary>
    internal int Generation { get; private set; }

    /// <summary>
    /// Makes <paramref name="next"/> the backend (null: the silent one). The previous backend is disposed; sources
    /// make new voices on their next play. The listener's volume carries over.
    /// </summary>
    public void Use(IAudioBackend? next)
    {
        next ??= new SilentAudioBackend();
        if (ReferenceEquals(next, backend))
            return;
        float volume = backend.MasterVolume;
        var previous = backend;
        backend = next;
        backend.MasterVolume = volume;
        previous.Dispose();
        Generation = Interlocked.Increment(ref lastGeneration);
    }

    /// <summary>Disposes the backend; what plays stops.</summary>
    public void Dispose() => Use(null);
}
