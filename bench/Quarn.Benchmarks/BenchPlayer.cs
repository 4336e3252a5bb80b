using QuarnFramework;
using System.Text;
using System.Text.Json;
using QuarnEngine.Storage;
using QuarnFramework.Online;

namespace QuarnBenchmarks;

/// <summary>The benchmarks' player on the development backend: the device's session, and a social login.</summary>
internal static class BenchPlayer
{
    /// <summary>
    /// Puts a secret in the current world's store, as the client makes one at its first start, and answers the
    /// session it gets, for a baseline that calls the backend beside the client.
    /// </summary>
    public static string DeviceSession(string backend, string apiKey)
    {
        string secret = Guid.NewGuid().ToString("N") + Guid.NewGuid().ToString("N");
        AppStore.Shared.SetString(PlayerSession.SecretKey, secret);
        return Post(backend + "/session/device", $"{{\"device_id\":\"{QuarnEngine.Device.UniqueId}\",\"secret\":\"{secret}\"}}", apiKey, null)
            .RootElement.GetProperty("session").GetString()!;
    }

    /// <summary>Logs the device in to the social stand-in and widens the client's session to it; answers the social id.</summary>
    public static string LogInSocially(string backend, string apiKey)
    {
        var session = DeviceSession(backend, apiKey);
        using var login = Post(backend + "/social/login", $"{{\"device_id\":\"{QuarnEngine.Device.UniqueId}\"}}", apiKey, session);
        Quarn.Online.Session.SignInSocial(login.RootElement.GetProperty("access_token").GetString()!);
        return login.RootElement.GetProperty("user_id").GetString()!;
    }

    private static JsonDocument Post(string url, string body, string apiKey, string? session)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("x-api-key", apiKey);
        if (session != null)
            request.Headers.Add(PlayerSession.HeaderName, session);
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        return JsonDocument.Parse(answer.Content.ReadAsStream());
    }
}
