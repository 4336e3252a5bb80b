/*
 * Starts a dev server that fills no ad requests, changes its ad behaviour through /admin/ads and
 * checks the creatives that /ads/creatives then returns. xUnit makes a new instance of the class
 * for each test, so each has its own server and data folder, and a setting changed in one test
 * cannot reach another. The starting fill rate of 0 matters: an empty answer shows that no new
 * setting has taken effect.
 */
using System.Net;
using QuarnDevServer.HouseAds;
using QuarnDevServer.Tests.Support;
using QuarnWire.HouseAds;

namespace QuarnDevServer.Tests;

/// <summary>The house-ad network's behaviour settings: fill, failing creatives, ad lengths, set at start or while running.</summary>
public sealed class HouseAdBehaviourTests : IAsyncLifetime
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-houseads-").FullName;
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test runs.
    /// </summary>
    private TestServer server = null!;

    /// <summary>
    /// Port 0 lets the system choose a free port, so servers of tests running side by side do not
    /// collide.
    /// </summary>
    public async ValueTask InitializeAsync() => server = await TestServer.StartAsync(new DevServerOptions
    {
        Port = 0,
        DataDir = folder,
        Ads = new HouseAdOptions { FillRate = 0, RewardedSeconds = 7 },
    });

    public async ValueTask DisposeAsync()
    {
        // The server stops first, since its data lives in the folder deleted next.
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    private async Task<Creative[]> Creatives(string format) =>
        (await server.Call<CreativeList>("/ads/creatives", new CreativeRequest { format = format })).creatives!;

    [Fact]
    public async Task FillRateZero_AnswersNoCreatives_UntilTheAdminSetsItBack()
    {
        Assert.Empty(await Creatives("rewarded"));

        // With both rates at 1 the outcome does not depend on chance: ads are filled and each
        // showing fails.
        using var set = await server.Send("/admin/ads", "{\"fill_rate\": 1, \"show_failure_rate\": 1, \"latency_ms\": 0, \"rewarded_seconds\": 5, \"interstitial_close_seconds\": 2}");
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        var rewarded = await Creatives("rewarded");
        Assert.NotEmpty(rewarded);
        // A rewarded ad takes its length from rewarded_seconds and has no close delay. The
        // interstitial below is the reverse, with length 0 and the delay of 2.
        Assert.All(rewarded, c => Assert.Equal((5, 0, true, "coins", 1), (c.duration_seconds, c.close_delay_seconds, c.fail_show, c.reward_label, c.reward_amount)));
        var interstitial = await Creatives("interstitial");
        Assert.All(interstitial, c => Assert.Equal((0, 2, true), (c.duration_seconds, c.close_delay_seconds, c.fail_show)));
        // a banner never breaks: it has no showing to break in
        Assert.All(await Creatives("banner"), c => Assert.False(c.fail_show));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task RewardedAds_NameATestVideoTheServerServes_OnlyWhileTheSettingIsOn(bool video)
    {
        using var set = await server.Send("/admin/ads", $"{{\"fill_rate\": 1, \"rewarded_seconds\": 5, \"rewarded_video\": {(video ? "true" : "false")}}}");
        Assert.Equal(HttpStatusCode.OK, set.StatusCode);

        var rewarded = await Creatives("rewarded");
        Assert.NotEmpty(rewarded);
        // The video setting concerns rewarded ads only, so interstitials have an empty video_url
        // in both cases.
        Assert.All(await Creatives("interstitial"), c => Assert.Equal("", c.video_url));
        if (!video)
        {
            Assert.All(rewarded, c => Assert.Equal("", c.video_url));
            return;
        }
        foreach (var creative in rewarded)
        {
            Assert.Matches(@"/media/test-[ab]\.mp4$", creative.video_url);
            // The address must be on this server, so that the download below tests the server's
            // own file.
            Assert.StartsWith(server.BaseAddress, creative.video_url, StringComparison.Ordinal);
            using var file = await server.Http.GetAsync(creative.video_url, TestContext.Current.CancellationToken);
            Assert.Equal(("video/mp4", true), (file.Content.Headers.ContentType?.MediaType, file.IsSuccessStatusCode));
        }
    }

    [Theory]
    [InlineData("{\"fill_rate\": 1.5, \"rewarded_seconds\": 5}")]
    [InlineData("{\"fill_rate\": 1, \"show_failure_rate\": -0.1, \"rewarded_seconds\": 5}")]
    [InlineData("{\"fill_rate\": 1, \"rewarded_seconds\": 0}")]
    [InlineData("{\"fill_rate\": 1, \"rewarded_seconds\": 5, \"latency_ms\": -1}")]
    public async Task OutOfRangeBehaviour_IsRefused_AndChangesNothing(string body)
    {
        using var answer = await server.Send("/admin/ads", body);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        // The last three bodies ask for a fill rate of 1 next to one bad value. Still getting no
        // creatives shows that a refused body is not applied in part.
        Assert.Empty(await Creatives("rewarded"));
    }

    [Fact]
    public async Task Behaviour_NeedsTheKey()
    {
        using var answer = await server.Send("/admin/ads", "{\"fill_rate\": 1}", apiKey: null);

        Assert.Equal(HttpStatusCode.Unauthorized, answer.StatusCode);
    }

    /// <summary>
    /// Resolve checks the options without opening a port. A fill rate of 2 is outside the range of
    /// 0 to 1.
    /// </summary>
    [Fact]
    public void SettingsOutOfRange_StopTheServerFromStarting() =>
        Assert.Throws<ArgumentException>(() => Hosting.ServerSettings.Resolve(new DevServerOptions { Ads = new HouseAdOptions { FillRate = 2 } }));
}
