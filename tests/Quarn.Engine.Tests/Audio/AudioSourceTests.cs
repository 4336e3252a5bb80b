/*
 * Plays silent clips through AudioSource on a headless host and checks when a source counts as
 * playing. Time moves only when a test calls host.Run or StepFrame, so durations are exact game
 * time and no test waits for real sound. The constructor gives each test one source on its own
 * object, and the clip named half lasts 0.5 s. Volume tests also read the static listener and
 * output, which the sources share.
 */
using QuarnEngine.Audio;
using QuarnEngine.Hosting;
using QuarnEngine.Tests.Content;

namespace QuarnEngine.Tests.Audio;

/// <summary>Sources on the silent backend: no device, but playing, pausing and ending follow the game clock.</summary>
[Collection(typeof(ProcessWideState))]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Fields are initialised in order, so the host is up before the clip is decoded and the
    /// constructor creates its scene object.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly AudioClip half = AudioClip.Decode("half", TestWav.Silence(0.5))!;
    private readonly AudioSource source;

    public AudioSourceTests()
    {
        source = new SceneObject("Speaker").AddComponent<AudioSource>();
        // Off, so that a source starts only when a test tells it to.
        source.PlayOnAwake = false;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Play_LastsTheClip_ThenStops()
    {
        source.Clip = half;
        source.Play();

        host.Run(0.4);
        Assert.True(source.IsPlaying);
        // 0.4 + 0.2 = 0.6 s passes the 0.5 s clip by more than a frame, so rounding to frames
        // cannot change the result.
        host.Run(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Loop_KeepsPlaying_UntilStopped()
    {
        source.Clip = half;
        source.Loop = true;
        source.Play();

        host.Run(2);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_HoldsThePosition_AndResumeGoesOnFromIt()
    {
        source.Clip = half;
        source.Play();
        host.Run(0.3);

        source.Pause();
        // Ten times the clip's length passes while paused; if the position moved, the sound would
        // be over by the resume.
        host.Run(5);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);

        source.Resume();
        host.Run(0.1);
        Assert.True(source.IsPlaying);
        // Played time is 0.3 + 0.1 = 0.4 s at the check above and 0.6 s after this run, so the
        // clip ends here only if it resumed from 0.3 s.
        host.Run(0.2);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void OneShots_Overlap_AndThePlayingFlagLastsUntilTheLastEnds()
    {
        var longer = AudioClip.Decode("one", TestWav.Silence(1.0))!;
        source.PlayOneShot(half);
        host.Run(0.25);
        source.PlayOneShot(longer);

        // At 0.75 s the first shot has ended at 0.5 s, but the second, begun at 0.25 s, lasts
        // until 1.25 s; the next run reaches 1.35 s.
        host.Run(0.5);
        Assert.True(source.IsPlaying);
        host.Run(0.6);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Mute_SilencesWithoutStopping()
    {
        source.Clip = half;
        source.Loop = true;
        source.Play();

        source.Mute = true;
        host.Run(1);

        Assert.True(source.IsPlaying);
        Assert.True(source.Mute);
    }

    [Fact]
    public void PlayOnAwake_StartsTheClipWhenTheObjectWakes()
    {
        var holder = new SceneObject("Holder");
        // The holder sleeps while the component is added, so the clip can be set before the source
        // wakes and looks for it.
        holder.SetActive(false);
        var auto = holder.AddComponent<AudioSource>();
        auto.Clip = half;

        Assert.False(auto.IsPlaying);
        holder.SetActive(true);
        Assert.True(auto.IsPlaying);
    }

    [Fact]
    public void DestroyingTheObject_StopsItsSounds()
    {
        source.Clip = half;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(half);

        // Both a looping clip and a one-shot are running, and the check comes after a frame has
        // passed since Destroy.
        SceneObject.Destroy(source.SceneObject);
        host.StepFrame();

        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Values are clamped, and NaN, which ordinary comparisons would let through, becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Volumes_StayBetweenZeroAndOne(float given, float kept)
    {
        source.Volume = given;
        AudioListener.Volume = given;

        Assert.Equal(kept, source.Volume);
        Assert.Equal(kept, AudioListener.Volume);
        Assert.Equal(kept, AudioOutput.Backend.MasterVolume);
    }

    [Fact]
    public void ListenerVolume_CarriesOverToANewBackend()
    {
        AudioListener.Volume = 0.25f;

        // The new backend has not been told the volume by the test, so the value must be held
        // outside the backend being replaced.
        AudioOutput.Use(new SilentAudioBackend());

        Assert.Equal(0.25f, AudioListener.Volume);
        Assert.True(AudioOutput.IsSilent);
    }

    [Fact]
    public void SourceReusedOnlyWhenStopped_KeepsAPoolAsSmallAsTheMostOverlap()
    {
        // the pool rule of the game's effects: take the first idle source, else add one
        var holder = new SceneObject("Pool");
        var pool = new List<AudioSource>();
        for (int i = 0; i < 100; i++)
        {
            var idle = pool.FirstOrDefault(s => !s.IsPlaying);
            if (idle == null)
            {
                idle = holder.AddComponent<AudioSource>();
                pool.Add(idle);
            }
            idle.PlayOneShot(half);
            // Starts come in pairs 0.1 s apart. The second finds the first still playing and adds
            // a source; 0.5 s later the first is 0.6 s old and idle, so it is reused, and the
            // second is free by the next odd turn. The pool therefore stays at 2.
            host.Run(i % 2 == 0 ? 0.1 : 0.5);
        }

        Assert.Equal(2, pool.Count);
    }
}
