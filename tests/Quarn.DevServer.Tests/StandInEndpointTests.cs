using System.Net;
using System.Text.Json;
using QuarnDevServer.Collector;
using QuarnDevServer.HouseAds;
using QuarnDevServer.Push;
using QuarnDevServer.RemoteConfig;
using QuarnDevServer.Social;
using QuarnDevServer.Support;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Engagement;
using QuarnFramework.Online;
using QuarnWire.Collector;
using QuarnWire.HouseAds;
using QuarnWire.Push;
using QuarnWire.RemoteConfig;
using QuarnWire.Social;
using QuarnWire.Support;

namespace QuarnDevServer.Tests;

/// <summary>The endpoints behind the desktop stand-ins of the platform services.</summary>
public abstract class StandInEndpointTests(ServerFixture server)
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    [Fact]
    public async Task RemoteConfig_HoldsAnAdsObjectAndAStoreArray()
    {
        var values = (await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest { device_id = "d" })).values!;

        using var ads = JsonDocument.Parse(values.Single(v => v.key == "adsConfig").value);
        using var store = JsonDocument.Parse(values.Single(v => v.key == "iapConfigs").value);
        Assert.True(ads.RootElement.GetProperty("footerBannerAdsEnabled").GetBoolean());
        Assert.Equal(3, store.RootElement.GetArrayLength());
    }

    [Fact]
    public async Task RemoteConfig_TakesANewValue_AndRefusesOneOfTheWrongKind()
    {
        var key = Ids.New("key");
        await server.Call<RemoteConfigValue>("/admin/remoteconfig", new RemoteConfigValue { key = key, value = "on" });
        using var wrongKind = await server.Send("/admin/remoteconfig", "{\"key\": \"iapConfigs\", \"value\": \"{}\"}");

        var values = (await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest())).values!;
        Assert.Equal("on", values.Single(v => v.key == key).value);
        Assert.Equal(HttpStatusCode.BadRequest, wrongKind.StatusCode);
    }

    [Theory]
    [InlineData("banner", 320, 50)]
    [InlineData("interstitial", 320, 480)]
    [InlineData("rewarded", 320, 480)]
    public async Task HouseAds_HaveCreativesWithPictures(string format, int width, int height)
    {
        var creatives = (await server.Call<CreativeList>("/ads/creatives", new CreativeRequest { format = format })).creatives!;

        Assert.NotEmpty(creatives);
        var picture = await server.Http.GetByteArrayAsync(creatives[0].image_url, TestContext.Current.CancellationToken);
        Assert.Equal(PngSignature, picture[..8]);
        Assert.Equal((width, height), (BigEndian(picture, 16), BigEndian(picture, 20)));
    }

    [Fact]
    public async Task TheCollector_KeepsEventsPerDevice()
    {
        var device = Ids.New("device");
        var sent = await server.Call<CollectResponse>("/collect", new CollectRequest
        {
            device_id = device,
            events = [new() { source = "analytics", name = "level_up", @params = "{\"level\":2}" }, new() { source = "crash", name = "NullReference" }],
        });
        var kept = (await server.Get<CollectedEventList>($"/admin/collect?device_id={device}")).events!;

        Assert.Equal(2, sent.accepted);
        Assert.Equal(["level_up", "NullReference"], kept.Select(e => e.name));
        Assert.Equal("{\"level\":2}", kept[0].@params);
    }

    [Fact]
    public async Task AnInstallAfterAReferralClick_IsAttributedToIt_OnceAndForGood()
    {
        var referrer = await server.Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = Ids.New("device") });
        await server.Http.GetAsync(referrer.shorten_url_2, TestContext.Current.CancellationToken);
        var newcomer = Ids.New("device");

        var first = await server.Call<AppsFlyerConversionData>("/attribution/conversion", new AttributionRequest { device_id = newcomer });
        var again = await server.Call<AppsFlyerConversionData>("/attribution/conversion", new AttributionRequest { device_id = newcomer });
        var someoneElse = await server.Call<AppsFlyerConversionData>("/attribution/conversion", new AttributionRequest { device_id = Ids.New("device") });

        Assert.Equal(("Non-organic", $"{referrer.shorten_id},2"), (first.af_status, first.campaign));
        Assert.Equal(first.campaign, again.campaign);
        Assert.Equal(("Organic", ""), (someoneElse.af_status, someoneElse.campaign));
    }

    [Fact]
    public async Task APushMessage_IsDeliveredOnce()
    {
        var device = Ids.New("device");
        await server.Call<PushRegistration>("/push/register", new PushRegistration { device_id = device, token = "token-1" });
        var queued = await server.Call<PushSendResult>("/admin/push", new PushSend
        {
            device_id = device, message = new PushMessage { giftID = "g1", gift = "50", title = "Gift", body = "For you" },
        });

        var first = (await server.Call<PushMessageList>("/push/poll", new PushPollRequest { device_id = device })).messages!;
        var second = (await server.Call<PushMessageList>("/push/poll", new PushPollRequest { device_id = device })).messages!;

        Assert.Equal(1, queued.queued);
        Assert.Equal(("g1", "50", "For you"), (first.Single().giftID, first.Single().gift, first.Single().body));
        Assert.Empty(second);
    }

    [Fact]
    public async Task SocialLogin_KeepsOneUserPerDevice_WithFriendsAndAPicture()
    {
        var device = Ids.New("device");
        var me = await server.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = device });
        var again = await server.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = device });
        var friends = (await server.Call<SocialFriendList>("/social/friends", new SocialUserRequest { user_id = me.user_id })).friends!;
        var picture = await server.Http.GetByteArrayAsync(me.picture_url, TestContext.Current.CancellationToken);

        Assert.Equal(me.user_id, again.user_id);
        Assert.Equal(SocialSeed.FriendsOfNewPlayers, friends.Length);
        Assert.Equal(PngSignature, picture[..8]);
        Assert.Equal((125, 125), (BigEndian(picture, 16), BigEndian(picture, 20)));
    }

    [Fact]
    public async Task AppRequestsAndShares_AreAnswered_AndRevokingSignsOut()
    {
        var me = await server.Call<SocialProfile>("/social/login", new SocialLoginRequest { device_id = Ids.New("device") });
        var friend = SocialSeed.Samples[0].Id;

        var invite = await server.Call<AppRequestResult>("/social/apprequests", new AppRequest { user_id = me.user_id, message = "Play!", to = [friend, friend] });
        var share = await server.Call<ShareResult>("/social/share", new ShareRequest { user_id = me.user_id, link = "https://quarn.invalid/game" });
        await server.Call<PermissionResult>("/social/permissions/revoke", new SocialUserRequest { user_id = me.user_id });
        using var profile = await server.Send("/social/profile", Wire.WireJson.Write(new SocialUserRequest { user_id = me.user_id }));

        Assert.Equal(friend, invite.to);
        Assert.NotEmpty(share.post_id);
        Assert.Equal(HttpStatusCode.Forbidden, profile.StatusCode);
    }

    [Fact]
    public async Task SupportTickets_AreKeptPerDevice()
    {
        var device = Ids.New("device");
        var opened = await server.Call<SupportTicket>("/support/tickets", new SupportTicket { device_id = device, subject = "Gems", message = "Lost my gems", metadata = "{\"Platform\":\"Android\"}" });
        var list = (await server.Call<SupportTicketList>("/support/tickets/list", new SupportListRequest { device_id = device })).tickets!;
        var faqs = (await server.Get<FaqList>("/support/faqs")).faqs!;

        Assert.Equal("open", opened.status);
        Assert.Equal(opened.ticket_id, Assert.Single(list).ticket_id);
        Assert.NotEmpty(faqs);
    }

    private static int BigEndian(byte[] bytes, int at) => (bytes[at] << 24) | (bytes[at + 1] << 16) | (bytes[at + 2] << 8) | bytes[at + 3];

    public sealed class OnSqlite(ServerFixture server) : StandInEndpointTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : StandInEndpointTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
