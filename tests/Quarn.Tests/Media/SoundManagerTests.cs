/*
 * Checks the sound catalog through its static calls, against an audio fixture that records the
 * names played. Build constructs the manager over the shared setting and the fixture's audio, and
 * it has to run before the static calls, which reach the catalog without the returned instance.
 * The tests then read back the recorder, the mute setting and the listener volume. That volume and
 * the catalog are static state, so the class joins the xUnit collection for class-wide state,
 * whose tests do not run in parallel with each other.
 */
using Game;
using QuarnEngine.Audio;

namespace QuarnTests.Media;

[Collection(typeof(ClassWideState))]
public sealed class SoundManagerTests : IDisposable
{
    private readonly AudioFixture fixture = new();
    private readonly SettingProgress setting = new();

    public void Dispose() => fixture.Dispose();

    private SoundManager Build() => new(setting, fixture.Audio);

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void TheStoredMute_SetsTheListenerVolumeAsTheCatalogIsBuilt(bool muted, float volume)
    {
        // Starts from 0.5, which neither row expects, so the assertion holds only if building the
        // catalog writes the volume.
        AudioListener.Volume = 0.5f;
        setting.muteAudio = muted;

        Build();

        Assert.Equal(volume, AudioListener.Volume);
    }

    [Fact]
    public void TheCatalog_LoadsItsSoundsUnderTheirResourceNames_AndPlaysThemById()
    {
        Build();

        SoundManager.PlaySFX(SoundManager.SFX.PopupOpen);
        SoundManager.PlaySFX(SoundManager.SFX.PopupClose);
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        SoundManager.PlayBGM(SoundManager.BGM.BGM);

        Assert.Equal(["SFX_PopupOpen", "SFX_PopupClose", "SFX_OKButton", "BGM"], fixture.Recorder.Played);
        Assert.True(fixture.Audio.StopSFX("SFX_OKButton"));
    }

    [Fact]
    public void ToggleAudioTwice_ReturnsTheVolumeAndTheSetting()
    {
        Build();

        SoundManager.ToggleAudio();
        Assert.Equal((true, 0f), (setting.muteAudio, AudioListener.Volume));
        SoundManager.ToggleAudio();

        Assert.Equal((false, 1f), (setting.muteAudio, AudioListener.Volume));
    }

    [Fact]
    public void MuteAudio_SilencesEverything_ButLeavesTheSetting()
    {
        Build();

        SoundManager.MuteAudio(true);

        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(setting.muteAudio);
    }

    [Fact]
    public void GetSFXDuration_IsTheClipsLength_OrZeroWithoutOne()
    {
        // The file goes before Build because the clips are loaded while the catalog is built; the
        // id then has no clip and its duration is 0.
        File.Delete(Path.Combine(QuarnEngine.Content.Resources.Root, "Audio", "SFX_PopupClose.wav"));
        Build();

        Assert.Equal(0.5f, SoundManager.GetSFXDuration(SoundManager.SFX.OKButton), 3);
        Assert.Equal(0f, SoundManager.GetSFXDuration(SoundManager.SFX.PopupClose));
    }

    [Fact]
    public void Play3DSFX_PlaysOnAFreeSourceOfThePoint_AddingOneWhenAllAreBusy()
    {
        Build();
        var point = new QuarnEngine.SceneObject("Point").AddComponent<Support.FrameProbe>();

        SoundManager.Play3DSFX(point, SoundManager.SFX.OKButton);
        SoundManager.Play3DSFX(point, SoundManager.SFX.OKButton);
        // Two frames of 0.3 s make 0.6 s, longer than the 0.5 s clip, so both sources are free
        // again. The third play then reuses one of them: three plays recorded, two sources on the
        // point.
        fixture.Game.Host.StepFrame(0.3f);
        fixture.Game.Host.StepFrame(0.3f);
        SoundManager.Play3DSFX(point, SoundManager.SFX.OKButton);

        var sources = new List<AudioSource>();
        point.SceneObject.GetComponents(sources);
        Assert.Equal(2, sources.Count);
        Assert.All(sources, s => Assert.False(s.PlayOnAwake));
        Assert.Equal(3, fixture.Recorder.Played.Count);
    }
}
