/*
 * Plays short generated clips through VideoPlayer on a headless host and checks the pictures, the
 * sound, the order of events and the errors. The constructor wires the player's events into one
 * list of strings, which the tests compare or search. MakeVideo creates the clips with ffmpeg in a
 * temporary folder and skips the test when ffmpeg is missing. Decoding takes real time to start,
 * so tests wait with RunUntil for a state or an event and do not count frames.
 */
using QuarnEngine.Audio;
using QuarnEngine.Hosting;
using QuarnEngine.Tests.Content;
using QuarnEngine.Tests.Networking;
using QuarnEngine.Video;

namespace QuarnEngine.Tests.Video;

/// <summary>
/// VideoPlayer.FfmpegPath is static and one test changes it. Classes in the same collection do not
/// run in parallel, so they cannot disturb each other through it.
/// </summary>
[Collection(typeof(ProcessWideState))]
public sealed class VideoPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LogCapture log = new();
    private readonly TempFolder folder = new();
    private readonly VideoPlayer player;
    private readonly List<string> events = [];

    public VideoPlayerTests()
    {
        // Clears what an earlier test may have set, since the path outlives the player.
        VideoPlayer.FfmpegPath = null;
        player = new SceneObject("Screen").AddComponent<VideoPlayer>();
        // Playback must wait for Play, because each test sets its source first.
        player.PlayOnAwake = false;
        player.Prepared += _ => events.Add("prepared");
        player.EndReached += _ => events.Add("end");
        player.ErrorReceived += (_, reason) => events.Add("error: " + reason);
    }

    public void Dispose()
    {
        // The player goes first, while the host and the log still exist, and the folder goes last,
        // after whatever was reading its files.
        SceneObject.DestroyImmediate(player.SceneObject);
        log.Dispose();
        host.Dispose();
        folder.Dispose();
    }

    /// <summary>One second of the test pattern, 10 pictures a second, with a tone.</summary>
    private string MakeVideo(bool withSound = true)
    {
        var ffmpeg = Ffmpeg.Find();
        if (ffmpeg == null)
            Assert.Skip("ffmpeg is not installed; video tests need it (apt-get install ffmpeg)");
        var path = folder.File(withSound ? "clip.mp4" : "mute.mp4");
        string[] sound = withSound ? ["-f", "lavfi", "-i", "sine=frequency=440:duration=1", "-c:a", "aac"] : [];
        // Ten pictures at 10 a second make the frame counts below exact. The sound arguments are
        // spliced in between the video input and the codec options, and drop out for a mute clip.
        Ffmpeg.Run(ffmpeg, ["-f", "lavfi", "-i", "testsrc=duration=1:size=32x24:rate=10", .. sound, "-c:v", "mpeg4", "-pix_fmt", "yuv420p", "-shortest", path]);
        return path;
    }

    [Fact]
    public void File_PlaysEveryPictureIntoTheTexture_WithItsSound_ThenReportsTheEnd()
    {
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();
        player.Url = MakeVideo();
        player.TargetAudioSource = speaker;
        int versions = 0;

        player.Play();
        Assert.True(host.RunUntil(() => player.IsPrepared, 20));
        var texture = player.Texture!;
        Assert.Equal((32, 24), (texture.Width, texture.Height));
        Assert.Contains(texture.Pixels, b => b != 0);
        Assert.True(speaker.IsPlaying);
        Assert.InRange(speaker.Clip!.Length, 0.9f, 1.1f);

        // The first picture is already in the texture once the player is prepared, so at most 9
        // changes can follow. Pictures that arrive between two looks count as one change here,
        // while FramesShown must still reach all 10.
        int lastVersion = texture.Version;
        Assert.True(host.RunUntil(() =>
        {
            if (texture.Version != lastVersion)
            {
                versions++;
                lastVersion = texture.Version;
            }
            return events.Contains("end");
        }, 20));

        Assert.Equal(10, player.FramesShown);
        Assert.InRange(versions, 1, 9);
        Assert.Equal(["prepared", "end"], events);
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void Pause_HoldsThePicture_AndPlayGoesOn()
    {
        player.Url = MakeVideo(withSound: false);
        player.Play();
        Assert.True(host.RunUntil(() => player.IsPrepared, 20));
        host.Run(0.3);

        player.Pause();
        long held = player.FramesShown;
        // This is longer than the whole clip, so a player that ignored the pause would have moved
        // on.
        host.Run(2);
        Assert.Equal(held, player.FramesShown);
        Assert.True(player.IsPaused);

        player.Play();
        Assert.True(host.RunUntil(() => events.Contains("end"), 20));
        Assert.Equal(10, player.FramesShown);
    }

    [Fact]
    public void WithoutFfmpeg_ReportsAnError_AndTheAppGoesOn()
    {
        player.Url = folder.File("any.mp4");
        // The source file has to exist, so that the missing program is the only thing left to
        // report.
        File.WriteAllBytes(player.Url, [0]);
        VideoPlayer.FfmpegPath = folder.File("no-such-ffmpeg");

        player.Play();
        host.Run(0.5);

        Assert.Equal([$"error: ffmpeg was not found at '{folder.File("no-such-ffmpeg")}' (VideoPlayer.FfmpegPath)"], events);
        Assert.False(player.IsPrepared);
        Assert.True(log.Has("cannot play"));
    }

    [Theory]
    [InlineData("missing file", "there is no file")]
    [InlineData("not a video", "")]
    [InlineData("ftp://example.invalid/a.mp4", "the scheme 'ftp' is not played")]
    [InlineData("concat:a.mp4|b.mp4", "the scheme 'concat' is not played")]
    [InlineData("", "no URL is set")]
    public void SourceThatCannotPlay_ReportsAnError(string source, string reason)
    {
        if (Ffmpeg.Find() == null)
            Assert.Skip("ffmpeg is not installed; video tests need it (apt-get install ffmpeg)");
        // Two rows only name a case and get their path here, because the temporary folder is not
        // known until the test runs. The other rows are used as the URL unchanged.
        player.Url = source switch
        {
            "missing file" => folder.File("missing.mp4"),
            "not a video" => folder.File("text.mp4"),
            _ => source,
        };
        if (source == "not a video")
            File.WriteAllText(player.Url, "this is text");

        player.Play();

        Assert.True(host.RunUntil(() => events.Count > 0, 20));
        // A failed source must report exactly one error and no other event.
        var only = Assert.Single(events);
        Assert.StartsWith("error: ", only);
        Assert.Contains(reason, only);
        Assert.False(player.IsPrepared);
    }

    [Fact]
    public void Stop_EndsDecoding_AndTheNextPlayStartsOver()
    {
        player.Url = MakeVideo(withSound: false);
        player.Play();
        Assert.True(host.RunUntil(() => player.IsPrepared, 20));
        host.Run(0.5);

        player.Stop();
        Assert.False(player.IsPrepared);
        player.Play();
        Assert.True(host.RunUntil(() => events.Contains("end"), 20));

        // Stop raises no end event, and playing again prepares a second time. The picture count
        // starts over too: it ends at 10, without those shown before the stop.
        Assert.Equal(["prepared", "prepared", "end"], events);
        Assert.Equal(10, player.FramesShown);
    }
}
