using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace QuarnTests.Online.Backend;

/// <summary>
/// A backend on 127.0.0.1 that answers every POST with the text scripted for its path and query ("/inbox/?list"),
/// or "{}" when none is, and records what each path received.
/// </summary>
public sealed class ScriptedBackend : IAsyncDisposable
{
    /// <summary>
    /// Keyed by path plus query string exactly as sent, so "/inbox/?list" and "/inbox/?save" are
    /// separate entries.
    /// </summary>
    private readonly ConcurrentDictionary<string, (int Status, string Body)> answers = new();
    private readonly ConcurrentQueue<(string Path, string Body, Dictionary<string, string> Headers)> received = new();
    private WebApplication? app;

    public string Address { get; private set; } = "";

    public static async Task<ScriptedBackend> StartAsync()
    {
        var backend = new ScriptedBackend();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so several backends can run side by side.
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        backend.app = builder.Build();
        backend.app.Run(backend.Answer);
        await backend.app.StartAsync();
        // Has to follow the start: the chosen port is known only once the server listens. `Single`
        // holds because one endpoint is configured.
        backend.Address = backend.app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        return backend;
    }

    /// <summary>The session the scripted backend gives every device, unless a test scripts "/session/device" otherwise.</summary>
    public const string Session = "scripted-session";

    /// <summary>
    /// A later script for the same path replaces the earlier one, and it applies from the next
    /// request on.
    /// </summary>
    public void Script(string path, string body, int status = 200) => answers[path] = (status, body);

    /// <summary>The bodies that arrived for <paramref name="path"/>, oldest first.</summary>
    public List<string> Bodies(string path) => received.Where(r => r.Path == path).Select(r => r.Body).ToList();

    /// <summary>The service requests that arrived, oldest first; the client's asks for a session are in <see cref="SessionAsks"/>.</summary>
    public IReadOnlyList<(string Path, string Body, Dictionary<string, string> Headers)> Received =>
        received.Where(r => !r.Path.TrimStart('/').StartsWith("session/", StringComparison.Ordinal)).ToList();

    /// <summary>The client's asks for a session, oldest first.</summary>
    public IReadOnlyList<(string Path, string Body, Dictionary<string, string> Headers)> SessionAsks =>
        received.Where(r => r.Path.TrimStart('/').StartsWith("session/", StringComparison.Ordinal)).ToList();

    private async Task Answer(HttpContext context)
    {
        string path = context.Request.Path.Value + context.Request.QueryString.Value;
        using var reader = new StreamReader(context.Request.Body);
        // Kestrel reuses its header objects once the request is over: keep copies.
        var headers = context.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
        received.Enqueue((path, await reader.ReadToEndAsync(), headers));
        var (status, body) = answers.TryGetValue(path, out var scripted) ? scripted
            : path.TrimStart('/') == "session/device" ? (200, $"{{\"session\":\"{Session}\",\"expires_in\":86400}}")
            : (200, "{}");
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body);
    }

    public async ValueTask DisposeAsync()
    {
        if (app != null)
            await app.DisposeAsync();
    }
}
