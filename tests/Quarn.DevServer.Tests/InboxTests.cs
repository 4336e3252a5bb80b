/*
 * Lists, claims, reads, checks and deletes inbox items over HTTP as a device would, and adds one
 * through the admin route. A device's first list call seeds its sample items, so tests take a
 * fresh device id and call List before they act on an item. Act sends one action, and a second
 * List shows its effect. The tests run on SQLite and on PostgreSQL through the two nested classes.
 */
using System.Net;
using QuarnFramework.Online;
using QuarnDevServer.Inbox;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public abstract class InboxTests(ServerFixture server)
{
    private async Task<List<InboxItem>> List(string device, int limit = 100, string language = "EN") =>
        (await server.Call<GetInboxResponse>("/inbox/?list",
            new GetInboxRequest { device_id = device, os = "Android", language = language, limit = limit })).inbox!;

    /// <summary>
    /// The action travels as its number. The answer reports a refusal in its error field, not as an
    /// HTTP error, so tests read affected_row and error together.
    /// </summary>
    private Task<UpdateInboxResponse> Act(string device, int id, InboxAction action) =>
        server.Call<UpdateInboxResponse>("/inbox/?save", new UpdateInboxRequest { device_id = device, info_id = id, action = (int)action });

    [Fact]
    public async Task ANewDevice_FindsSampleNewsGiftsALinkAndASurvey()
    {
        var items = await List(Ids.New("device"));

        // 19 is the length of a time written like "2030-01-01 00:00:00", the form the admin route
        // is given too.
        Assert.Contains(items, i => i.reward_1 == "25,GEM" && i.reward_2 == "1000,MONEY" && i.valid_from.Length == 19 && i.valid_to.Length == 19);
        Assert.Contains(items, i => i.reward_1 == "1,TIMEWARP");
        Assert.Contains(items, i => i.url_scheme == "quarn://openStore");
        Assert.Contains(items, i => i.use_webview && i.survey_url.StartsWith(server.BaseAddress, StringComparison.Ordinal));
        // Tests below pick items by position, so they depend on the order of this list as well.
        Assert.True(items[0].pinned == 1, "the pinned news comes first");
        Assert.Equal(items.Count, items.Select(i => i.info_id).Distinct().Count());
    }

    [Fact]
    public async Task TheSamples_AreSeededOnce_AndInTheDevicesLanguage()
    {
        var device = Ids.New("device");
        // The first call seeds the samples in Indonesian. The second asks in English and must
        // return the same ids, not a second set.
        var first = await List(device, language: "ID");
        var second = await List(device, language: "EN");

        Assert.Equal(first.Select(i => i.info_id), second.Select(i => i.info_id));
        Assert.Contains(first, i => i.title == "Selamat datang di Quarn");
    }

    [Fact]
    public async Task Limit_CapsTheList()
    {
        Assert.Equal(2, (await List(Ids.New("device"), limit: 2)).Count);
    }

    [Fact]
    public async Task Actions_ChangeWhatTheNextListShows()
    {
        var device = Ids.New("device");
        var items = await List(device);
        // Four different items, one for each action, so that no action hides the effect of
        // another. This needs at least five samples.
        var (claim, read, check, delete) = (items[1].info_id, items[2].info_id, items[3].info_id, items[4].info_id);

        var answers = new[]
        {
            await Act(device, claim, InboxAction.Claim),
            await Act(device, read, InboxAction.Read),
            await Act(device, check, InboxAction.Check),
            await Act(device, delete, InboxAction.Delete),
        };
        var after = await List(device);

        Assert.All(answers, a => Assert.Equal((1, 0), (a.affected_row, a.error)));
        Assert.Equal([claim, read, check, delete], answers.Select(a => a.info_id));
        Assert.True(after.Single(i => i.info_id == claim).is_claimed);
        Assert.True(after.Single(i => i.info_id == read).is_read);
        Assert.True(after.Single(i => i.info_id == check).is_checked);
        // Deleting is seen by the item's absence, while the other three actions leave it listed
        // with a flag set.
        Assert.DoesNotContain(after, i => i.info_id == delete);
    }

    [Fact]
    public async Task AnActionSentAgain_ChangesNothing_AndIsNoError()
    {
        var device = Ids.New("device");
        var id = (await List(device))[1].info_id;
        await Act(device, id, InboxAction.Claim);

        var again = await Act(device, id, InboxAction.Claim);

        // Zero rows with error 0 means the claim was already made. An unknown item also changes
        // zero rows, but comes with an error code.
        Assert.Equal((0, 0), (again.affected_row, again.error));
    }

    [Fact]
    public async Task ABatch_AppliesEveryPair_AndEchoesThem()
    {
        var device = Ids.New("device");
        var items = await List(device);
        // The two arrays pair up by index, and the second item appears twice to take both a claim
        // and a check.
        int[] ids = [items[0].info_id, items[1].info_id, items[1].info_id];
        int[] actions = [(int)InboxAction.Read, (int)InboxAction.Claim, (int)InboxAction.Check];

        var answer = await server.Call<UpdateMultiInboxResponse>("/inbox/?multisave",
            new UpdateMultiInboxRequest { device_id = device, info_id = ids, action = actions });
        var after = await List(device);

        Assert.Equal(ids, answer.info_id);
        Assert.Equal(actions, answer.action);
        // Counts pairs, not items: three changes on two items.
        Assert.Equal(3, answer.affected_row);
        Assert.True(after.Single(i => i.info_id == ids[0]).is_read);
        Assert.True(after.Single(i => i.info_id == ids[1]) is { is_claimed: true, is_checked: true });
    }

    [Fact]
    public async Task AnotherDevicesItem_IsUnknown()
    {
        var owner = Ids.New("device");
        var id = (await List(owner))[1].info_id;

        // The id exists but belongs to another device. The answer is the one for an unknown item,
        // so ids are only valid together with their device.
        var answer = await Act(Ids.New("device"), id, InboxAction.Claim);

        Assert.Equal((0, InboxErrors.UnknownItem), (answer.affected_row, answer.error));
        // Listed again as the owner, to show that the refused claim left the item alone.
        Assert.False((await List(owner)).Single(i => i.info_id == id).is_claimed);
    }

    [Fact]
    public async Task AnExpiredGift_CannotBeClaimed_AndIsNotListed()
    {
        var device = Ids.New("device");
        // The window closes on 2030-02-01, so the test relies on the server's clock being past
        // that date.
        var added = await server.Call<InboxItem>("/admin/inbox", new InboxItem
        {
            device_id = device, title = "Old gift", reward_1 = "5,GEM", valid_from = "2030-01-01 00:00:00", valid_to = "2030-02-01 00:00:00",
        });

        var claim = await Act(device, added.info_id, InboxAction.Claim);

        // Claimed by id straight away, because an expired item is not in the list to pick from.
        // The error differs from the one for an unknown item.
        Assert.Equal(InboxErrors.Expired, claim.error);
        Assert.DoesNotContain(await List(device), i => i.info_id == added.info_id);
    }

    /// <summary>
    /// In order: an action above the range, no device, arrays of unequal length, a negative action,
    /// a limit of 0, no device again, and a date that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("/inbox/?save", "{\"device_id\": \"d\", \"info_id\": 1, \"action\": 4}")]
    [InlineData("/inbox/?save", "{\"info_id\": 1, \"action\": 0}")]
    [InlineData("/inbox/?multisave", "{\"device_id\": \"d\", \"info_id\": [1, 2], \"action\": [0]}")]
    [InlineData("/inbox/?multisave", "{\"device_id\": \"d\", \"info_id\": [1], \"action\": [-1]}")]
    [InlineData("/inbox/?list", "{\"device_id\": \"d\", \"limit\": 0}")]
    [InlineData("/inbox/?list", "{\"limit\": 10}")]
    [InlineData("/admin/inbox", "{\"device_id\": \"d\", \"valid_to\": \"next week\"}")]
    public async Task ABadRequest_Is400(string path, string body)
    {
        using var response = await server.Send(path, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    /// <summary>
    /// xUnit runs the inherited tests once for each nested class, each against its own server.
    /// </summary>
    public sealed class OnSqlite(ServerFixture server) : InboxTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : InboxTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
