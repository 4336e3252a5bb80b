using System.Net.Http.Json;
using System.Text.Json;

namespace QuarnEndToEnd.Tests.Dashboard;

/// <summary>What a game client sends the backend, for a test that needs players, tickets or events to be there.</summary>
public sealed class BackendCalls(Backend backend) : IDisposable
{
    private readonly HttpClient http = Create(backend);

    private static HttpClient Create(Backend backend)
    {
        var client = new HttpClient { BaseAddress = new Uri(backend.Address) };
        client.DefaultRequestHeaders.Add("x-api-key", backend.ApiKey);
        return client;
    }

    public async Task<JsonElement> PostAsync(string path, object body)
    {
        using var answer = await http.PostAsJsonAsync(path, body);
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    public Task<JsonElement> LeaderboardScoreAsync(string facebookId, string name, double score) =>
        PostAsync("/leaderboard/?save", new { facebook_id = facebookId, display_name = name, country = "NL", score });

    public Task<JsonElement> OpenTicketAsync(string deviceId, string subject, string message) =>
        PostAsync("/support/tickets", new { device_id = deviceId, user_id = "", subject, message, metadata = "{}" });

    public Task<JsonElement> CollectAsync(string deviceId, string name, string parameters) =>
        PostAsync("/collect", new { device_id = deviceId, events = new[] { new { source = "analytics", name, @params = parameters, received = "", id = Guid.NewGuid().ToString("N") } } });

    public void Dispose() => http.Dispose();
}
