/*
 * Checks the audio manager's saved switches, music fades, effect sources and muting on a headless
 * game. Each test has its own AudioFixture, loads clips under a name and then plays them by that
 * name. Time moves on by StepFrame, so fade steps and the ends of sounds fall on known frames.
 * Results are read from the current music source, the pool of effect sources and the recorder, or
 * from a second manager on the same save data.
 */
using QuarnFramework.Audio;

namespace QuarnTests.Media;

[Collection(typeof(ClassWideState))]
public sealed class AudioManagerTests : IDisposable
{
    private readonly AudioFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private AudioManager Audio => fixture.Audio;

    /// <summary>
    /// With a fade wait of 0 the music takes one fade step per frame, so tests count frames here
    /// rather than seconds.
    /// </summary>
    private void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++)
            fixture.Game.Host.StepFrame(dt);
    }

    [Fact]
    public void FirstRun_BothOn_AndNothingStoredUntilAChange()
    {
        Assert.True(Audio.IsAudioEnabled(AudioType.BGM));
        Assert.True(Audio.IsAudioEnabled(AudioType.SFX));
        Assert.False(fixture.Game.Main.SaveManager.HasKey("audioSettingKey"));

        Audio.SetAudio(false, AudioType.SFX);

        // The exact text pins the stored field names and their order as well as the values.
        Assert.Equal("""{"BGMEnabled":true,"SFXEnabled":false}""", fixture.Game.Main.SaveManager.GetString("audioSettingKey"));
        Assert.False(fixture.NewManager().IsAudioEnabled(AudioType.SFX));
    }

    /// <summary>
    /// Starts from unequal switches, music off and effects on, to show that each is inverted by
    /// itself and not set to a common value.
    /// </summary>
    [Fact]
    public void ToggleAudio_FlipsBoth_AndSavesThem()
    {
        Audio.SetAudio(false, AudioType.BGM);

        Audio.ToggleAudio();

        var again = fixture.NewManager();
        Assert.True(again.IsAudioEnabled(AudioType.BGM));
        Assert.False(again.IsAudioEnabled(AudioType.SFX));
    }

    [Fact]
    public void MusicSwitchedOff_KeepsPlayingMuted_AndATrackLoadedAfterStartsMuted()
    {
        Audio.LoadAudio("BGM", "BGM", AudioType.BGM);
        Audio.PlayBGM("BGM", 0);
        Frames(12);

        Audio.SetAudio(false, AudioType.BGM);
        Audio.LoadAudio("Theme", "Theme", AudioType.BGM);
        Audio.PlayBGM("Theme", 0);
        // Thirty frames cover the ten steps that fade the first track out and the ten that fade
        // the second in.
        Frames(30);

        Assert.Equal("Theme", Audio.CurrentBGM!.Clip!.Name);
        Assert.True(Audio.CurrentBGM.IsPlaying);
        Assert.True(Audio.CurrentBGM.Mute);
    }

    [Fact]
    public void AFadeIn_TakesTenSteps_EachFollowedByTheGivenWait()
    {
        Audio.LoadAudio("BGM", "BGM", AudioType.BGM);
        var volumes = new List<float>();

        Audio.PlayBGM("BGM", 0.5f);
        // The first step is taken inside PlayBGM, so 0.1 is read before a frame has run. Each wait
        // of 0.5 s then takes two frames of 0.25 s: 22 frames give 11 more readings, nine up to 1
        // and two showing that it stays there.
        volumes.Add(Audio.CurrentBGM!.Volume);
        // half-step frames: the volume changes every other frame
        for (int i = 0; i < 22; i++)
        {
            fixture.Game.Host.StepFrame(0.25f);
            if (i % 2 == 1)
                volumes.Add(Audio.CurrentBGM.Volume);
        }

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1f, 1f, 1f], volumes.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void ASecondTrack_FadesTheFirstOutInTenSteps_StopsIt_AndFadesItselfIn()
    {
        Audio.LoadAudio("BGM", "BGM", AudioType.BGM);
        Audio.LoadAudio("Theme", "Theme", AudioType.BGM);
        Audio.PlayBGM("BGM", 0);
        Frames(12);
        // Kept because CurrentBGM later answers with the second track, while the first must still
        // be checked for having stopped.
        var first = Audio.CurrentBGM!;

        Audio.PlayBGM("Theme", 0);
        // The fade-out also takes its first step within the call, from 1 to 0.9. Nine frames bring
        // it to 0 with the first track still current, and the tenth stops it and starts the second
        // at 0.1.
        Assert.Equal(0.9f, first.Volume, 3);
        Frames(9);
        Assert.Same(first, Audio.CurrentBGM);
        Assert.Equal(0f, first.Volume, 3);
        Frames(1);

        Assert.False(first.IsPlaying);
        Assert.Equal("Theme", Audio.CurrentBGM!.Clip!.Name);
        Assert.Equal(0.1f, Audio.CurrentBGM.Volume, 3);
        Frames(12);
        Assert.Equal(1f, Audio.CurrentBGM.Volume, 3);
    }

    [Fact]
    public void TwoPlaysOfOneEffectInOneFrame_UseTwoSources()
    {
        Audio.LoadAudio("OK", "SFX_OKButton", AudioType.SFX);

        Assert.True(Audio.PlaySFX("OK"));
        Assert.True(Audio.PlaySFX("OK"));

        Assert.Equal(2, Audio.SfxSources.Count);
        Assert.All(Audio.SfxSources, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void AHundredPlaysWithAtMostTwoOverlapping_KeepTwoSources()
    {
        Audio.LoadAudio("OK", "SFX_OKButton", AudioType.SFX);

        // the sound lasts 0.5 s; a play every 0.3 s overlaps the one before it only
        for (int i = 0; i < 100; i++)
        {
            Audio.PlaySFX("OK");
            fixture.Game.Host.StepFrame(0.3f);
        }

        // The play at 0.3 s finds the first source busy until 0.5 s and needs a second; the play
        // at 0.6 s can use the first again. The pool therefore stays at two while the recorder
        // counts 100 plays.
        Assert.Equal(2, Audio.SfxSources.Count);
        Assert.Equal(100, fixture.Recorder.Played.Count(n => n == "SFX_OKButton"));
    }

    [Fact]
    public void StopSFX_StopsOnlyThatEffect_AndAnswersTrueWhenNothingPlays()
    {
        Audio.LoadAudio("OK", "SFX_OKButton", AudioType.SFX);
        Audio.LoadAudio("Open", "SFX_PopupOpen", AudioType.SFX);
        Audio.PlaySFX("OK");
        Audio.PlaySFX("Open");

        Assert.True(Audio.StopSFX("OK"));

        // Sources stand in the order they were first needed, so "OK" is the first and "Open" the
        // second.
        Assert.Equal([false, true], Audio.SfxSources.Select(s => s.IsPlaying));
        Assert.True(Audio.StopSFX("OK"));
    }

    /// <summary>
    /// A name that was not loaded answers false even to a stop, unlike a loaded effect that is
    /// merely silent, which answers true.
    /// </summary>
    [Theory]
    [InlineData("play music")]
    [InlineData("play effect")]
    [InlineData("stop effect")]
    public void NamesNotLoaded_AnswerFalse_AndChangeNothing(string what)
    {
        bool answer = what switch
        {
            "play music" => Audio.PlayBGM("Nothing", 0),
            "play effect" => Audio.PlaySFX("Nothing"),
            _ => Audio.StopSFX("Nothing"),
        };

        Assert.False(answer);
        Assert.Null(Audio.CurrentBGM);
        Assert.Empty(Audio.SfxSources);
        Assert.Empty(fixture.Recorder.Played);
    }

    [Fact]
    public void AMissingEffect_IsKeptAsNoClip_AndPlaysNothing_WhileAMissingTrackIsNotRegistered()
    {
        Audio.LoadAudio("Gone", "NoSuchSound", AudioType.SFX);
        Audio.LoadAudio("GoneMusic", "NoSuchSound", AudioType.BGM);

        // True means that the name is registered, not that a sound was heard: the effect is held
        // with a null clip, and the recorder stays empty.
        Assert.True(Audio.PlaySFX("Gone"));
        Assert.False(Audio.PlayBGM("GoneMusic", 0));
        Assert.Null(Audio.GetAudioClip("Gone", AudioType.SFX));
        Assert.Empty(fixture.Recorder.Played);
    }

    [Fact]
    public void EffectsSwitchedOff_MuteThePool_AndNewSources()
    {
        Audio.LoadAudio("OK", "SFX_OKButton", AudioType.SFX);
        Audio.PlaySFX("OK");

        Audio.SetAudio(false, AudioType.SFX);
        // No frame has passed, so the first source is still busy and this play adds a second. That
        // covers both a source muted while playing and one created while effects are off.
        Audio.PlaySFX("OK");

        Assert.Equal(2, Audio.SfxSources.Count);
        Assert.All(Audio.SfxSources, s => Assert.True(s.Mute));
    }

    /// <summary>
    /// Either callback acts by itself: the last step resumes the music through OnPause(false)
    /// although OnFocus(false) came just before it.
    /// </summary>
    [Fact]
    public void PauseAndFocus_PauseAndResumeTheMusic()
    {
        Audio.LoadAudio("BGM", "BGM", AudioType.BGM);
        Audio.PlayBGM("BGM", 0);

        Audio.OnPause(true);
        Assert.True(Audio.CurrentBGM!.IsPaused);
        Audio.OnFocus(true);
        Assert.False(Audio.CurrentBGM.IsPaused);
        Audio.OnFocus(false);
        Assert.True(Audio.CurrentBGM.IsPaused);
        Audio.OnPause(false);
        Assert.True(Audio.CurrentBGM.IsPlaying);
    }

    [Fact]
    public void UnloadAll_StopsEverything_AndForgetsTheNames()
    {
        Audio.LoadAudio("BGM", "BGM", AudioType.BGM);
        Audio.LoadAudio("OK", "SFX_OKButton", AudioType.SFX);
        Audio.PlayBGM("BGM", 0);
        Audio.PlaySFX("OK");
        // Copied before unloading, so that the sources can still be checked if the manager empties
        // its pool.
        var sources = Audio.SfxSources.ToList();

        Audio.UnloadAll();

        Assert.False(Audio.CurrentBGM!.IsPlaying);
        Assert.All(sources, s => Assert.False(s.IsPlaying));
        Assert.False(Audio.PlaySFX("OK"));
        Assert.False(Audio.PlayBGM("BGM", 0));
    }
}
