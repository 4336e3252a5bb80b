using Quarn.Engine;
using Quarn.Tests.Engagement.Support;
using QuarnFramework;
using QuarnFramework.Engagement;

namespace Quarn.Tests.Engagement;

public sealed class TrackingGateTests
{
    [Theory]
    // tracking switch, analytics consent → events reach the channels, SDK collection switches
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void Events_FollowTheSwitch_AndCollection_FollowsConsent(bool tracking, bool analytics, bool sent, bool collecting)
    {
        using var game = new EngagementGame(tracking, new GDPRData { analyticsEnabled = analytics });

        game.Tracking.TrackSessionStart();
        game.Tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");

        foreach (var channel in new[] { "analytics", "attribution", "social" })
            Assert.Equal(sent, game.Sdks.On(channel).Any());
        Assert.Equal(collecting, game.Sdks.AnalyticsCollection);
        Assert.Equal(collecting, game.Sdks.CrashCollection);
        Assert.Equal(!collecting, game.Sdks.DeviceTrackingDisabled);
        game.Sdks.Calls.Clear();
        QuarnFramework.Quarn.Tracking.SetCustomerID("player-7");
        Assert.Equal(analytics ? ["attribution.user player-7", "crash.user player-7", "analytics.user player-7"] : [], game.Sdks.Calls);
    }

    [Fact]
    public void SwitchedOff_TheFramePathAndTheEventsAllocateNothing()
    {
        using var game = new EngagementGame(tracking: false);
        var tracking = game.Tracking;
        for (int i = 0; i < 100; i++)
        {
            tracking.Update(0.016f);
            tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10_000; i++)
        {
            tracking.Update(0.016f);
            tracking.TrackEvent(Game.TrackingType.RewardedVideoShown, "");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(game.Sdks.Events);
    }

    [Fact]
    public void SwitchOff_StillReportsCrashes_AndOpensTheSupportDesk()
    {
        using var game = new EngagementGame(tracking: false);

        Log.Error("the save could not be written");
        game.Tracking.ShowFAQs();

        var crash = Assert.Single(game.Sdks.Crashes);
        Assert.Equal("the save could not be written", crash.Message);
        Assert.Equal("faqs", Assert.Single(game.Sdks.Screens).Screen);
        Assert.Empty(game.Sdks.Events);
    }

    [Fact]
    public void SupportDesk_StartsWithTheDeviceId_AndAsksForConversionDataByObjectName()
    {
        using var game = new EngagementGame();

        Assert.Contains("support.login " + Quarn.Engine.Device.UniqueId, game.Sdks.Calls);
        Assert.Contains("attribution.conversion AppsFlyerTrackerCallbacks", game.Sdks.Calls);
        Assert.Equal("after_viewing_faqs", QuarnFramework.Quarn.Tracking.helpshiftConfigMap["enableContactUs"]);
    }
}
