using System.Net.Http.Headers;
using Microsoft.AspNetCore.Http;
using QuarnEngine.Storage;
using QuarnFramework.Core;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>
/// A list answer the backend computed before a claim reached it arrives after the claim: the gift stays claimed,
/// whether the claim is still in flight or already acknowledged, and is never granted a second time.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class InboxCrossedAnswerTests
{
    [Fact]
    public void ListComputedBeforeAClaimInFlight_KeepsTheGiftClaimed()
    {
        using var proxy = new HoldingProxy();
        using var scope = new OnlineScope(through: proxy.Start);
        int id = scope.AddInboxItem("Gems", "200,GEM");
        var inbox = NewInbox();
        Sync(scope, inbox);

        proxy.Hold("?list");
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => proxy.Held("?list")));
        // the claim's own answer is held as well: it is in flight when the old list lands
        proxy.Hold("?save");
        int credited = 0;
        inbox.Claim(id, gift => credited += gift.gem);
        Assert.True(scope.RunUntil(() => proxy.Held("?save")));
        proxy.Release("?list");
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));

        Assert.True(Item(inbox, id).is_claimed);
        Assert.Equal(0, inbox.Claim(id, gift => credited += gift.gem).gem);
        Assert.Equal(200, credited);

        proxy.Release("?save");
        Assert.True(scope.RunUntil(() => inbox.Pending.Count == 0));
        Sync(scope, inbox);
        Assert.True(Item(inbox, id).is_claimed);
        Assert.Empty(inbox.ClaimedMarks);
    }

    [Fact]
    public void ListComputedBeforeAnAcknowledgedClaim_KeepsTheGiftClaimed_UntilALaterListAgrees()
    {
        using var proxy = new HoldingProxy();
        using var scope = new OnlineScope(through: proxy.Start);
        int id = scope.AddInboxItem("Gems", "200,GEM");
        var inbox = NewInbox();
        Sync(scope, inbox);

        proxy.Hold("?list");
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => proxy.Held("?list")));
        int credited = 0;
        inbox.Claim(id, gift => credited += gift.gem);
        Assert.True(scope.RunUntil(() => inbox.Pending.Count == 0));
        proxy.Release("?list");
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));

        Assert.True(Item(inbox, id).is_claimed);
        Assert.Equal([id], inbox.ClaimedMarks);
        // the mark is durable: a restart in between still shows the old answer's gift claimed
        scope.RestartDevice();
        var restarted = NewInbox();
        Assert.Equal([id], restarted.ClaimedMarks);
        Sync(scope, restarted);
        Assert.True(Item(restarted, id).is_claimed);
        Assert.Equal(0, restarted.Claim(id, gift => credited += gift.gem).gem);
        Assert.Equal(200, credited);
        // that list was asked after the acknowledgement and shows the claim: the mark has done its work
        Assert.Empty(restarted.ClaimedMarks);
    }

    private static InboxManager NewInbox()
    {
        var inbox = new InboxManager(() => new SaveDataManager(AppStore.Shared), () => "EN");
        inbox.Init();
        return inbox;
    }

    private static void Sync(OnlineScope scope, InboxManager inbox)
    {
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
    }

    private static InboxItem Item(InboxManager inbox, int id) => Assert.Single(inbox.Items!, i => i.info_id == id);

    /// <summary>
    /// Passes every request on to the backend; the answers of a held action ("?list") are fetched from the
    /// backend at once, so they are computed then, and given to the device only when released.
    /// </summary>
    private sealed class HoldingProxy : LoopbackServer
    {
        private readonly HttpClient client = new();
        private readonly Dictionary<string, TaskCompletionSource> gates = [];
        private readonly HashSet<string> held = [];
        private readonly Lock sync = new();
        private string target = "";

        public HoldingProxy() => Fallback(Forward);

        public string Start(string backend)
        {
            target = backend;
            Start();
            return Address;
        }

        public void Hold(string action)
        {
            lock (sync)
                gates[action] = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }

        public bool Held(string action)
        {
            lock (sync)
                return held.Contains(action);
        }

        public void Release(string action)
        {
            lock (sync)
            {
                if (gates.Remove(action, out var gate))
                    gate.TrySetResult();
            }
        }

        private async Task Forward(HttpContext context)
        {
            string action = context.Request.QueryString.Value ?? "";
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            using var request = new HttpRequestMessage(new HttpMethod(context.Request.Method), target + context.Request.Path + action)
            {
                Content = new ByteArrayContent(body.ToArray()),
            };
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(context.Request.ContentType ?? "application/json");
            foreach (var header in new[] { "x-api-key", QuarnFramework.Online.PlayerSession.HeaderName })
            {
                if (context.Request.Headers.TryGetValue(header, out var value))
                    request.Headers.Add(header, value.ToString());
            }
            using var answer = await client.SendAsync(request);
            byte[] text = await answer.Content.ReadAsByteArrayAsync();
            Task? gate;
            lock (sync)
            {
                gate = gates.TryGetValue(action, out var g) ? g.Task : null;
                if (gate != null)
                    held.Add(action);
            }
            if (gate != null)
                await gate;
            context.Response.StatusCode = (int)answer.StatusCode;
            context.Response.ContentType = answer.Content.Headers.ContentType?.ToString();
            await context.Response.Body.WriteAsync(text);
        }

        public new void Dispose()
        {
            lock (sync)
            {
                foreach (var gate in gates.Values)
                    gate.TrySetResult();
            }
            base.Dispose();
            client.Dispose();
        }
    }
}
