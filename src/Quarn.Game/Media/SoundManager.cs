using QuarnFramework;
using QuarnEngine;
using QuarnEngine.Audio;
using QuarnFramework.Audio;

namespace Game;

/// <summary>
/// The game's sounds by id: it loads every effect and music track of its catalog into the audio manager when the
/// service hub is built, and offers class-wide calls by id. It also applies the player's overall mute to the
/// listener volume, apart from the audio manager's separate music and effect switches.
/// </summary>
public class SoundManager
{
    /// <summary>Sound effects.</summary>
    public enum SFX
    {
        /// <summary>A panel or popup opens.</summary>
        PopupOpen = 0,
        /// <summary>A popup closes.</summary>
        PopupClose = 1,
        /// <summary>An OK or watch button.</summary>
        OKButton = 2,
        /// <summary>A business bought for the first time.</summary>
        Buy = 3,
        /// <summary>Levels of an owned business, or a manager, bought.</summary>
        Upgrade = 4,
        /// <summary>A milestone or a prestige reset reached.</summary>
        Milestone = 5,
        /// <summary>A gift, reward or gem purchase collected.</summary>
        Claim = 6,
        /// <summary>Something asked for that cannot be had (not enough gems, nothing to reset).</summary>
        Refuse = 7,
    }

    /// <summary>Music tracks.</summary>
    public enum BGM
    {
        /// <summary>The game's music.</summary>
        BGM = 0,
    }

    private static SettingProgress? settingProgress;
    private static AudioManager? audioManager;
    private static Dictionary<SFX, string> paths = [];
    private static Dictionary<BGM, string> songPaths = [];

    static SoundManager() => ClassState.Register(typeof(SoundManager), Reset);

    /// <summary>Back to no catalog: no settings, no audio manager, no sound names.</summary>
    internal static void Reset()
    {
        settingProgress = null;
        audioManager = null;
        paths = [];
        songPaths = [];
    }

    /// <summary>The catalog over the framework's audio manager (see the other constructor).</summary>
    public SoundManager(SettingProgress userSetting) : this(userSetting, Quarn.Audio) { }

    /// <summary>
    /// Takes the player's settings and the audio manager, applies the stored mute to the listener
    /// volume, and loads the catalog ("SFX_PopupOpen", "SFX_PopupClose", "SFX_OKButton", the game's "SFX_Buy", "SFX_Upgrade", "SFX_Milestone", "SFX_Claim", "SFX_Refuse", and "BGM" under "Audio/").
    /// </summary>
    public SoundManager(SettingProgress userSetting, AudioManager audio)
    {
        audioManager = audio ?? throw new ArgumentNullException(nameof(audio));
        settingProgress = userSetting ?? throw new ArgumentNullException(nameof(userSetting));
        paths = [];
        songPaths = [];
        AudioListener.Volume = settingProgress.muteAudio ? 0 : 1;
        paths[SFX.PopupOpen] = "SFX_PopupOpen";
        paths[SFX.PopupClose] = "SFX_PopupClose";
        paths[SFX.OKButton] = "SFX_OKButton";
        paths[SFX.Buy] = "SFX_Buy";
        paths[SFX.Upgrade] = "SFX_Upgrade";
        paths[SFX.Milestone] = "SFX_Milestone";
        paths[SFX.Claim] = "SFX_Claim";
        paths[SFX.Refuse] = "SFX_Refuse";
        songPaths[BGM.BGM] = "BGM";
        foreach (var name in paths.Values)
            audioManager.LoadAudio(name, name, AudioType.SFX);
        foreach (var name in songPaths.Values)
            audioManager.LoadAudio(name, name, AudioType.BGM);
    }

    /// <summary>Plays the effect once; nothing before the catalog is built.</summary>
    public static void PlaySFX(SFX idx)
    {
        if (audioManager != null && paths.TryGetValue(idx, out var name))
            audioManager.PlaySFX(name);
    }

    /// <summary>Stops the effect wherever it plays.</summary>
    public static void StopSFX(SFX idx)
    {
        if (audioManager != null && paths.TryGetValue(idx, out var name))
            audioManager.StopSFX(name);
    }

    /// <summary>Length of the effect's clip in seconds; 0 when it has none.</summary>
    public static float GetSFXDuration(SFX idx) => GetSFXClip(idx)?.Length ?? 0f;

    /// <summary>Switches to the music track; each fade step lasts one frame.</summary>
    public static void PlayBGM(BGM idx)
    {
        if (audioManager != null && songPaths.TryGetValue(idx, out var name))
            audioManager.PlayBGM(name, 0);
    }

    /// <summary>Plays the effect once on a free audio source of <paramref name="soundPoint"/>'s object, adding one when all are busy.</summary>
    public static void Play3DSFX(Behaviour soundPoint, SFX idx)
    {
        ArgumentNullException.ThrowIfNull(soundPoint);
        var target = soundPoint.SceneObject;
        var sources = new List<AudioSource>();
        target.GetComponents(sources);
        var source = sources.Find(static s => !s.IsPlaying) ?? target.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.PlayOneShot(GetSFXClip(idx));
    }

    /// <summary>Flips the player's mute and sets the listener volume to match.</summary>
    public static void ToggleAudio()
    {
        if (settingProgress == null)
            return;
        settingProgress.muteAudio = !settingProgress.muteAudio;
        AudioListener.Volume = settingProgress.muteAudio ? 0 : 1;
    }

    /// <summary>Silences (or restores) all sound without changing the player's setting.</summary>
    public static void MuteAudio(bool mute) => AudioListener.Volume = mute ? 0 : 1;

    private static AudioClip? GetSFXClip(SFX idx) =>
        audioManager != null && paths.TryGetValue(idx, out var name) ? audioManager.GetAudioClip(name, AudioType.SFX) : null;
}
