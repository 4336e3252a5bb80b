/*
 * Serves scripted HTTP answers on loopback, with routes that provoke particular client situations:
 * a plain answer, a slow or hanging one, a broken connection, a redirect, an oversized body, or a
 * report of what arrived. The constructor registers the routes with the base server, whose helpers
 * such as Hang, Drop, Gated and Pieces produce the less ordinary behaviour. Routes with an {id}
 * let a test name its own connection, so tests sharing one server can follow or release theirs
 * separately. Tests compare answers with the public constants and bodies here, so changing one
 * moves both sides of those checks.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;
using QuarnTesting;

namespace QuarnEngine.Tests.Networking;

/// <summary>
/// The loopback server of the networking tests, with an https listener (one per test class, as a class fixture).
/// Routes: /ok, /slow, /hang/{id}, /status/{code}, /drop, /drop/{id}, /redirect, /echo, /upload, /large,
/// /gated/{id}, /unsized.
/// </summary>
public sealed class ScriptedServer : LoopbackServer
{
    public const string OkText = "hello, quarn";
    public const int SlowChunks = 12;
    public const int DropAnnounced = 100_000;
    public const int DropSent = 1_000;

    /// <summary>Several MB with a recognisable pattern, served by /large.</summary>
    /// <summary>32 MiB of spaces, gzipped to a few dozen KiB.</summary>
    public static readonly Lazy<byte[]> GzipBomb = new(() =>
    {
        using var packed = new MemoryStream();
        // The gzip stream has to be disposed before ToArray runs, because disposal writes the last
        // compressed block and the trailer; without them the data would be cut short.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            var spaces = new byte[1024 * 1024];
            Array.Fill(spaces, (byte)' ');
            // 32 writes of 1,048,576 spaces make 33,554,432 bytes once unpacked.
            for (int i = 0; i < 32; i++)
                gzip.Write(spaces);
        }
        return packed.ToArray();
    });

    public static readonly byte[] LargeBody = Pattern(8 * 1024 * 1024, seed: 7);

    /// <summary>Served by /gated/{id}: the first half at once, the rest when the test opens the gate.</summary>
    public static readonly byte[] GatedBody = Pattern(256 * 1024, seed: 3);

    /// <summary>Served by /unsized without a Content-Length (chunked).</summary>
    public static readonly byte[] UnsizedBody = Pattern(200 * 1024, seed: 5);

    public ScriptedServer() : base(https: true)
    {
        Map("/ok", (_, _) => Results.Text(OkText, "text/plain"), "GET");
        Map("/slow", (context, _) =>
        {
            context.Response.ContentType = "text/plain";
            return Slow(context, Enumerable.Range(0, SlowChunks).Select(i => System.Text.Encoding.UTF8.GetBytes($"chunk {i}\n")), TimeSpan.FromMilliseconds(100));
        }, "GET");
        Map("/hang/{id}", (context, args) => Hang(context, args["id"]), "GET");
        Map("/status/{code:int}", (_, args) => Results.Text($"status {args.Int("code")}", "text/plain", statusCode: args.Int("code")), "GET");
        Map("/redirect", (_, _) => Results.Redirect("/ok"), "GET");
        Map("/drop", (context, _) => Drop(context, DropAnnounced, DropSent), "GET");
        Map("/drop/{id}", (context, args) => DropAtGate(context, args["id"], DropAnnounced, DropSent), "GET");
        // No method is named here: tests reach this route with GET and with POST, since a followed
        // redirect may turn one into the other.
        Map("/echo", Echo);
        Map("/upload", Upload, "POST");
        Map("/large", (context, _) => Pieces(context, LargeBody, 64 * 1024), "GET");
        Map("/gated/{id}", (context, args) => Gated(context, args["id"], GatedBody), "GET");
        Map("/unsized", (context, _) => Pieces(context, UnsizedBody, 50 * 1024, sized: false), "GET");
        // ?to= where, &keep=1 for a 307 that keeps the method and body
        Map("/redirect-to", (context, _) => Results.Redirect(context.Request.Query["to"].ToString(), permanent: false, preserveMethod: context.Request.Query["keep"] == "1"));
        Map("/gzip-bomb", (context, _) =>
        {
            // The bytes are already compressed, so the encoding is declared by hand; it is what
            // tells a client to unpack them.
            context.Response.Headers.ContentEncoding = "gzip";
            return Results.Bytes(GzipBomb.Value, "application/json");
        }, "GET");
    }

    public static int GatedHalf => GatedBody.Length / 2;

    private static async Task Echo(HttpContext context, RouteArgs _)
    {
        using var body = new MemoryStream();
        await context.Request.Body.CopyToAsync(body);
        // Names are lower-cased so that tests can look them up in the deserialised dictionary,
        // which is case-sensitive. Request header names are already unique regardless of case, so
        // this cannot produce a duplicate key.
        var headers = context.Request.Headers.ToDictionary(h => h.Key.ToLowerInvariant(), h => h.Value.ToString());
        await Results.Json(new EchoReport(context.Request.Method, context.Request.ContentType, headers,
            Convert.ToBase64String(body.ToArray()))).ExecuteAsync(context);
    }

    private static async Task Upload(HttpContext context, RouteArgs _)
    {
        var form = await context.Request.ReadFormAsync();
        var fields = form.ToDictionary(f => f.Key, f => f.Value.ToString());
        var files = new List<UploadedFile>();
        foreach (var file in form.Files)
        {
            // Each file is reported as a length and a SHA-256 hash, which proves the content
            // intact without sending it back.
            using var content = new MemoryStream();
            await file.CopyToAsync(content);
            files.Add(new UploadedFile(file.Name, file.FileName, file.ContentType, content.Length,
                Convert.ToHexString(SHA256.HashData(content.ToArray()))));
        }
        await Results.Json(new UploadReport(fields, files)).ExecuteAsync(context);
    }

    /// <summary>
    /// Fills a repeatable pattern in which i / 251 shifts the values as the index grows, so blocks
    /// of 256 bytes are not identical. With seed 7, index 0 gives 7, while index 256 gives (7936 +
    /// 7 + 1) % 256 = 8.
    /// </summary>
    private static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        for (int i = 0; i < length; i++)
            bytes[i] = (byte)((i * 31 + seed + i / 251) % 256);
        return bytes;
    }
}
