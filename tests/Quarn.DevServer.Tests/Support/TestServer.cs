using System.Net;
using System.Text;
using Quarn.DevServer.Wire;

namespace Quarn.DevServer.Tests.Support;

/// <summary>A started development backend with a client that calls it as the game does.</summary>
public sealed class TestServer : IAsyncDisposable
{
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
    /// app key elsewhere) and the JSON content type.
    /// </summary>
    public Task<HttpResponseMessage> Send(string path, string body, string? apiKey = "") =>
        Send(Http, path, body, apiKey == "" ? KeyFor(path) : apiKey);

    /// <summary>The key a route takes: the admin key under "/admin", the app key elsewhere.</summary>
    public string KeyFor(string path) => path.StartsWith("/admin", StringComparison.Ordinal) ? AdminKey : ApiKey;

    public static async Task<HttpResponseMessage> Send(HttpClient http, string path, string body, string? apiKey)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (apiKey != null)
            request.Headers.Add("x-api-key", apiKey);
        return await http.SendAsync(request, TestContext.Current.CancellationToken);
    }

    /// <summary>Sends a record and reads the answer as a record, failing on anything but 200.</summary>
    internal async Task<TResponse> Call<TResponse>(string path, object request) where TResponse : new()
    {
        using var response = await Send(path, WireJson.Write(request));
        return await Read<TResponse>(path, response);
    }

    internal async Task<TResponse> Get<TResponse>(string path) where TResponse : new()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Add("x-api-key", KeyFor(path));
        using var response = await Http.SendAsync(request, TestContext.Current.CancellationToken);
        return await Read<TResponse>(path, response);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
    }

    private static async Task<TResponse> Read<TResponse>(string path, HttpResponseMessage response) where TResponse : new()
    {
        var text = await response.Content.ReadAsStringAsync(TestContext.Current.CancellationToken);
        Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path} answered {(int)response.StatusCode}: {text}");
        Assert.True(WireJson.TryRead<TResponse>(text, out var record, out var error), $"{path} answered {text}: {error}");
        return record;
    }
}
