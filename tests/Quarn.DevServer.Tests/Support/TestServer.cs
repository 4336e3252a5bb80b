using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using QuarnFramework.Online;
using QuarnDevServer.Sessions;
using QuarnDevServer.Wire;

namespace QuarnDevServer.Tests.Support;

/// <summary>
/// A started development backend with a client that calls it as the game does: the app key on the services, the
/// admin key on "/admin/*", and the player session of the ids a body names, got as the game gets it.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>Pass as a session to send none.</summary>
    public const string NoSession = "(none)";

    private readonly ConcurrentDictionary<string, Task<string>> sessions = new(StringComparer.Ordinal);
    // which device a referral user id was given to, known to every instance's client as the ids are unique
    private static readonly ConcurrentDictionary<string, string> referralDevices = new(StringComparer.Ordinal);

    private TestServer(DevServerInstance server)
    {
        Server = server;
        Http = new HttpClient { BaseAddress = server.BaseAddress };
    }

    public DevServerInstance Server { get; }

    public HttpClient Http { get; }

    public string ApiKey => Server.ApiKey;

    public string AdminKey => Server.AdminKey;

    public string BaseAddress => Server.BaseAddress.GetLeftPart(UriPartial.Authority);

    public static async Task<TestServer> StartAsync(DevServerOptions options) => new(await DevServerHost.StartAsync(options));

    /// <summary>
    /// Posts a body as the client does: with the key (unless null; by default the admin key on "/admin/*" and the
    /// app key elsewhere), the JSON content type and, by default, the session of the player the body names
    /// (<see cref="NoSession"/> for none, or a session of the caller's own).
    /// </summary>
    public async Task<HttpResponseMessage> Send(string path, string body, string? apiKey = "", string session = "")
    {
        var token = session == "" ? await SessionFor(path, body) : session == NoSession ? null : session;
        var response = await Send(Http, path, body, apiKey == "" ? KeyFor(path) : apiKey, token);
        if (session == "" && token != null && response.StatusCode == HttpStatusCode.Unauthorized)
        {
            // the test moved the server's clock past the session's end: the game would get a new one
            response.Dispose();
            sessions.Clear();
            response = await Send(Http, path, body, apiKey == "" ? KeyFor(path) : apiKey, await SessionFor(path, body));
        }
        return response;
    }

    /// <summary>The key a route takes: the admin key under "/admin", the app key elsewhere.</summary>
    public string KeyFor(string path) => path.StartsWith("/admin", StringComparison.Ordinal) ? AdminKey : ApiKey;

    public static async Task<HttpResponseMessage> Send(HttpClient http, string path, string body, string? apiKey, string? session = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (apiKey != null)
            request.Headers.Add("x-api-key", apiKey);
        if (session != null)
            request.Headers.Add(PlayerSessions.HeaderName, session);
        return await http.SendAsync(request, TestContext.Current.CancellationToken);
    }

    /// <summary>Sends a record and reads the answer as a record, failing on anything but 200.</summary>
    internal async Task<TResponse> Call<TResponse>(string path, object request, string session = "") where TResponse : new()
    {
        using var response = await Send(path, WireJson.Write(request), session: session);
        var answer = await Read<TResponse>(path, response);
        if (answer is GetReferralLinkResponse link && request is GetReferralLinkRequest asked)
            referralDevices[link.user_id] = asked.device_id;
        return answer;
    }

    internal async Task<TResponse> Get<TResponse>(string path) where TResponse : new()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("x-api-key", KeyFor(path));
        using var response = await Http.SendAsync(request, TestContext.Current.CancellationToken);
        return await Read<TResponse>(path, response);
    }

    /// <summary>The secret a test device keeps in its store.</summary>
    public static string SecretOf(string device) => "test-secret-of-" + device + "-0123456789abcdef";

    /// <summary>A session of <paramref name="device"/>, got from "/session/device" with its secret.</summary>
    public Task<string> DeviceSessionAsync(string device) => sessions.GetOrAdd("device " + device, _ => NewDeviceSessionAsync(device));

    /// <summary>
    /// A session of social user <paramref name="socialId"/> on <paramref name="device"/> (a device of its own when
    /// empty): the network's access token for the login, as the social stand-in signs it, turned into a session.
    /// </summary>
    public Task<string> SocialSessionAsync(string socialId, string device = "") =>
        sessions.GetOrAdd($"social {socialId} {device}", _ => NewSocialSessionAsync(socialId, device.Length > 0 ? device : Ids.New("device-of-social")));

    /// <summary>A referral user id of a new device, as the game gets its own from "/referral/?shorten".</summary>
    public async Task<string> NewPlayerAsync() =>
        (await Call<GetReferralLinkResponse>("/referral/?shorten", new GetReferralLinkRequest { device_id = Ids.New("device") })).user_id;

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }

    private async Task<string> NewDeviceSessionAsync(string device)
    {
        using var response = await Send(Http, "/session/device", WireJson.Write(new PlayerSessionRequest { device_id = device, secret = SecretOf(device) }), ApiKey);
        return (await Read<PlayerSessionResponse>("/session/device", response)).session;
    }

    private async Task<string> NewSocialSessionAsync(string socialId, string device)
    {
        var token = Server.Services.GetRequiredService<PlayerSessions>().IssueSocialToken(socialId, device);
        using var response = await Send(Http, "/session/social", WireJson.Write(new SocialSessionRequest { access_token = token }), ApiKey,
            await DeviceSessionAsync(device));
        return (await Read<PlayerSessionResponse>("/session/social", response)).session;
    }

    // the session of the player a body names, as the game would hold it: its device's, widened to its social login
    private async Task<string?> SessionFor(string path, string body)
    {
        if (path.StartsWith("/admin", StringComparison.Ordinal) || path.StartsWith("/session", StringComparison.Ordinal))
            return null;
        string device = "", social = "";
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            device = Text(json.RootElement, "device_id");
            social = Text(json.RootElement, "facebook_id") is { Length: > 0 } fb ? fb : Text(json.RootElement, "document_id");
            if (device.Length == 0 && referralDevices.TryGetValue(Text(json.RootElement, "user_id"), out var owner))
                device = owner;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // not JSON, or a text that is not UTF-16: the door's to answer
            return null;
        }
        if (social.Length > 0)
            return Clean(social) && Clean(device) ? await SocialSessionAsync(social, device) : null;
        return device.Length > 0 && Clean(device) ? await DeviceSessionAsync(device) : null;
    }

    private static string Text(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    // ids the door refuses get no session: the test is about the door
    private static bool Clean(string id) => TextCheck.Check(id, "", isId: true) == null;

    private static async Task<TResponse> Read<TResponse>(string path, HttpResponseMessage response) where TResponse : new()
    {
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path} answered {(int)response.StatusCode}: {text}");
        Assert.True(WireJson.TryRead<TResponse>(text, out var record, out var error), $"{path} answered {text}: {error}");
        return record;
    }
}
