using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Quarn.Engine.Tests.Networking;

/// <summary>
/// A scripted HTTP server on 127.0.0.1 with a fresh port (one per test class, as a class fixture), plus an https
/// listener with a self-signed certificate. Routes:
/// /ok, /slow, /hang/{id}, /status/{code}, /drop, /drop/{id}, /redirect, /echo, /upload, /large, /gated/{id}, /unsized.
/// </summary>
public sealed class ScriptedServer : IAsyncLifetime
{
    public const string OkText = "hello, quarn";
    public const int SlowChunks = 12;
    public const int DropAnnounced = 100_000;
    public const int DropSent = 1_000;

    /// <summary>Several MB with a recognisable pattern, served by /large.</summary>
    public static readonly byte[] LargeBody = Pattern(8 * 1024 * 1024, seed: 7);

    /// <summary>Served by /gated/{id}: the first half at once, the rest when the test opens the gate.</summary>
    public static readonly byte[] GatedBody = Pattern(256 * 1024, seed: 3);

    /// <summary>Served by /unsized without a Content-Length (chunked).</summary>
    public static readonly byte[] UnsizedBody = Pattern(200 * 1024, seed: 5);

    /// <summary>32 MiB of spaces, gzipped to a few dozen KiB.</summary>
    public static readonly Lazy<byte[]> GzipBomb = new(() =>
    {
        using var packed = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            var spaces = new byte[1024 * 1024];
            Array.Fill(spaces, (byte)' ');
            for (int i = 0; i < 32; i++)
                gzip.Write(spaces);
        }
        return packed.ToArray();
    });

    private readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> arrivals = new();
    private readonly ConcurrentDictionary<string, TaskCompletionSource> disconnects = new();
    private WebApplication? app;
    private string http = "";
    private string https = "";

    public static int GatedHalf => GatedBody.Length / 2;

    /// <summary>The plain-http address of <paramref name="path"/>.</summary>
    public string Url(string path) => http + path;

    /// <summary>The https address of <paramref name="path"/> (a certificate no client trusts).</summary>
    public string SecureUrl(string path) => https + path;

    /// <summary>Lets /gated/{id} send the rest of its body, and makes /drop/{id} drop its connection mid-body.</summary>
    public void OpenGate(string id) => Signal(gates, id).TrySetResult();

    /// <summary>Completed when a request for /hang/{id} or /gated/{id} has arrived.</summary>
    public Task Arrived(string id) => Signal(arrivals, id).Task;

    /// <summary>Completed when the client of /hang/{id} or /gated/{id} went away before the answer ended.</summary>
    public Task Disconnected(string id) => Signal(disconnects, id).Task;

    public async ValueTask InitializeAsync()
    {
        var certificate = SelfSignedCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.Listen(IPAddress.Loopback, 0, listen => listen.UseHttps(certificate));
        });
        app = builder.Build();
        MapRoutes(app);
        await app.StartAsync();
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        http = addresses.Single(a => a.StartsWith("http://", StringComparison.Ordinal));
        https = addresses.Single(a => a.StartsWith("https://", StringComparison.Ordinal));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var gate in gates.Values)
            gate.TrySetResult();
        if (app != null)
        {
            await app.StopAsync();
            await app.DisposeAsync();
        }
    }

    private void MapRoutes(WebApplication routes)
    {
        routes.MapGet("/ok", () => Results.Text(OkText, "text/plain"));

        routes.MapGet("/slow", async (HttpContext context) =>
        {
            context.Response.ContentType = "text/plain";
            for (int i = 0; i < SlowChunks; i++)
            {
                await context.Response.WriteAsync($"chunk {i}\n", context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Task.Delay(100, context.RequestAborted);
            }
        });

        routes.MapGet("/hang/{id}", async (HttpContext context, string id) =>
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

        routes.MapGet("/status/{code:int}", (int code) => Results.Text($"status {code}", "text/plain", statusCode: code));

        routes.MapGet("/redirect", () => Results.Redirect("/ok"));

        // ?to= where, &keep=1 for a 307 that keeps the method and body
        routes.Map("/redirect-to", (string to, int? keep) => Results.Redirect(to, permanent: false, preserveMethod: keep == 1));

        routes.MapGet("/gzip-bomb", (HttpContext context) =>
        {
            context.Response.Headers.ContentEncoding = "gzip";
            return Results.Bytes(GzipBomb.Value, "application/json");
        });

        routes.MapGet("/drop", async (HttpContext context) =>
        {
            context.Response.ContentLength = DropAnnounced;
            await context.Response.Body.WriteAsync(new byte[DropSent]);
            await context.Response.Body.FlushAsync();
            context.Abort();
        });

        routes.MapGet("/drop/{id}", async (HttpContext context, string id) =>
        {
            context.Response.ContentLength = DropAnnounced;
            await context.Response.Body.WriteAsync(new byte[DropSent]);
            await context.Response.Body.FlushAsync();
            try
            {
                await Signal(gates, id).Task.WaitAsync(context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            context.Abort();
        });

        routes.Map("/echo", async (HttpContext context) =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            var headers = context.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
            return Results.Json(new EchoReport(context.Request.Method, context.Request.ContentType, headers,
                Convert.ToBase64String(body.ToArray())));
        });

        routes.MapPost("/upload", async (HttpContext context) =>
        {
            var form = await context.Request.ReadFormAsync();
            var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString());
            var files = new List<UploadedFile>();
            foreach (var file in form.Files)
            {
                using var content = new MemoryStream();
                await file.CopyToAsync(content);
                files.Add(new UploadedFile(file.Name, file.FileName, file.ContentType, content.Length,
                    Convert.ToHexString(SHA256.HashData(content.ToArray()))));
            }
            return Results.Json(new UploadReport(fields, files));
        });

        routes.MapGet("/large", async (HttpContext context) =>
        {
            context.Response.ContentLength = LargeBody.Length;
            for (int offset = 0; offset < LargeBody.Length; offset += 64 * 1024)
                await context.Response.Body.WriteAsync(LargeBody.AsMemory(offset, Math.Min(64 * 1024, LargeBody.Length - offset)), context.RequestAborted);
        });

        routes.MapGet("/gated/{id}", async (HttpContext context, string id) =>
        {
            Signal(arrivals, id).TrySetResult();
            context.Response.ContentLength = GatedBody.Length;
            try
            {
                await context.Response.Body.WriteAsync(GatedBody.AsMemory(0, GatedHalf), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
                await Signal(gates, id).Task.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(GatedBody.AsMemory(GatedHalf), context.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                Signal(disconnects, id).TrySetResult();
            }
        });

        routes.MapGet("/unsized", async (HttpContext context) =>
        {
            for (int offset = 0; offset < UnsizedBody.Length; offset += 50 * 1024)
            {
                await context.Response.Body.WriteAsync(UnsizedBody.AsMemory(offset, Math.Min(50 * 1024, UnsizedBody.Length - offset)), context.RequestAborted);
                await context.Response.Body.FlushAsync(context.RequestAborted);
            }
        });
    }

    private static TaskCompletionSource Signal(ConcurrentDictionary<string, TaskCompletionSource> signals, string id) =>
        signals.GetOrAdd(id, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    private static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)((i * 31 + seed + i / 251) % 256);
        return bytes;
    }

    internal static X509Certificate2 SelfSignedCertificate()
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        var now = DateTimeOffset.UtcNow;
        using var ephemeral = request.CreateSelfSigned(now.AddDays(-1), now.AddDays(1));
        return X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pfx), null);
    }
}
