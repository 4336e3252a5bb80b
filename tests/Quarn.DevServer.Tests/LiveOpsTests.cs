/*
 * Covers the daily event and the store configuration as a client sees them, plus the admin call
 * that replaces the store. Today fetches the running event and Report sends progress for it,
 * returning the status that the server puts in the error field. The tests share one server and its
 * manual clock within a nested class, and neither the advanced clock nor the saved store is put
 * back. They therefore ask the server for the current event instead of assuming one.
 */
using System.Net;
using System.Text.Json;
using QuarnFramework.Online;
using QuarnDevServer.LiveOps;
using QuarnDevServer.Tests.Support;

namespace QuarnDevServer.Tests;

public abstract class LiveOpsTests(ServerFixture server)
{
    private Task<GetDailyEventResponse> Today(string device) =>
        server.Call<GetDailyEventResponse>("/liveops/?list", new GetDailyEventRequest { device_id = device, version = "1.0", os = "Android" });

    /// <summary>
    /// The error field holds a DailyEventStatus value here, so a result other than zero need not
    /// mean that the call failed.
    /// </summary>
    private async Task<int> Report(string device, int eventId, long value) =>
        (await server.Call<UpdateDailyEventResponse>("/liveops/?reward",
            new UpdateDailyEventRequest { device_id = device, event_id = eventId, event_value = value, os = "Android" })).error;

    [Fact]
    public async Task TheDailyEvent_EndsAtMidnightAndChangesWithTheDay()
    {
        var device = Ids.New("device");
        var today = await Today(device);
        server.Clock.Advance(TimeSpan.FromDays(1));
        var tomorrow = await Today(device);

        Assert.Equal(0, today.error);
        // Computed after the clock moved on a day, so it is the midnight at which the first event
        // ended. With the clock at noon of day 100, advancing gives 101 * 86400 + 43200; the
        // integer division drops the 43200 and leaves 101 * 86400, the end of day 100.
        var midnight = (server.Clock.GetUtcNow().ToUnixTimeSeconds() / 86400) * 86400;
        Assert.Equal(midnight, today.data!.timestamp);
        Assert.NotEqual(today.data.eventId, tomorrow.data!.eventId);
        Assert.True(today.data.val > 0);
        Assert.NotEmpty(today.data.typedName);
    }

    [Fact]
    public async Task ReachingTheTarget_RewardsOnce_WithAGiftInTheInbox()
    {
        var device = Ids.New("device");
        var e = (await Today(device)).data!;

        // The elements are awaited in order, so the reports reach the server one after another.
        // For a target of 10 they send 9, 10 and 15: below, exactly at, and beyond the target once
        // it has been rewarded.
        var statuses = new[]
        {
            await Report(device, e.eventId, (long)e.val - 1),
            await Report(device, e.eventId, (long)e.val),
            await Report(device, e.eventId, (long)e.val + 5),
        };
        var inbox = await server.Call<GetInboxResponse>("/inbox/?list", new GetInboxRequest { device_id = device, limit = 100 });

        Assert.Equal([DailyEventStatus.Recorded, DailyEventStatus.Rewarded, DailyEventStatus.AlreadyRewarded], statuses);
        // The predicate picks out the gift by the event's name, since the inbox may hold other
        // messages. A second gift for the 15 would make Single fail.
        Assert.Single(inbox.inbox!, i => i.title == e.typedName && i.reward_1.Length > 0);
    }

    [Fact]
    public async Task AnEventNotRunningToday_IsRefused()
    {
        var device = Ids.New("device");
        var e = (await Today(device)).data!;
        // The value is huge on purpose: the refusal then comes from the event id and not from a
        // target that was not reached.
        Assert.Equal(DailyEventStatus.NotRunning, await Report(device, e.eventId + 100, 1_000_000));
    }

    [Fact]
    public async Task TheStoreConfiguration_IsAnArrayOfTheThreeProducts()
    {
        using var response = await server.Send("/liveops/?iap", "{\"version\":\"1.0\",\"device_id\":\"d\",\"swrve_id\":\"s\",\"os\":\"Android\"}");
        using var document = JsonDocument.Parse(await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));

        var products = document.RootElement.EnumerateArray().ToArray();
        Assert.Equal(["IAPType1", "IAPType2", "IAPType3"], products.Select(p => p.GetProperty("iapType").GetString()));
        Assert.Equal(["Consumable", "NonConsumable", "Subscription"], products.Select(p => p.GetProperty("tolvikIapType").GetString()));
        // The sequences are compared in order, so a renamed, added, dropped or moved property
        // fails the test.
        Assert.All(products, p => Assert.Equal(
            ["iapType", "defaultId", "discountId", "tolvikIapType", "amount", "amount2", "amount3", "extraPercentage", "isDiscount", "isLiveOps", "saleTag"],
            p.EnumerateObject().Select(m => m.Name)));
    }

    /// <summary>
    /// The four bodies are an object instead of an array, an empty array, IAPType1 twice with no
    /// IAPType2, and a tolvikIapType of "Gift", which is not one of the three served kinds.
    /// </summary>
    [Theory]
    [InlineData("{\"iapType\": \"IAPType1\"}")]
    [InlineData("[]")]
    [InlineData("[{\"iapType\":\"IAPType1\",\"defaultId\":\"a\",\"tolvikIapType\":\"Consumable\"},{\"iapType\":\"IAPType1\",\"defaultId\":\"b\",\"tolvikIapType\":\"Consumable\"},{\"iapType\":\"IAPType3\",\"defaultId\":\"c\",\"tolvikIapType\":\"Subscription\"}]")]
    [InlineData("[{\"iapType\":\"IAPType1\",\"defaultId\":\"a\",\"tolvikIapType\":\"Gift\"},{\"iapType\":\"IAPType2\",\"defaultId\":\"b\",\"tolvikIapType\":\"Consumable\"},{\"iapType\":\"IAPType3\",\"defaultId\":\"c\",\"tolvikIapType\":\"Subscription\"}]")]
    public async Task AStoreConfigurationTheClientCannotUse_IsRefused(string json)
    {
        using var response = await server.Send("/admin/store", json);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task AValidStoreConfiguration_IsServedFromThenOn()
    {
        var products = StoreConfiguration.Sample();
        products[0].amount = 777;
        products[0].isDiscount = true;
        // The changed store stays on the shared server. The test of the three products still
        // passes afterwards, because it checks types and property names but not amounts.
        using var set = await server.Send("/admin/store", StoreConfiguration.ToJson(products));
        using var served = await server.Send("/liveops/?iap", "{}");
        using var document = JsonDocument.Parse(await served.Content.ReadAsStringAsync(TestContext.Current.CancellationToken));

        Assert.Equal(HttpStatusCode.OK, set.StatusCode);
        var first = document.RootElement[0];
        Assert.Equal((777, true), (first.GetProperty("amount").GetInt32(), first.GetProperty("isDiscount").GetBoolean()));
    }

    public sealed class OnSqlite(ServerFixture server) : LiveOpsTests(server), IClassFixture<ServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture server) : LiveOpsTests(server.Ready()), IClassFixture<PostgresServerFixture>;
}
