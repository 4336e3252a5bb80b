namespace QuarnEngine.Audio;

/// <summary>
/// The audio output of the current world (<see cref="World.Audio"/>): the backend its host passed in the world's
/// options, or the silent one. A thread that runs no world plays silently.
/// </summary>
public static class AudioOutput
{
    private static readonly AudioState idle = new(null);

    static AudioOutput() => ClassState.Register(typeof(AudioOutput), Reset);

    private static AudioState State => World.Current?.Audio ?? idle;

    /// <summary>The backend that voices are made on.</summary>
    public static IAudioBackend Backend => State.Backend;

    /// <summary>True while no device plays (the silent backend).</summary>
    public static bool IsSilent => State.IsSilent;

    /// <summary>
    /// Makes <paramref name="next"/> the current world's backend (null: the silent one). The previous backend is
    /// disposed; sources make new voices on their next play. The listener's volume carries over.
    /// </summary>
    public static void Use(IAudioBackend? next) => World.Require().Audio.Use(next);

    internal static int Generation => State.Generation;

    /// <summary>The volume of sound played with no world goes back to full.</summary>
    internal static void Reset() => idle.Backend.MasterVolume = 1f;
}
