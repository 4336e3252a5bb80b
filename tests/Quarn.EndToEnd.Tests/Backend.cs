using System.Net.Http.Json;
using QuarnDevServer;

namespace QuarnEndToEnd.Tests;

/// <summary>A development backend of its own for one test, with a fresh data folder for it and for the app.</summary>
public sealed class Backend : IAsyncLifetime
{
    private readonly HttpClient http = new();
    private DevServerInstance? server;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "quarn-e2e-" + Guid.NewGuid().ToString("N"));

    /// <summary>The app's data folder, kept across the starts of one test.</summary>
    public string AppData => Path.Combine(Root, "app");

    public string Address => server!.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>The app key its services expect.</summary>
    public string ApiKey => server!.ApiKey;

    /// <summary>The key its admin paths and the dashboard expect.</summary>
    public string AdminKey => server!.AdminKey;

    public bool ConsentArea { get; init; }

    /// <summary>What it received: the method and path of each request.</summary>
    public QuarnDevServer.Hosting.RequestJournal Requests => server!.Requests;

    /// <summary>The content folder it serves; the built content when not set.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>A certificate file to serve https with (DevServer:Certificate), and its password.</summary>
    public string? Certificate { get; init; }

    public string? CertificatePassword { get; init; }

    public async ValueTask InitializeAsync()
    {
        server = await DevServerHost.StartAsync(new DevServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(Root, "server"),
            ConsentArea = ConsentArea,
            ApiKey = null,
            ContentRoot = ContentRoot,
            Certificate = Certificate,
            CertificatePassword = CertificatePassword,
            // a class's browser tests sign in and set faults more often than a person would
            RateLimits = new() { SignInPerMinute = 10_000, AdminPerMinute = 100_000 },
        });
        http.DefaultRequestHeaders.Add("x-api-key", server.AdminKey);
    }

    /// <summary>Sets the fault of <paramref name="path"/> through the backend's fault injection.</summary>
    public async Task FaultAsync(string path, int status = 0, bool drop = false, int times = 0, int delayMs = 0)
    {
        var answer = await http.PostAsJsonAsync(Address + "/admin/faults", new { path, delay_ms = delayMs, status, drop, garbage = false, times });
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>Sets how the backend's house-ad network fills, fails and how long its rewarded ads run.</summary>
    public async Task AdsAsync(double fillRate = 1, double showFailureRate = 0, int rewardedSeconds = 15, int interstitialCloseSeconds = 3)
    {
        var answer = await http.PostAsJsonAsync(Address + "/admin/ads", new
        {
            fill_rate = fillRate, show_failure_rate = showFailureRate, latency_ms = 0,
            rewarded_seconds = rewardedSeconds, interstitial_close_seconds = interstitialCloseSeconds,
        });
        answer.EnsureSuccessStatusCode();
    }

    // Blocking on purpose: an in-process game's thread has the world's dispatcher as its context, which only runs
    // between frames, so an awaited call there would never resume.
    private void PostAdmin(string path, object? body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + path) { Content = body == null ? null : JsonContent.Create(body) };
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>As <see cref="FaultAsync"/>, blocking: for a test that runs a game on its own thread.</summary>
    public void Fault(string path, int status = 0, bool drop = false, int times = 0, int delayMs = 0) =>
        PostAdmin("/admin/faults", new { path, delay_ms = delayMs, status, drop, garbage = false, times });

    /// <summary>The events its collector kept for <paramref name="deviceId"/>, oldest first, blocking like <see cref="Fault"/>.</summary>
    public List<CollectedEvent> Collected(string deviceId)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address + "/admin/collect?device_id=" + Uri.EscapeDataString(deviceId));
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        using var document = System.Text.Json.JsonDocument.Parse(answer.Content.ReadAsStream());
        return document.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => new CollectedEvent(e.GetProperty("source").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("params").GetString() ?? ""))
            .ToList();
    }

    /// <summary>The health charts of the days <paramref name="query"/> names ("/admin/health"), blocking like <see cref="Fault"/>.</summary>
    public System.Text.Json.JsonElement Health(string query)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address + "/admin/health?" + query);
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        using var document = System.Text.Json.JsonDocument.Parse(answer.Content.ReadAsStream());
        return document.RootElement.Clone();
    }

    /// <summary>Removes every fault, blocking like <see cref="Fault"/>.</summary>
    public void ResetFaults() => PostAdmin("/admin/faults/reset", null);

    /// <summary>Puts a gift into the inbox of <paramref name="deviceId"/> through the admin API, blocking like <see cref="Fault"/>.</summary>
    public void SendInboxGift(string deviceId, string title, string reward) =>
        PostAdmin("/admin/inbox", new { device_id = deviceId, title, message = "A present from the studio.", reward_1 = reward, valid_from = "", valid_to = "" });

    /// <summary>Adds a promo code through the admin API, blocking like <see cref="Fault"/>.</summary>
    public void AddPromoCode(string code, string reward, int maxClaims = 0) =>
        PostAdmin("/admin/promocodes", new { code, reward, valid_from = "", valid_to = "", max_claims = maxClaims });

    /// <summary>The app's arguments for a headless run against this backend that ends once the game is ready.</summary>
    public string[] HeadlessArgs(double exitAfter = 45) =>
        ["--headless", "--exit-when-ready", "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", AppData, "--backend", Address];

    public async ValueTask DisposeAsync()
    {
        http.Dispose();
        if (server != null)
            await server.DisposeAsync();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>One event the backend's collector kept: its channel, name and parameters as JSON.</summary>
public sealed record CollectedEvent(string Source, string Name, string Params);
