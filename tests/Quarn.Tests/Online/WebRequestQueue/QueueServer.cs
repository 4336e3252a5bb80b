using Microsoft.AspNetCore.Http;

namespace QuarnTests.Online.WebRequestQueue;

/// <summary>
/// The loopback server of the request queue tests. Routes: /status/{code} answers "status {code}" with that
/// status (any method); /hang/{id} never answers (any method); /drop announces a body and closes the connection
/// early; /echo reports the request; /upload reports the form and answers ?status; /bytes sends <see cref="Bytes"/>.
/// </summary>
public sealed class QueueServer : LoopbackServer
{
    public static readonly byte[] Bytes = Enumerable.Range(0, 2 * 1024 * 1024).Select(i => (byte)(i * 7 % 251)).ToArray();

    public QueueServer()
    {
        Map("/status/{code:int}", (_, args) => Results.Text($"status {args.Int("code")}", "text/plain", statusCode: args.Int("code")));
        Map("/moved", (_, _) => Results.Redirect("/status/200"));
        Map("/hang/{id}", (context, args) => Hang(context, args["id"]));
        Map("/drop", (context, _) => Drop(context, 10_000, 100));
        Map("/echo", async (context, _) =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            await Results.Json(new EchoReport(
                context.Request.Method,
                context.Request.ContentType,
                context.Request.Headers["x-api-key"].ToString(),
                body.ToArray())).ExecuteAsync(context);
        });
        Map("/upload", async (context, _) =>
        {
            var form = await context.Request.ReadFormAsync();
            var file = form.Files.Single();
            using var data = new MemoryStream();
            await file.CopyToAsync(data);
            LastUpload = (file.Name, file.FileName, data.ToArray());
            int status = int.TryParse(context.Request.Query["status"], out var asked) ? asked : 200;
            await Results.Text("received", "text/plain", statusCode: status).ExecuteAsync(context);
        }, "POST");
        Map("/bytes", (context, _) => Pieces(context, Bytes, 64 * 1024), "GET");
    }

    /// <summary>The last form /upload received: field name, file name, file bytes.</summary>
    public (string Field, string FileName, byte[] Data)? LastUpload { get; private set; }

    /// <summary>A fresh /hang address.</summary>
    public string HangUrl(out string id)
    {
        id = Guid.NewGuid().ToString("N");
        return Url($"/hang/{id}");
    }
}

/// <summary>What /echo saw.</summary>
public sealed record EchoReport(string Method, string? ContentType, string ApiKey, byte[] Body);
