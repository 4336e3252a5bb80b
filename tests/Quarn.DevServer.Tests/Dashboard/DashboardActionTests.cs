/*
 * Fills in the dashboard's forms and then asks the game's own endpoints whether the change
 * arrived. DashboardClient fetches a page, takes its anti-forgery field and posts the form, while
 * the server fixture plays the device or player. Results show in two places: the page's "notice"
 * or "problem" element, and the answer a device gets. The server is shared by the tests of this
 * class, so they pick new device ids, codes and keys and clear any fault they leave behind.
 */
using System.Net;
using QuarnDevServer.Faults;
using QuarnDevServer.Push;
using QuarnDevServer.RemoteConfig;
using QuarnDevServer.Tests.Support;
using QuarnFramework.Online;
using QuarnWire.Faults;
using QuarnWire.Push;
using QuarnWire.RemoteConfig;
using QuarnWire.Support;

namespace QuarnDevServer.Tests.Dashboard;

/// <summary>What the dashboard's forms do reaches what the game asks for; what fails a check changes nothing and keeps the typing.</summary>
public sealed class DashboardActionTests(ServerFixture server) : IClassFixture<ServerFixture>, IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this client and its cookies belong to one
    /// test.
    /// </summary>
    private readonly DashboardClient client = new(server.BaseAddress);

    /// <summary>
    /// Runs before each test, because the forms are posted with the session cookie that signing in
    /// leaves in the client.
    /// </summary>
    public async ValueTask InitializeAsync() => await client.SignInAsync(server.AdminKey);

    public ValueTask DisposeAsync()
    {
        client.Dispose();
        return ValueTask.CompletedTask;
    }

    private Task<GetInboxResponse> Inbox(string device) =>
        server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 50, os = "android" });

    [Fact]
    public async Task AnInboxGift_ReachesTheDevicesInbox_InTheFormTheClientReads()
    {
        var device = Ids.New("device");

        // Reward1 is typed with stray spaces and in lower case on purpose: " 40 , gem " has to
        // reach the device as "40,GEM".
        var (_, html, _) = await client.PostFormAsync("/dashboard/inbox",
            [new("Device", device), new("Title", "A gift"), new("Message", "For you"), new("Reward1", " 40 , gem "), new("Reward2", "")]);

        Assert.Contains("Sent to " + device, DashboardClient.TextOf(html, "notice"));
        var item = Assert.Single((await Inbox(device)).inbox!, i => i.title == "A gift");
        Assert.Equal("40,GEM", item.reward_1);
        // A gift left blank arrives as an empty string, not as null.
        Assert.Equal("", item.reward_2);
    }

    /// <summary>
    /// In turn: no amount and kind at all, a negative amount in the second gift, an amount without
    /// a kind, and a date that cannot be read. The last argument is the field that the message has
    /// to name.
    /// </summary>
    [Theory]
    [InlineData("abc", "", "", "gift 1")]
    [InlineData("25,GEM", "-3,GEM", "", "gift 2")]
    [InlineData("25", "", "", "gift 1")]
    [InlineData("25,GEM", "", "next friday", "valid_to")]
    public async Task ABadGiftOrDate_IsRefused_NothingIsSent_AndTheFormKeepsWhatWasTyped(string first, string second, string validTo, string named)
    {
        var device = Ids.New("device");

        var (_, html, _) = await client.PostFormAsync("/dashboard/inbox",
            [new("Device", device), new("Title", "Kept title"), new("Reward1", first), new("Reward2", second), new("ValidTo", validTo)]);

        Assert.Contains(named, DashboardClient.TextOf(html, "problem"));
        Assert.Contains("value=\"Kept title\"", html, StringComparison.Ordinal);
        // In the second and fourth cases the first gift is valid, so this also shows that a
        // message is not sent in part.
        Assert.DoesNotContain((await Inbox(device)).inbox!, i => i.title == "Kept title");
    }

    [Fact]
    public async Task APromoCode_CreatedInTheDashboard_CanBeClaimed_AndItsClaimsAreCounted()
    {
        // Upper-cased and cut to 16 characters. It is posted in lower case below but claimed and
        // listed in upper case, which shows that the form normalizes it.
        var code = Ids.New("code").ToUpperInvariant()[..16];

        var (_, saved, _) = await client.PostFormAsync("/dashboard/promo", [new("Code", code.ToLowerInvariant()), new("Reward", "5,GEM"), new("MaxClaims", "2")]);
        var claim = await server.Call<ClaimPromoCodeResponse>("/inbox/?promocode", new ClaimPromoCodeRequest { user_id = await server.NewPlayerAsync(), promocode = code });
        // Fetched after the claim, so that the list can show one of the two allowed claims as
        // used.
        var (_, listed, _) = await client.GetAsync("/dashboard/promo");

        // Passing the page as the message prints its HTML when the notice is missing or different.
        Assert.True(DashboardClient.TextOf(saved, "notice")?.Contains($"Promo code {code} saved", StringComparison.Ordinal), saved);
        Assert.Equal((int)ClaimPromoCodeResponseCode.Success, claim.error);
        Assert.Contains($"<td class=\"mono\">{code}</td><td>5,GEM</td>", listed, StringComparison.Ordinal);
        Assert.Contains("1 of 2", listed, StringComparison.Ordinal);
    }

    [Fact]
    public async Task APush_ComposedInTheDashboard_IsDeliveredToTheDeviceOnce()
    {
        var device = Ids.New("device");

        var (_, html, _) = await client.PostFormAsync("/dashboard/push", [new("Device", device), new("Title", "Sale"), new("Body", "Half price today")]);
        // The first poll takes the message and the second has to come back empty, so the order of
        // these two calls is the test.
        var first = await server.Call<PushMessageList>("/push/poll", new PushPollRequest { device_id = device });
        var second = await server.Call<PushMessageList>("/push/poll", new PushPollRequest { device_id = device });

        Assert.Equal("Queued for 1 device.", DashboardClient.TextOf(html, "notice"));
        var message = Assert.Single(first.messages!);
        Assert.Equal(("Sale", "Half price today"), (message.title, message.body));
        Assert.Empty(second.messages!);
    }

    /// <summary>
    /// The first value is JSON cut off in the middle. The other two parse but have the wrong outer
    /// type for their key: an array for adsConfig and an object for iapConfigs.
    /// </summary>
    [Theory]
    [InlineData("adsConfig", "{\"footerBannerAdsEnabled\": tru", "not valid JSON")]
    [InlineData("adsConfig", "[1, 2]", "must be a JSON object")]
    [InlineData("iapConfigs", "{}", "must be a JSON array")]
    public async Task ARemoteValueThatFailsItsCheck_ChangesNothing_AndStaysInTheForm(string key, string value, string reason)
    {
        var before = await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest());

        // The form is read from the config page but posted to its Remote handler, so the action is
        // given apart from the page that supplies the anti-forgery field.
        var (_, html, _) = await client.PostFormAsync("/dashboard/config", [new("Key", key), new("Value", value)], action: "/dashboard/config?handler=Remote");

        Assert.Contains(reason, DashboardClient.TextOf(html, "problem"));
        // The page shows the value HTML-encoded, with quotes as entities, so the expected text is
        // encoded the same way before the search.
        Assert.Contains(System.Net.WebUtility.HtmlEncode(value), html, StringComparison.Ordinal);
        var after = await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest());
        // Compares the whole list of pairs in order, so a change to another key would fail as
        // well.
        Assert.Equal(before.values!.Select(v => (v.key, v.value)), after.values!.Select(v => (v.key, v.value)));
    }

    [Fact]
    public async Task ARemoteValue_SavedInTheDashboard_IsWhatDevicesFetch_AndAnEmptyOneRemovesIt()
    {
        var key = Ids.New("flag");

        // The spaces in the value are deliberate: devices receive it compacted, as {"on":true}.
        await client.PostFormAsync("/dashboard/config", [new("Key", key), new("Value", "{ \"on\": true }")], action: "/dashboard/config?handler=Remote");
        var saved = await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest());
        // An empty value is the way to delete: the key disappears from the fetched list instead of
        // staying with an empty text.
        await client.PostFormAsync("/dashboard/config", [new("Key", key), new("Value", "")], action: "/dashboard/config?handler=Remote");
        var removed = await server.Call<RemoteConfigResponse>("/remoteconfig/fetch", new RemoteConfigRequest());

        Assert.Equal("{\"on\":true}", Assert.Single(saved.values!, v => v.key == key).value);
        Assert.DoesNotContain(removed.values!, v => v.key == key);
    }

    [Fact]
    public async Task AFaultSetInTheDashboard_IsAnsweredOnItsPath_AndNeverReachesTheDashboardItself()
    {
        // With Times set to 1, the single request sent next meets the fault and gets the 503.
        var (_, set, _) = await client.PostFormAsync("/dashboard/faults", [new("Path", "/referral/?count"), new("Status", "503"), new("Times", "1")],
            action: "/dashboard/faults?handler=Set");
        using var faulted = await server.Send("/referral/?count", "{\"user_id\": \"u\"}");
        // The form refuses a path that covers the dashboard, so this is expected to end in a
        // problem and not a notice.
        var (_, refused, _) = await client.PostFormAsync("/dashboard/faults", [new("Path", "/dashboard*"), new("Status", "500")],
            action: "/dashboard/faults?handler=Set");
        // A wildcard set through the admin path covers every path, the dashboard's included,
        // without naming it. The page request that follows must still get 200.
        await server.Call<FaultList>("/admin/faults", new FaultSetting { path = "/*", status = 500, times = 1 });
        var (pageStatus, _, _) = await client.GetAsync("/dashboard/faults");
        // Resets before the assertions, so a failing one does not leave the wildcard fault on the
        // server that the other tests share.
        await server.Call<FaultList>("/admin/faults/reset", new Wire.NoFields());

        Assert.Contains("Fault set on /referral/?count", DashboardClient.TextOf(set, "notice"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        Assert.Contains("cannot be given faults", DashboardClient.TextOf(refused, "problem"));
        Assert.Equal(HttpStatusCode.OK, pageStatus);
    }

    [Fact]
    public async Task ASupportReply_IsAddedToThePlayersConversation()
    {
        var device = Ids.New("device");
        using var opened = await server.Send("/support/tickets", $"{{\"device_id\": \"{device}\", \"subject\": \"Help\", \"message\": \"Lost my save\"}}");
        // Stays null when the answer is not a readable ticket; the test then stops at its next
        // use, where ticket_id is needed for the form.
        var ticket = Wire.WireJson.TryRead<QuarnWire.Support.SupportTicket>(await opened.Content.ReadAsStringAsync(TestContext.Current.CancellationToken), out var t, out _) ? t : null;

        var (_, html, _) = await client.PostFormAsync("/dashboard/support", [new("Ticket", ticket!.ticket_id.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("Reply", "Restored it for you")]);
        var list = await server.Call<QuarnWire.Support.SupportTicketList>("/support/tickets/list", new QuarnWire.Support.SupportListRequest { device_id = device });

        Assert.Contains("Reply sent", DashboardClient.TextOf(html, "notice"));
        // Takes the last reply, since the one just sent is added at the end; its author is
        // "support", not the device that opened the ticket.
        var last = Assert.Single(list.tickets!).replies![^1];
        Assert.Equal(("support", "Restored it for you"), (last.author, last.message));
    }
}
