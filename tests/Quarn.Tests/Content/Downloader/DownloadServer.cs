using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarn.Tests.Content.Downloader;

/// <summary>
/// A scripted file server on 127.0.0.1 with a fresh port. Routes: /file/{name} sends <see cref="FileBody"/>;
/// /gated/{id} sends the first half of <see cref="GatedBody"/>, the rest once the test opens the gate;
/// /status/{code} fails with that status; /drop closes the connection mid-body; /crl/{id} serves a revocation list.
/// </summary>
public sealed class DownloadServer : IAsyncLifetime
{
    public const int GatedSize = 64 * 1024;

    private readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> disconnects = new();
    private readonly ConcurrentDictionary<string, byte[]> crls = new();
    private readonly ConcurrentQueue<string> arrivals = new();
    private WebApplication? app;
    private string address = "";

    /// <summary>The ids of /gated requests in the order they reached the server.</summary>
    public IReadOnlyList<string> GatedArrivals => arrivals.ToArray();

    public string Url(string path) => address + path;

    /// <summary>The body of /file/{name}: some kB, different for each name.</summary>
    public static byte[] FileBody(string name) => Pattern(name, 4096 + Seed(name) % 200_000);

    /// <summary>The body of /gated/{id}.</summary>
    public static byte[] GatedBody(string id) => Pattern(id, GatedSize);

    private static int Seed(string name) => name.Aggregate(17, (h, c) => h * 31 + c) & 0xffff;

    private static byte[] Pattern(string name, int length)
    {
        int seed = Seed(name);
        var body = new byte[length];
        for (int i = 0; i < length; i++)
            body[i] = (byte)((i + seed) * 13 % 251);
        return body;
    }

    public void OpenGate(string id) => Signal(gates, id).TrySetResult();

    public Task Disconnected(string id) => Signal(disconnects, id).Task;

    public void ServeCrl(string id, byte[] crl) => crls[id] = crl;

    public async ValueTask InitializeAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, 0));
        app = builder.Build();
        Map(app);
        await app.StartAsync();
        address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var gate in gates.Values)
            gate.TrySetResult();
        if (app != null)
            await app.DisposeAsync();
    }

    private static TaskCompletionSource Signal(ConcurrentDictionary<string, TaskCompletionSource> signals, string id) =>
        signals.GetOrAdd(id, _ => new(TaskCreationOptions.RunContinuationsAsynchronously));

    private void Map(WebApplication routes)
    {
        routes.MapGet("/file/{name}", (string name) => Results.Bytes(FileBody(name), "application/octet-stream"));

        routes.MapGet("/gated/{id}", async (HttpContext context, string id) =>
        {
            arrivals.Enqueue(id);
            var body = GatedBody(id);
            context.Response.ContentLength = body.Length;
            try
            {
                await context.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Signal(gates, id).Task.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(body.AsMemory(body.Length / 2), context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                Signal(disconnects, id).TrySetResult();
            }
        });

        routes.MapGet("/status/{code:int}", (int code) => Results.Text($"status {code}", "text/plain", statusCode: code));

        routes.MapGet("/drop", async (HttpContext context) =>
        {
            context.Response.ContentLength = 100_000;
            await context.Response.Body.WriteAsync(new byte[1000]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });

        routes.MapGet("/crl/{id}", (string id) =>
            crls.TryGetValue(id, out var crl) ? Results.Bytes(crl, "application/pkix-crl") : Results.NotFound());
    }
}
