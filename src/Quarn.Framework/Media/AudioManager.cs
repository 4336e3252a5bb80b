using System.Collections;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnEngine.Content;
using QuarnFramework.Core;

namespace QuarnFramework.Audio;

/// <summary>
/// Music and sound effects. Each music track has its own looping source and tracks switch with a stepwise fade;
/// effects are cached clips played on a pool of one-shot sources that only grows. Music and effects are switched
/// off separately (muted, not stopped), and that choice is saved under "audioSettingKey". Sources live on the
/// host's scene object and the fades run as routines on the host. Main thread only.
/// </summary>
public class AudioManager
{
    private const string AudioFolder = "Audio/";
    private const float FadeStep = 0.1f;

    private readonly SaveDataManager saveManager;
    private Behaviour? hostBehaviour;
    private AudioSource? currentBGM;
    private string audioSettingKey = "audioSettingKey";
    private AudioSetting setting = new();
    private readonly List<AudioSource> sfxList = [];
    private readonly Dictionary<string, AudioClip?> sfxCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioSource> bgmList = new(StringComparer.Ordinal);
    private Routine? routine;

    /// <summary>An audio manager that saves its setting through <paramref name="saveManager"/>.</summary>
    public AudioManager(SaveDataManager saveManager) =>
        this.saveManager = saveManager ?? throw new ArgumentNullException(nameof(saveManager));

    /// <summary>An audio manager that saves its setting in the app's store.</summary>
    public AudioManager() : this(new SaveDataManager()) { }

    /// <summary>The music source playing or last played, or none.</summary>
    public AudioSource? CurrentBGM => currentBGM;

    /// <summary>The pool of effect sources.</summary>
    public IReadOnlyList<AudioSource> SfxSources => sfxList;

    /// <summary>Hosts sources and fades on <paramref name="host"/>; reads the saved setting (both on when none is saved).</summary>
    public void Init(Behaviour host)
    {
        hostBehaviour = host ?? throw new ArgumentNullException(nameof(host));
        audioSettingKey = "audioSettingKey";
        setting = saveManager.GetData<AudioSetting>(audioSettingKey) ?? new AudioSetting();
        sfxList.Clear();
        sfxCache.Clear();
        bgmList.Clear();
        routine = null;
    }

    /// <summary>Whether music (BGM) or effects (SFX) are switched on.</summary>
    public bool IsAudioEnabled(AudioType type) => type == AudioType.BGM ? setting.BGMEnabled : setting.SFXEnabled;

    /// <summary>Switches music or effects on or off: every source of that kind is muted or unmuted (it keeps playing), and the setting is saved.</summary>
    public void SetAudio(bool val, AudioType type)
    {
        if (type == AudioType.BGM)
        {
            setting.BGMEnabled = val;
            foreach (var source in bgmList.Values)
                source.Mute = !val;
        }
        else
        {
            setting.SFXEnabled = val;
            foreach (var source in sfxList)
                source.Mute = !val;
        }
        SaveSetting();
    }

    /// <summary>Flips music, then effects; each saves.</summary>
    public void ToggleAudio()
    {
        SetAudio(!setting.BGMEnabled, AudioType.BGM);
        SetAudio(!setting.SFXEnabled, AudioType.SFX);
    }

    /// <summary>
    /// Loads the built-in sound "Audio/" + <paramref name="path"/> as <paramref name="name"/>, once. A missing
    /// effect is kept as no clip (it plays nothing); a missing music track is not registered.
    /// </summary>
    public void LoadAudio(string name, string path, AudioType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (type == AudioType.SFX)
        {
            if (!sfxCache.ContainsKey(name))
                sfxCache[name] = GetAudioClip(path);
            return;
        }
        if (bgmList.ContainsKey(name))
            return;
        var clip = GetAudioClip(path);
        if (clip == null)
            return;
        var source = GetAudioSource(AudioType.BGM);
        source.Clip = clip;
        bgmList[name] = source;
    }

    /// <summary>
    /// Switches to the music track <paramref name="name"/>: the first track fades in, later ones after the current
    /// one faded out (also the same track, which then starts again). <paramref name="fadeDuration"/> is the wait
    /// after each of the ten 0.1 volume steps. False when no such track is loaded.
    /// </summary>
    public bool PlayBGM(string name, float fadeDuration)
    {
        if (!bgmList.TryGetValue(name, out var track))
            return false;
        if (currentBGM == null)
        {
            PlayNewBgm(track, fadeDuration);
            return true;
        }
        StopRoutine();
        routine = Host.StartRoutine(FadeOutBGM(track, fadeDuration));
        return true;
    }

    /// <summary>Goes on with the current music after <see cref="PauseBGM"/>.</summary>
    public void ResumeBGM() => currentBGM?.UnPause();

    /// <summary>Pauses the current music.</summary>
    public void PauseBGM() => currentBGM?.Pause();

    /// <summary>Stops the current music.</summary>
    public void StopBGM() => currentBGM?.Stop();

    /// <summary>Plays the effect <paramref name="name"/> once on a free pooled source (a new one when all are busy). False when it is not loaded.</summary>
    public bool PlaySFX(string name)
    {
        if (!sfxCache.TryGetValue(name, out var clip))
            return false;
        AudioSource? free = null;
        foreach (var source in sfxList)
        {
            if (!source.IsPlaying)
            {
                free = source;
                break;
            }
        }
        if (free == null)
        {
            free = GetAudioSource(AudioType.SFX);
            sfxList.Add(free);
        }
        free.Clip = clip;
        free.PlayOneShot(clip);
        return true;
    }

    /// <summary>Stops every pooled source playing the effect <paramref name="name"/>. False when it is not loaded.</summary>
    public bool StopSFX(string name)
    {
        if (!sfxCache.TryGetValue(name, out var clip))
            return false;
        foreach (var source in sfxList)
        {
            if (source.Clip == clip && source.IsPlaying)
                source.Stop();
        }
        return true;
    }

    /// <summary>Stops every source, then forgets all tracks, sources and clips. The sources stay on the host.</summary>
    public void UnloadAll()
    {
        foreach (var source in bgmList.Values)
            source.Stop();
        foreach (var source in sfxList)
            source.Stop();
        bgmList.Clear();
        sfxList.Clear();
        sfxCache.Clear();
    }

    /// <summary>The app's pause: paused pauses the music, resumed resumes it.</summary>
    public void OnPause(bool paused)
    {
        if (paused)
            PauseBGM();
        else
            ResumeBGM();
    }

    /// <summary>The app's focus: gained resumes the music, lost pauses it.</summary>
    public void OnFocus(bool focused)
    {
        if (focused)
            ResumeBGM();
        else
            PauseBGM();
    }

    /// <summary>The cached effect clip, or the clip of the music track; none when not loaded.</summary>
    public AudioClip? GetAudioClip(string name, AudioType type) => type == AudioType.SFX
        ? sfxCache.GetValueOrDefault(name)
        : bgmList.GetValueOrDefault(name)?.Clip;

    private Behaviour Host => hostBehaviour ?? throw new InvalidOperationException($"{nameof(AudioManager)} is not initialised; call {nameof(Init)} with its host first");

    private void PlayNewBgm(AudioSource track, float step)
    {
        currentBGM = track;
        track.Play();
        StopRoutine();
        routine = Host.StartRoutine(FadeInBGM(step));
    }

    private IEnumerator FadeInBGM(float duration)
    {
        var track = currentBGM!;
        var wait = new WaitSeconds(duration);
        track.Volume = 0;
        while (track.Volume < 1)
        {
            track.Volume += FadeStep;
            yield return wait;
        }
    }

    private IEnumerator FadeOutBGM(AudioSource next, float duration)
    {
        var track = currentBGM!;
        var wait = new WaitSeconds(duration);
        track.Volume = 1;
        while (track.Volume > 0)
        {
            track.Volume -= FadeStep;
            yield return wait;
        }
        track.Stop();
        PlayNewBgm(next, duration);
    }

    private void StopRoutine()
    {
        routine?.Stop();
        routine = null;
    }

    private void SaveSetting() => saveManager.SetData(audioSettingKey, setting);

    private static AudioClip? GetAudioClip(string path) => Resources.Load<AudioClip>(AudioFolder + path);

    private AudioSource GetAudioSource(AudioType type)
    {
        var source = Host.SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Volume = 1;
        if (type == AudioType.SFX)
        {
            source.Mute = !setting.SFXEnabled;
            source.Loop = false;
        }
        else
        {
            source.Mute = !setting.BGMEnabled;
            source.Loop = true;
        }
        return source;
    }
}
