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

    public async Task<JsonElement> PostAsync(string path, object body, string? session = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
        if (session != null)
            request.Headers.Add("x-player-session", session);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        return await answer.Content.ReadFromJsonAsync<JsonElement>();
    }

    /// <summary>The session of <paramref name="deviceId"/>, as the game gets its own with the secret in its store.</summary>
    public async Task<string> DeviceSessionAsync(string deviceId) =>
        (await PostAsync("/session/device", new { device_id = deviceId, secret = "e2e-secret-of-" + deviceId + "-0123456789abcdef" })).GetProperty("session").GetString()!;

    /// <summary>
    /// A score on the leaderboard as a player of the social network posts it: a login on <paramref name="deviceId"/>,
    /// its session widened by the login's access token, then the score under the login's user id (which it answers).
    /// </summary>
    public async Task<string> LeaderboardScoreAsync(string deviceId, string name, double score)
    {
        var device = await DeviceSessionAsync(deviceId);
        var login = await PostAsync("/social/login", new { device_id = deviceId }, device);
        var social = (await PostAsync("/session/social", new { access_token = login.GetProperty("access_token").GetString() }, device)).GetProperty("session").GetString()!;
        var user = login.GetProperty("user_id").GetString()!;
        await PostAsync("/leaderboard/?save", new { facebook_id = user, display_name = name, country = "NL", score }, social);
        return user;
    }

    public async Task<JsonElement> OpenTicketAsync(string deviceId, string subject, string message) =>
        await PostAsync("/support/tickets", new { device_id = deviceId, user_id = "", subject, message, metadata = "{}" }, await DeviceSessionAsync(deviceId));

    public Task<JsonElement> CollectAsync(string deviceId, string name, string parameters) =>
        PostAsync("/collect", new { device_id = deviceId, events = new[] { new { source = "analytics", name, @params = parameters, received = "", id = Guid.NewGuid().ToString("N") } } });

    public void Dispose() => http.Dispose();
}
