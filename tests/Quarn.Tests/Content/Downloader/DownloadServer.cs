using System.Collections.Concurrent;
using Microsoft.AspNetCore.Http;

namespace QuarnTests.Content.Downloader;

/// <summary>
/// The loopback file server of the downloader tests. Routes: /file/{name} sends <see cref="FileBody"/>;
/// /gated/{id} sends the first half of <see cref="GatedBody"/>, the rest once the test opens the gate;
/// /status/{code} fails with that status; /drop closes the connection mid-body; /crl/{id} serves a revocation list.
/// </summary>
public sealed class DownloadServer : LoopbackServer
{
    public const int GatedSize = 64 * 1024;

    private readonly ConcurrentDictionary<string, byte[]> crls = new();

    public DownloadServer()
    {
        Map("/file/{name}", (_, args) => Results.Bytes(FileBody(args["name"]), "application/octet-stream"), "GET");
        Map("/gated/{id}", (context, args) => Gated(context, args["id"], GatedBody(args["id"])), "GET");
        Map("/status/{code:int}", (_, args) => Results.Text($"status {args.Int("code")}", "text/plain", statusCode: args.Int("code")), "GET");
        Map("/drop", (context, _) => Drop(context, 100_000, 1000), "GET");
        Map("/crl/{id}", (_, args) =>
            crls.TryGetValue(args["id"], out var crl) ? Results.Bytes(crl, "application/pkix-crl") : Results.NotFound(), "GET");
    }

    /// <summary>The ids of /gated requests in the order they reached the server.</summary>
    public IReadOnlyList<string> GatedArrivals => Arrivals;

    /// <summary>The body of /file/{name}: some kB, different for each name.</summary>
    public static byte[] FileBody(string name) => Pattern(name, 4096 + Seed(name) % 200_000);

    /// <summary>The body of /gated/{id}.</summary>
    public static byte[] GatedBody(string id) => Pattern(id, GatedSize);

    public void ServeCrl(string id, byte[] crl) => crls[id] = crl;

    private static int Seed(string name) => name.Aggregate(17, (h, c) => h * 31 + c) & 0xffff;

    private static byte[] Pattern(string name, int length)
    {
        int seed = Seed(name);
        var body = new byte[length];
        for (int i = 0; i < length; i++)
            body[i] = (byte)((i + seed) * 13 % 251);
        return body;
    }
}
