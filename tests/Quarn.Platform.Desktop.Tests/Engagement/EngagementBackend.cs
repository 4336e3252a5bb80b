/*
 * Ties together a dev server, the process-wide AppConfig that points at it, and a headless host
 * whose frames move the client code. The constructor starts the server first, because its address
 * and key go into the configuration. Composing can be put off so that a test can first place files
 * in DataFolder. Tests then advance the client with Until and steer or inspect the server through
 * blocking HTTP calls. AppConfig and the log event are shared by the process, so two instances
 * must not overlap, and Dispose restores both.
 */
using QuarnFramework;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.Extensions.Configuration;
using QuarnDevServer;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnPlatform.Desktop.Engagement;
using QuarnFramework.Config;
using QuarnFramework.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

/// <summary>
/// A development backend of its own on 127.0.0.1, a headless world with a fresh data folder, and the desktop
/// engagement stand-ins composed against that backend. Admin calls block: the world's thread runs no awaits.
/// </summary>
public sealed class EngagementBackend : IDisposable
{
    private readonly HttpClient http = new();
    private readonly DevServerInstance server;
    private readonly List<LogMessage> logs = [];

    public EngagementBackend(bool compose = true)
    {
        // The Guid gives the instance its own folder; server data and app data lie side by side
        // under it, so one delete removes both.
        Root = Path.Combine(Path.GetTempPath(), "quarn-engage-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, so Address can be read only after the start. A
        // constructor cannot await, hence the blocking wait.
        server = DevServerHost.StartAsync(new DevServerOptions { Port = 0, DataDir = Path.Combine(Root, "server") }).GetAwaiter().GetResult();
        AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection(
        [
            new("AppConfig:vendrelEndpoint", Address),
            new("AppConfig:vendrelAPIKey", server.ApiKey),
        ]).Build());
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = DataFolder });
        // Subscribed before Compose, so that lines logged while composing are recorded too.
        Log.MessageReceived += OnLog;
        if (compose)
            Compose();
    }

    public string Root { get; }
    public string DataFolder => Path.Combine(Root, "app");
    /// <summary>
    /// Keeps scheme, host and port without a trailing slash, so paths that begin with a slash can
    /// be appended directly.
    /// </summary>
    public string Address => server.BaseAddress.GetLeftPart(UriPartial.Authority);
    public HeadlessHost Host { get; }
    /// <summary>
    /// Null until Compose has run; a test that passes compose: false must call Compose before it
    /// uses this.
    /// </summary>
    public DesktopEngagement Engagement { get; private set; } = null!;
    public PresetConsentDialog Dialog { get; } = new();
    /// <summary>
    /// Returns a copy taken under the lock that OnLog uses, so a test can enumerate it while
    /// messages are still being added.
    /// </summary>
    public IReadOnlyList<LogMessage> Logs { get { lock (logs) return logs.ToList(); } }

    public void Compose()
    {
        Engagement = DesktopEngagement.Compose(new DesktopEngagementOptions { DataFolder = DataFolder, ConsentDialog = Dialog });
        new PlatformServices { Engagement = Engagement.Sdks }.HandTo(Host.World);
    }

    /// <summary>Frames until <paramref name="condition"/> holds, failing the test after <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, double seconds = 30, string what = "the condition")
    {
        if (!Host.RunUntil(condition, seconds))
            Assert.Fail($"{what} did not happen within {seconds} s of game time");
    }

    /// <summary>
    /// The property names become the JSON field names, which is why delay_ms is spelled that way. A
    /// fault with times left at 0 lasts until ResetFaults.
    /// </summary>
    public void Fault(string path, int status = 0, bool drop = false, int times = 0, int delayMs = 0, bool garbage = false) =>
        Admin("/admin/faults", new { path, delay_ms = delayMs, status, drop, garbage, times });

    public void ResetFaults() => Admin("/admin/faults/reset", null);

    public void Admin(string path, object? body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + path) { Content = body == null ? null : JsonContent.Create(body) };
        request.Headers.Add("x-api-key", server.AdminKey);
        using var answer = http.Send(request);
        // A refused request throws here, so a mistyped path or body fails the test at once and not
        // later as a timeout.
        answer.EnsureSuccessStatusCode();
    }

    /// <summary>A service call with the key and this device's session, as the game makes it; the answer's text.</summary>
    public string Service(string path, object body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + path) { Content = JsonContent.Create(body) };
        request.Headers.Add("x-api-key", server.ApiKey);
        request.Headers.Add(QuarnFramework.Online.PlayerSession.HeaderName, DeviceSession());
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        return new StreamReader(answer.Content.ReadAsStream()).ReadToEnd();
    }

    // the session the device's own secret gets, the one the client made at its first request and keeps in its store
    private string DeviceSession()
    {
        var ask = new { device_id = QuarnEngine.Device.UniqueId, secret = QuarnEngine.Storage.AppStore.Shared.GetString(QuarnFramework.Online.PlayerSession.SecretKey) };
        using var request = new HttpRequestMessage(HttpMethod.Post, Address + "/session/device") { Content = JsonContent.Create(ask) };
        request.Headers.Add("x-api-key", server.ApiKey);
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(answer.Content.ReadAsStream());
        return document.RootElement.GetProperty("session").GetString()!;
    }

    /// <summary>The names of the events the collector kept for this device, oldest first.</summary>
    public List<(string Source, string Name, string Id)> Collected()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Address + "/admin/collect?device_id=" + Uri.EscapeDataString(QuarnEngine.Device.UniqueId));
        request.Headers.Add("x-api-key", server.AdminKey);
        using var answer = http.Send(request);
        answer.EnsureSuccessStatusCode();
        using var document = JsonDocument.Parse(answer.Content.ReadAsStream());
        // ToList runs the query while the document is open; a lazy sequence would read from it
        // after its disposal.
        return document.RootElement.GetProperty("events").EnumerateArray()
            .Select(e => (e.GetProperty("source").GetString()!, e.GetProperty("name").GetString()!, e.GetProperty("id").GetString()!)).ToList();
    }

    private void OnLog(LogMessage message)
    {
        lock (logs)
            logs.Add(message);
    }

    public void Dispose()
    {
        // Unhooked first, so shutdown messages are not recorded; the host then stops before the
        // server it talks to.
        Log.MessageReceived -= OnLog;
        Host.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        http.Dispose();
        // Replaces the settings that point at the stopped server with ones from the ordinary
        // builder, for whatever runs next in this process.
        AppConfig.Configure(AppConfig.CreateSettingsBuilder().Build());
        try
        {
            // A file still in use leaves the temporary folder behind without failing the test.
            Directory.Delete(Root, true);
        }
        catch (IOException)
        {
        }
    }
}
