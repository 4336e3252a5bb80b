/*
 * Checks the audio backend against whatever device the process finds, so the same tests pass, skip
 * or tighten with the machine. The playback tests create a backend directly and skip when none
 * comes back. The fallback to silence is proved in a second process: the last test starts this
 * test program again with an unusable driver list and a flag variable, running just the creation
 * test, which then demands the silent backend. All voices play one shared short tone.
 */
using System.Diagnostics;
using QuarnEngine.Audio;
using QuarnEngine.Desktop.Audio;

namespace QuarnEngine.Desktop.Tests.Audio;

/// <summary>
/// Sound on MonoGame's OpenAL Soft. <c>ALSOFT_DRIVERS=null</c> at process start gives a device that plays into
/// nothing in real time; a process whose drivers name nothing usable has no device at all.
/// </summary>
public sealed class MonoGameAudioTests
{
    /// <summary>
    /// Set to "1" for the child process, where it turns a missing device from a reason to skip into
    /// the required result.
    /// </summary>
    private const string ExpectNoDevice = "QUARN_TEST_EXPECT_NO_AUDIO";

    /// <summary>
    /// 22050 / 5 gives 4410 samples, 0.2 s at this rate: long enough to be caught playing, short
    /// enough to wait for.
    /// </summary>
    private static readonly AudioClip tone = AudioClip.FromFloats("tone", 1, 22050,
        Enumerable.Range(0, 22050 / 5).Select(i => MathF.Sin(i * 2 * MathF.PI * 440 / 22050) * 0.5f).ToArray());

    [Fact]
    public void CreateOrSilent_FollowsTheDevice_SilentWithOneLogLineWhenThereIsNone()
    {
        IAudioBackend backend;
        IReadOnlyList<string> lines;
        using (var log = new LogCapture())
        {
            // Creation alone happens inside the capture, so the line counts below cover nothing
            // but the choice of backend.
            backend = MonoGameAudioBackend.CreateOrSilent();
            lines = log.Texts;
        }
        try
        {
            if (Environment.GetEnvironmentVariable(ExpectNoDevice) == "1")
            {
                Assert.IsType<SilentAudioBackend>(backend);
                Assert.Single(lines, l => l.StartsWith("no audio device", StringComparison.Ordinal));
                // Without a predicate this also rules out any second line, whatever its text.
                Assert.Single(lines);
            }
            else if (backend is SilentAudioBackend)
            {
                Assert.Skip("no audio device here; run with ALSOFT_DRIVERS=null (as .ci/run does) to test the MonoGame backend");
            }
            else
            {
                Assert.IsType<MonoGameAudioBackend>(backend);
            }
        }
        finally
        {
            backend.Dispose();
        }
    }

    [Fact]
    public void Voice_PlaysPausesResumes_AndEndsByItself()
    {
        var backend = MonoGameAudioBackend.TryCreate() ?? Skip();
        using var _ = backend;
        var voice = backend.CreateVoice(tone);

        voice.Play();
        Assert.Equal(AudioVoiceState.Playing, voice.State);
        voice.Pause();
        Assert.Equal(AudioVoiceState.Paused, voice.State);
        voice.Resume();
        Assert.Equal(AudioVoiceState.Playing, voice.State);

        // On a timeout the loop ends with the voice still Playing, so the assertion below fails
        // instead of the test hanging.
        var waited = Stopwatch.StartNew();
        // the device plays the tone in real time and says nothing when it ends: look now and then, within a bound
        while (voice.State == AudioVoiceState.Playing && waited.Elapsed < TimeSpan.FromSeconds(10))
#pragma warning disable RS0030
            Thread.Sleep(20);
#pragma warning restore RS0030
        Assert.Equal(AudioVoiceState.Stopped, voice.State);
        voice.Dispose();
    }

    [Fact]
    public void Loop_VolumeAndRelease_ActOnTheDevice()
    {
        var backend = MonoGameAudioBackend.TryCreate() ?? Skip();
        using var _ = backend;
        var voice = backend.CreateVoice(tone);
        voice.Loop = true;
        // Out of range on purpose: the voice must report 1 when read back below.
        voice.Volume = 3;
        backend.MasterVolume = 0.5f;

        voice.Play();
        Assert.Equal(1f, voice.Volume);
        Assert.Equal(0.5f, Microsoft.Xna.Framework.Audio.SoundEffect.MasterVolume);
        // A looping voice does not end by itself, so the Stopped state below has to come from this
        // release.
        backend.Release(tone);

        Assert.Equal(AudioVoiceState.Stopped, voice.State);
        // The master volume is static in MonoGame, shared by the whole process, so it is put back
        // to full.
        backend.MasterVolume = 1f;
    }

    [Fact]
    public async Task WithoutADevice_TheAppRunsOnSilently()
    {
        var self = Path.Combine(AppContext.BaseDirectory, "Quarn.Engine.Desktop.Tests");
        if (!File.Exists(self))
            Assert.Skip("the test program is not beside its assembly; cannot start it without a device");
        var run = await ChildProgram.RunAsync(self,
            ["-method", $"{typeof(MonoGameAudioTests).FullName}.{nameof(CreateOrSilent_FollowsTheDevice_SilentWithOneLogLineWhenThereIsNone)}"],
            // a driver list naming nothing that exists: OpenAL Soft opens no device
            limitSeconds: 180, environment: new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver", [ExpectNoDevice] = "1" });

        Assert.True(run.ExitCode == 0, $"child failed ({run.ExitCode}):\n{run.Log}");
        var output = string.Join('\n', run.OutputLines);
        Assert.Contains("no audio device", output);
    }

    /// <summary>
    /// Typed as a backend so that it can stand to the right of ??; the skip throws, and the return
    /// only satisfies the compiler.
    /// </summary>
    private static MonoGameAudioBackend Skip()
    {
        Assert.Skip("no audio device here; run with ALSOFT_DRIVERS=null (as .ci/run does) to test the MonoGame backend");
        return null!;
    }
}
