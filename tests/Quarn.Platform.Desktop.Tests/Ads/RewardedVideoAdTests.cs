/*
 * Checks rewarded ads whose creative carries a video: the reward follows the video's own end, and
 * the creative's picture and stated seconds take over when the video cannot be played. Show loads
 * and opens the ad, then hands back the list its callbacks write to, and the tests step the
 * fixture's time and watch Network.Showing. Tests that need decoding first call SkipWithoutFfmpeg.
 */
using QuarnEngine.Video;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Ads;

/// <summary>Rewarded house ads that carry the backend's test video, played through the engine's video player.</summary>
[Collection(typeof(ClassWideState))]
public sealed class RewardedVideoAdTests
{
    /// <summary>
    /// Returns while the ad is still open. The list is live: "success" and "close" are added to it
    /// as the caller steps time.
    /// </summary>
    private static List<string> Show(AdFixture ads)
    {
        ads.Handler.InitAds();
        Assert.True(ads.Until(() => ads.Handler.IsAdsAvailable(AdsType.RewardedVideo)));
        var calls = new List<string>();
        ads.Handler.ShowRewardedVideo("AdMultiplier", () => calls.Add("success"), () => calls.Add("close"));
        return calls;
    }

    [Fact]
    public void TheVideo_PlaysToItsEnd_CountingDownItsOwnLength_ThenRewards()
    {
        SkipWithoutFfmpeg();
        // the creative states 30 s; the video is the generator's 2 or 3 s one, and that is what is watched
        using var ads = new AdFixture(rewardedSeconds: 30, rewardedVideo: true);
        var calls = Show(ads);
        // The ad is on screen before its video has been fetched and decoded, so the test waits for
        // playing and not just for showing.
        Assert.True(ads.Until(() => ads.Network.Showing?.Video is { IsPlaying: true }, 20), "the video did not start");
        var shown = ads.Network.Showing!;
        var video = shown.Video!;
        Assert.InRange(video.Length, 1.5, 3.5);
        ads.Seconds(0.3);
        // A length of at most 3.5 s rounds up to 4 at the highest. A countdown from the creative's
        // 30 s would not match.
        Assert.Matches(@"^Reward in [1-4] s$", shown.StatusText);
        Assert.Empty(calls);

        Assert.True(ads.Until(() => calls.Count > 0, 20), "no reward at the video's end");

        Assert.Equal(["success"], calls);
        Assert.False(video.IsPlaying);
        Assert.True(video.FramesShown > 10, $"only {video.FramesShown} pictures were shown");
        Assert.Equal("Reward earned", shown.StatusText);
        shown.CloseButton.OnClick.Invoke();
        Assert.Equal(["success", "close"], calls);
        Assert.False(ads.Handler.IsShowingAds());
    }

    [Fact]
    public void TheVideo_ClosedBeforeItsEnd_GivesNoReward_AndStopsPlaying()
    {
        SkipWithoutFfmpeg();
        using var ads = new AdFixture(rewardedSeconds: 30, rewardedVideo: true);
        var calls = Show(ads);
        Assert.True(ads.Until(() => ads.Network.Showing?.Video is { IsPlaying: true }, 20), "the video did not start");
        var video = ads.Network.Showing!.Video!;

        ads.Network.Showing!.CloseButton.OnClick.Invoke();
        // Longer than either test video, so a reward still due after the close would have come by
        // now.
        ads.Seconds(5);

        Assert.Equal(["close"], calls);
        Assert.False(video.IsPlaying);
        Assert.False(video.IsAttached);
        Assert.False(ads.Handler.IsShowingAds());
    }

    [Fact]
    public void WithoutFfmpeg_TheCreativesPicture_CountsItsOwnSeconds_AndRewardsAtTheirEnd()
    {
        using var ads = new AdFixture(rewardedSeconds: 4, rewardedVideo: true);
        // A path with no program behind it makes the player unavailable. The setting is static, so
        // it reaches beyond this fixture.
        VideoPlayer.FfmpegPath = "/nowhere/ffmpeg";
        var calls = Show(ads);
        ads.Seconds(0.3);
        var shown = ads.Network.Showing!;

        Assert.Null(shown.Video);
        Assert.Equal("Reward in 4 s", shown.StatusText);
        // 0.3 + 3 is 3.3 s, short of the 4; the next 1.2 s make it 4.5.
        ads.Seconds(3);
        Assert.Empty(calls);
        ads.Seconds(1.2);
        Assert.Equal(["success"], calls);
    }

    [Fact]
    public void AVideoThatCannotBeFetched_FallsBackToThePicture_AndStillRewardsOnlyAtItsEnd()
    {
        SkipWithoutFfmpeg();
        using var ads = new AdFixture(rewardedSeconds: 3, rewardedVideo: true);
        // Either test video may be the one the creative names, so both are made to fail.
        ads.Fault("/media/test-a.mp4", 404);
        ads.Fault("/media/test-b.mp4", 404);
        var calls = Show(ads);

        // The pattern needs an ad on screen that has no video; having no ad at all does not match.
        Assert.True(ads.Until(() => ads.Network.Showing is { Video: null }, 20), "the ad did not fall back to its picture");
        ads.Seconds(0.2);
        // Still 3 s just after the fallback: the time spent trying to fetch the video is not taken
        // off the picture's countdown.
        Assert.Equal("Reward in 3 s", ads.Network.Showing!.StatusText);
        Assert.Empty(calls);
        Assert.True(ads.Until(() => calls.Count > 0, 10));
        Assert.Equal(["success"], calls);
    }

    private static void SkipWithoutFfmpeg()
    {
        // Skipping throws, so the caller stops here, and the player's own reason becomes the skip
        // message.
        if (!VideoPlayer.IsAvailable(out string reason))
            Assert.Skip(reason);
    }
}
