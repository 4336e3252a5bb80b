/*
 * Plays real clips through VideoManager inside a running game host and follows each playback from
 * preparation to its end or failure. Play starts the manager's routine and returns a Run, which
 * the callbacks and the wrapper fill in while the host steps frames. A test therefore advances the
 * host until a field of the Run changes, then inspects the manager's player and source. The tests
 * skip themselves where ffmpeg is not installed. Clips come from files beside the tests or from
 * the class's shared VideoServer.
 */
using System.Net;
using System.Net.Sockets;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnEngine.Video;
using QuarnTests.Support;
using QuarnFramework.Video;

namespace QuarnTests.Media;

/// <summary>Videos from a file or the backend into an image, with their end reported once, and the ways they fail.</summary>
public sealed class VideoManagerTests(VideoServer server) : IClassFixture<VideoServer>
{
    /// <summary>
    /// Done and Finished mark different moments: Done is set when the routine ends, which for a
    /// good video is once it is prepared and playing, and Finished counts the reports of the
    /// video's end. Failed stays null unless the failure callback ran.
    /// </summary>
    private sealed class Run
    {
        public int Finished;
        public string? Failed;
        public bool Done;
    }

    /// <summary>
    /// Returns at once with an unfilled Run; nothing in it can be relied on until the host has been
    /// stepped.
    /// </summary>
    private static Run Play(GameHost game, VideoManager videos, SceneObject parent, string url, Image? image)
    {
        var run = new Run();
        game.Main.StartRoutine(Wrap(videos.PlayVideo(parent, url, image, () => run.Finished++, r => run.Failed = r), run));
        return run;
    }

    /// <summary>
    /// Yielding the inner routine makes the host run it to completion first, so Done is set after
    /// success and failure alike, whichever callback ran.
    /// </summary>
    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Run run)
    {
        yield return inner;
        run.Done = true;
    }

    [Fact]
    public void FileVideo_ShowsInTheImage_SoundOnTheSource_EndReportedOnce()
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        var videos = new VideoManager();
        var image = new SceneObject("Screen").AddComponent<RectTransform>().SceneObject.AddComponent<Image>();

        var run = Play(game, videos, game.Main.SceneObject, VideoServer.File("test-a.mp4"), image);
        Assert.True(game.Host.RunUntil(() => run.Done, 20), "prepared");
        Assert.Null(run.Failed);
        // The image shows the player's own texture, not a copy, so new frames appear in it without
        // further assignment.
        Assert.Same(videos.Player!.Texture, image.Sprite!.Texture);
        Assert.True(videos.Player.IsPlaying);
        Assert.NotNull(videos.Source!.Clip);

        Assert.True(game.Host.RunUntil(() => run.Finished > 0, 10), "the end of a two-second video");
        // Runs one more second past the end, so that a repeated report would raise the count above
        // 1.
        game.Host.Run(1);
        Assert.Equal(1, run.Finished);
    }

    [Fact]
    public void SecondVideo_WithAnotherParent_UsesThePlayerAndSourceOfTheFirst_AndNoImageStillPlaysToTheEnd()
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        var videos = new VideoManager();
        var first = new SceneObject("First");
        var second = new SceneObject("Second");

        var a = Play(game, videos, first, VideoServer.File("test-a.mp4"), null);
        Assert.True(game.Host.RunUntil(() => a.Done, 20));
        var player = videos.Player;
        var b = Play(game, videos, second, VideoServer.File("test-b.mp4"), null);
        Assert.True(game.Host.RunUntil(() => b.Done, 20));

        // The player and source stay on the first parent even though the second video names
        // another, and the second parent gets neither component.
        Assert.Same(player, videos.Player);
        Assert.Same(first, videos.Player!.SceneObject);
        Assert.Same(first, videos.Source!.SceneObject);
        Assert.Null(second.GetComponent<VideoPlayer>());
        Assert.Null(second.GetComponent<QuarnEngine.Audio.AudioSource>());
        Assert.True(videos.Player.IsPlaying, $"prepared {videos.Player.IsPrepared} paused {videos.Player.IsPaused} failed {b.Failed} finished {b.Finished} frames {videos.Player.FramesShown}");
        Assert.True(game.Host.RunUntil(() => b.Finished > 0, 10));
        // the first video was replaced before its end: only the second's end is told
        Assert.Equal(0, a.Finished);
    }

    [Fact]
    public void PauseThenResume_ContinuesFromThePausedFrame()
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        var videos = new VideoManager();
        var run = Play(game, videos, game.Main.SceneObject, VideoServer.File("test-b.mp4"), null);
        Assert.True(game.Host.RunUntil(() => run.Done, 20));
        game.Host.Run(0.5);

        videos.PauseVideo();
        long paused = videos.Player!.FramesShown;
        double at = videos.Player.Time;
        // A whole second passes while paused, and neither the frame count nor the time may move.
        game.Host.Run(1);
        Assert.Equal(paused, videos.Player.FramesShown);
        Assert.Equal(at, videos.Player.Time);

        videos.ResumeVideo();
        game.Host.Run(0.5);
        // Half a second of play after the resume should add about 0.5 s, with 0.1 s of tolerance;
        // had the paused second counted, the time would be near at + 1.5.
        Assert.InRange(videos.Player.Time, at + 0.4, at + 0.6);
        // pictures come from the decoder in real time; on a busy machine the next one may take a moment
        Assert.True(game.Host.RunUntil(() => videos.Player.FramesShown > paused, 5));
    }

    [Fact]
    public void VideoFromTheBackend_PlaysToTheEnd()
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        var videos = new VideoManager();
        var run = Play(game, videos, game.Main.SceneObject, server.Url("test-a.mp4"), null);
        Assert.True(game.Host.RunUntil(() => run.Finished > 0, 30), run.Failed ?? "no end");
        Assert.Null(run.Failed);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not a video")]
    [InlineData("not on the backend")]
    public void VideoThatCannotPlay_EndsTheRoutineWithAFailure_AndNoEnd(string what)
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        var videos = new VideoManager();
        string dir = Path.Combine(Path.GetTempPath(), "quarn-video-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The three cases fail at different places: a path with no file, a file whose content
            // is plain text, and a server address with no such video.
            string url = what switch
            {
                "missing" => Path.Combine(dir, "none.mp4"),
                "not a video" => WriteText(Path.Combine(dir, "text.mp4")),
                _ => server.Url("none.mp4"),
            };
            var run = Play(game, videos, game.Main.SceneObject, url, null);
            Assert.True(game.Host.RunUntil(() => run.Done, 15), "the routine ended");
            Assert.False(string.IsNullOrEmpty(run.Failed));
            // Gives a late end report one second to turn up after the failure; none may come.
            game.Host.Run(1);
            Assert.Equal(0, run.Finished);
            Assert.False(videos.Player!.IsPlaying);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void VideoThatNeverAnswers_FailsAfterThePrepareTimeout()
    {
        Ffmpeg.SkipUnlessInstalled();
        using var game = new GameHost();
        // The listener takes a free loopback port and never accepts or answers, so the connection
        // opens but no byte of video arrives.
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        var videos = new VideoManager { PrepareTimeout = 3 };
        string url = $"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/media/slow.mp4";

        var run = Play(game, videos, game.Main.SceneObject, url, null);
        // 2.5 s is still inside the 3 s timeout, so the routine must be waiting; the next 2 s
        // carry the host past it, to 4.5 s at the latest.
        game.Host.Run(2.5);
        Assert.False(run.Done);
        Assert.True(game.Host.RunUntil(() => run.Done, 2), "ended after the timeout");
        Assert.Contains("not ready within 3 seconds", run.Failed);
        Assert.Equal(0, run.Finished);
    }

    private static string WriteText(string path)
    {
        File.WriteAllText(path, "this is not a video");
        return path;
    }
}
