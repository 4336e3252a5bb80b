using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Quarn.Tests.Online.WebRequestQueue;

/// <summary>
/// A scripted HTTP server on 127.0.0.1 with a fresh port. Routes: /status/{code} answers "status {code}" with that
/// status (any method); /hang/{id} never answers (any method); /drop announces a body and closes the connection early;
/// /echo reports the request; /upload reports the form and answers ?status; /bytes sends <see cref="Bytes"/>.
/// </summary>
public sealed class QueueServer : IAsyncLifetime
{
    public static readonly byte[] Bytes = Enumerable.Range(0, 2 * 1024 * 1024).Select(i => (byte)(i * 7 % 251)).ToArray();

    private readonly ConcurrentDictionary<string, TaskCompletionSource> arrivals = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> disconnects = new();
    private WebApplication? app;
    private string address = "";

    /// <summary>The last form /upload received: field name, file name, file bytes.</summary>
    public (string Field, string FileName, byte[] Data)? LastUpload { get; private set; }

    public string Url(string path) => address + path;

    /// <summary>A fresh /hang address.</summary>
    public string HangUrl(out string id)
    {
        id = Guid.NewGuid().ToString("N");
        return Url($"/hang/{id}");
    }

    /// <summary>Completes when a request for /hang/{id} has arrived.</summary>
    public Task Arrived(string id) => Signal(arrivals, id).Task;

    /// <summary>Completes when the client of /hang/{id} has gone away.</summary>
    public Task Disconnected(string id) => Signal(disconnects, id).Task;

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
        if (app != null)
            await app.DisposeAsync();
    }

    private static TaskCompletionSource Signal(ConcurrentDictionary<string, TaskCompletionSource> signals, string id) =>
        signals.GetOrAdd(id, _ => new(TaskCreationOptions.RunContinuationsAsynchronously));

    private void Map(WebApplication routes)
    {
        routes.Map("/status/{code:int}", (int code) => Results.Text($"status {code}", "text/plain", statusCode: code));

        routes.Map("/hang/{id}", async (HttpContext context, string id) =>
        {
            Signal(arrivals, id).TrySetResult();
            try
            {
                await Task.Delay(Timeout.Infinite, context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                Signal(disconnects, id).TrySetResult();
            }
        });

        routes.Map("/drop", async (HttpContext context) =>
        {
            context.Response.ContentLength = 10_000;
            await context.Response.Body.WriteAsync(new byte[100]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });

        routes.Map("/echo", async (HttpContext context) =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            return Results.Json(new EchoReport(
                context.Request.Method,
                context.Request.ContentType,
                context.Request.Headers["x-api-key"].ToString(),
                body.ToArray()));
        });

        routes.MapPost("/upload", async (HttpContext context, int? status) =>
        {
            var form = await context.Request.ReadFormAsync();
            var file = form.Files.Single();
            using var data = new MemoryStream();
            await file.CopyToAsync(data);
            LastUpload = (file.Name, file.FileName, data.ToArray());
            return Results.Text("received", "text/plain", statusCode: status ?? 200);
        });

        routes.Map("/moved", () => Results.Redirect("/status/200"));

        routes.MapGet("/bytes", async (HttpContext context) =>
        {
            context.Response.ContentLength = Bytes.Length;
            for (int offset = 0; offset < Bytes.Length; offset += 64 * 1024)
            {
                await context.Response.Body.WriteAsync(Bytes.AsMemory(offset, 64 * 1024), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
            }
        });
    }
}

/// <summary>What /echo saw.</summary>
public sealed record EchoReport(string Method, string? ContentType, string ApiKey, byte[] Body);
