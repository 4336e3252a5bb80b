namespace QuarnEngine.Audio;

/// <summary>
/// Plays clips on its object: one main sound (<see cref="Play"/>, looping or not) and any number of overlapping
/// one-shots. A muted source keeps playing silently. Stops when its object is destroyed. Main thread only.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private readonly List<(IAudioVoice Voice, float Scale)> oneShots = [];
    private IAudioVoice? voice;
    private int voiceGeneration;
    private float volume = 1f;
    private bool mute;
    private bool loop;

    /// <summary>The clip of the main sound.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the object first wakes up. On by default.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Volume from 0 to 1 (clamped); applies at once to what is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The main sound starts again at its end.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null)
                voice.Loop = value;
        }
    }

    /// <summary>True while the main sound or a one-shot is sounding (paused is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice?.State == AudioVoiceState.Playing)
                return true;
            Reap();
            foreach (var (v, _) in oneShots)
            {
                if (v.State == AudioVoiceState.Playing)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True while paused by <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing the main sound; one-shots go on.</summary>
    public void Play()
    {
        IsPaused = false;
        DisposeVoice();
        if (Clip == null || Clip.IsUnloaded)
            return;
        voice = AudioOutput.Backend.CreateVoice(Clip);
        voiceGeneration = AudioOutput.Generation;
        voice.Loop = loop;
        voice.Volume = Effective(1f);
        voice.Play();
        ResumeOneShots();
    }

    /// <summary>Plays <paramref name="clip"/> once, over whatever plays, at <paramref name="volumeScale"/> times the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || clip.IsUnloaded)
            return;
        Reap();
        var v = AudioOutput.Backend.CreateVoice(clip);
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        v.Volume = Effective(scale);
        v.Play();
        oneShots.Add((v, scale));
    }

    /// <summary>Stops the main sound and every one-shot.</summary>
    public void Stop()
    {
        IsPaused = false;
        voice?.Stop();
        foreach (var (v, _) in oneShots)
            v.Dispose();
        oneShots.Clear();
    }

    /// <summary>Pauses the main sound and the one-shots.</summary>
    public void Pause()
    {
        if (!IsPlaying)
            return;
        IsPaused = true;
        voice?.Pause();
        foreach (var (v, _) in oneShots)
            v.Pause();
    }

    /// <summary>Goes on after <see cref="Pause"/>.</summary>
    public void Resume()
    {
        if (!IsPaused)
            return;
        IsPaused = false;
        if (voice?.State == AudioVoiceState.Paused)
            voice.Resume();
        ResumeOneShots();
    }

    /// <summary>Same as <see cref="Resume"/>.</summary>
    public void UnPause() => Resume();

    /// <inheritdoc />
    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip != null)
            Play();
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        // a backend change leaves old voices dead; nothing to keep then
        if (voice != null && voiceGeneration != AudioOutput.Generation)
            voice = null;
        Reap();
    }

    /// <inheritdoc />
    protected internal override void OnRemoved()
    {
        Stop();
        DisposeVoice();
    }

    private void ResumeOneShots()
    {
        foreach (var (v, _) in oneShots)
        {
            if (v.State == AudioVoiceState.Paused)
                v.Resume();
        }
    }

    private float Effective(float scale) => mute ? 0f : volume * scale;

    private void ApplyVolume()
    {
        if (voice != null)
            voice.Volume = Effective(1f);
        foreach (var (v, scale) in oneShots)
            v.Volume = Effective(scale);
    }

    private void Reap()
    {
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (oneShots[i].Voice.State == AudioVoiceState.Stopped)
            {
                oneShots[i].Voice.Dispose();
                oneShots.RemoveAt(i);
            }
        }
    }

    private void DisposeVoice()
    {
        voice?.Dispose();
        voice = null;
    }
}
