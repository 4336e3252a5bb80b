/*
 * Runs web requests that do receive an HTTP answer and checks what the caller sees: status,
 * headers, body, redirects, the size bound and what was sent. Tests that send create a
 * MainThreadLoop first, since it installs the dispatcher on the test thread, and then use Complete
 * to send and pump until the request is done. Requests aimed at /echo or /upload come back as JSON
 * reports, so the assertions look at what the server received. Properties such as MaxRedirects
 * have to be set before Complete, because a sent request refuses changes.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using QuarnEngine.Networking;
using Xunit;

namespace QuarnEngine.Tests.Networking;

/// <summary>A request that gets an answer: status, body and headers as the server sent them, whatever the status.</summary>
public sealed class WebRequestAnswerTests(ScriptedServer server) : IClassFixture<ScriptedServer>
{
    [Fact]
    public void Get_DeliversStatusBodyAndDateHeader()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.Url("/ok")));

        Assert.False(request.IsNetworkError);
        Assert.Null(request.Error);
        Assert.Equal(200, request.StatusCode);
        Assert.Equal(ScriptedServer.OkText, request.Text);
        Assert.Equal(Encoding.UTF8.GetBytes(ScriptedServer.OkText), request.Data);
        var date = request.GetResponseHeader("Date");
        Assert.NotNull(date);
        // Header lookup ignores case, both here and through the ResponseHeaders dictionary below.
        Assert.Equal(date, request.GetResponseHeader("DATE"));
        // The quoted GMT is matched as literal text and carries no zone for the parser, so
        // AssumeUniversal supplies it.
        Assert.True(DateTime.TryParseExact(date, "ddd, dd MMM yyyy HH:mm:ss 'GMT'", CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out _), $"Date header '{date}'");
        Assert.StartsWith("text/plain", request.ResponseHeaders["content-type"]);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void ErrorStatus_IsAnAnswerNotANetworkError(int status)
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.Url($"/status/{status}")));

        Assert.False(request.IsNetworkError);
        Assert.Equal(WebRequestError.None, request.ErrorKind);
        Assert.Equal(status, request.StatusCode);
        Assert.Equal($"status {status}", request.Text);
    }

    /// <summary>
    /// MaxRedirects is left alone, which shows that by default the 302 itself is the answer and its
    /// Location is left to the caller.
    /// </summary>
    [Fact]
    public void Redirect_IsNotFollowed()
    {
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Get(server.Url("/redirect")));

        Assert.Equal(302, request.StatusCode);
        Assert.Equal("/ok", request.GetResponseHeader("Location"));
    }

    /// <summary>
    /// The /unsized rows have no Content-Length, so the bound must be enforced while the body
    /// arrives. The gzip row is far below 1 MiB on the wire but 32 MiB unpacked, so decoded bytes
    /// are what count. A body of exactly 200 * 1024 bytes still fits its bound, and a bound of 0
    /// means no limit, since the 12 bytes of /ok get through.
    /// </summary>
    [Theory]
    [InlineData("/large", 1024 * 1024, true)]
    [InlineData("/unsized", 1000, true)]
    [InlineData("/gzip-bomb", 1024 * 1024, true)]
    [InlineData("/unsized", 200 * 1024, false)]
    [InlineData("/ok", 0, false)]
    public void AnswerPastItsBound_IsANetworkError_NotABody(string path, int bound, bool tooLarge)
    {
        using var loop = new MainThreadLoop();
        var request = WebRequest.Get(server.Url(path));
        request.MaxResponseBytes = bound;
        // Complete returns the request it was given, so disposing done disposes request as well.
        using var done = loop.Complete(request);

        Assert.Equal(tooLarge, done.IsNetworkError);
        Assert.Equal(tooLarge ? WebRequestError.ResponseTooLarge : WebRequestError.None, done.ErrorKind);
        if (tooLarge)
        {
            // What was read before the bound was passed is discarded, so callers never see a
            // truncated body.
            Assert.Empty(done.Data);
            Assert.Contains($"more than {bound} bytes", done.Error);
        }
        else
        {
            Assert.Equal(200, done.StatusCode);
        }
    }

    /// <summary>
    /// The first request needs one hop, /redirect to /ok, and gets the 200. The second needs two,
    /// /redirect-to to /redirect to /ok; after its single allowed hop it hands back the second 302,
    /// whose Location is still /ok.
    /// </summary>
    [Fact]
    public void Redirects_AreFollowedWhenAllowed_WithinTheirNumber()
    {
        using var loop = new MainThreadLoop();
        var one = WebRequest.Get(server.Url("/redirect"));
        one.MaxRedirects = 1;
        var twoOverOne = WebRequest.Get(server.Url("/redirect-to?to=/redirect"));
        twoOverOne.MaxRedirects = 1;

        using var followed = loop.Complete(one);
        using var stopped = loop.Complete(twoOverOne);

        Assert.Equal((200, ScriptedServer.OkText), (followed.StatusCode, followed.Text));
        Assert.Equal((302, "/ok"), (stopped.StatusCode, stopped.GetResponseHeader("Location")));
    }

    /// <summary>
    /// With keep=0 the redirect is a 302, which turns the POST into a GET without a body; with
    /// keep=1 it is a 307, which preserves both. In the last row the target names its host as
    /// localhost, and the caller's own header must not follow to a different host.
    /// </summary>
    [Theory]
    [InlineData("/echo", 0, "GET", "", "key-123")]
    [InlineData("/echo", 1, "POST", "body", "key-123")]
    [InlineData("http://localhost:{port}/echo", 1, "POST", "body", null)]
    public void FollowedRedirect_ChangesMethodAsHttpSays_AndKeepsOwnHeadersOnItsHost(string to, int keep, string method, string body, string? key)
    {
        using var loop = new MainThreadLoop();
        // The port is known only once the server runs, so the row holds a placeholder. Escaping
        // the target below keeps its own punctuation from being read as part of the outer query.
        var target = to.Replace("{port}", new Uri(server.Url("/")).Port.ToString(CultureInfo.InvariantCulture));
        var request = WebRequest.Post(server.Url($"/redirect-to?keep={keep}&to={Uri.EscapeDataString(target)}"), "body", "text/plain");
        request.SetRequestHeader("x-api-key", "key-123");
        request.MaxRedirects = 3;
        using var done = loop.Complete(request);

        var echo = Echo(done);
        Assert.Equal(method, echo.Method);
        Assert.Equal(body, Encoding.UTF8.GetString(Convert.FromBase64String(echo.BodyBase64)));
        Assert.Equal(key, echo.Headers.GetValueOrDefault("x-api-key"));
    }

    /// <summary>
    /// Null means the redirect is not to be followed. Leaving https for http or ftp is refused,
    /// while changing host within https or moving up from http is allowed, and "/y" is resolved
    /// against the address it came from.
    /// </summary>
    [Theory]
    [InlineData("https://a.test/x", "http://a.test/y", null)]
    [InlineData("https://a.test/x", "ftp://a.test/y", null)]
    [InlineData("https://a.test/x", "https://b.test/y", "https://b.test/y")]
    [InlineData("http://a.test/x", "https://a.test/y", "https://a.test/y")]
    [InlineData("http://a.test/x", "/y", "http://a.test/y")]
    public void Redirect_NeverLeadsToAWeakerScheme(string from, string location, string? expected)
    {
        using var response = new HttpResponseMessage(System.Net.HttpStatusCode.Found);
        response.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);

        Assert.Equal(expected, WebRequest.RedirectTarget(response, new Uri(from))?.ToString());
    }

    /// <summary>
    /// The é takes two bytes in UTF-8, so a wrong encoding would show. The Content-Type set
    /// afterwards replaces the "text/plain" given to Post, and arrives without an added charset.
    /// </summary>
    [Fact]
    public void PostText_BodyAndHeadersArrive()
    {
        const string json = "{\"deviceId\":\"d-1\",\"note\":\"héllo\"}";
        using var loop = new MainThreadLoop();
        var request = WebRequest.Post(server.Url("/echo"), json, "text/plain");
        request.SetRequestHeader("x-api-key", "key-123");
        request.SetRequestHeader("Content-Type", "application/json");
        using var done = loop.Complete(request);

        var echo = Echo(done);
        Assert.Equal("POST", echo.Method);
        Assert.Equal("application/json", echo.ContentType);
        Assert.Equal("key-123", echo.Headers["x-api-key"]);
        Assert.Equal(json, Encoding.UTF8.GetString(Convert.FromBase64String(echo.BodyBase64)));
    }

    [Fact]
    public void PostBytes_ArriveUnchanged()
    {
        // All 256 byte values appear once, so any text conversion on the way would alter the body.
        var body = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.Post(server.Url("/echo"), body, "application/octet-stream"));

        var echo = Echo(request);
        Assert.Equal("application/octet-stream", echo.ContentType);
        Assert.Equal(body, Convert.FromBase64String(echo.BodyBase64));
    }

    /// <summary>
    /// A content type normally belongs to a body; setting one on a GET must neither create a body
    /// nor change the method.
    /// </summary>
    [Fact]
    public void GetWithContentTypeHeader_SendsAGetWithoutBody()
    {
        using var loop = new MainThreadLoop();
        var request = WebRequest.Get(server.Url("/echo"));
        request.SetRequestHeader("Content-Type", "application/json");
        using var done = loop.Complete(request);

        var echo = Echo(done);
        Assert.Equal("GET", echo.Method);
        Assert.Equal("", echo.BodyBase64);
    }

    [Fact]
    public void MultipartUpload_ArrivesIntact()
    {
        // Random content of 307,200 bytes is checked by length and hash, so a lost or altered part
        // would be noticed.
        var file = RandomNumberGenerator.GetBytes(300 * 1024);
        using var loop = new MainThreadLoop();
        using var request = loop.Complete(WebRequest.PostMultipart(server.Url("/upload"), "screenshot", file, "shot.png",
            "image/png", [new("userId", "u-42"), new("note", "first")]));

        Assert.Equal(200, request.StatusCode);
        var report = JsonSerializer.Deserialize<UploadReport>(request.Text, JsonSerializerOptions.Web)!;
        var received = Assert.Single(report.Files);
        Assert.Equal("screenshot", received.Name);
        Assert.Equal("shot.png", received.FileName);
        Assert.Equal("image/png", received.ContentType);
        Assert.Equal(file.Length, received.Length);
        Assert.Equal(Convert.ToHexString(SHA256.HashData(file)), received.Sha256);
        // The file part must not appear among the plain fields, so the whole dictionary is
        // compared.
        Assert.Equal(new Dictionary<string, string> { ["userId"] = "u-42", ["note"] = "first" }, report.Fields);
    }

    /// <summary>
    /// The status is checked first, so a failed request is reported as such and not as a JSON
    /// error. The Web options match the camel-case names that the server's Results.Json writes by
    /// default.
    /// </summary>
    private static EchoReport Echo(WebRequest request)
    {
        Assert.Equal(200, request.StatusCode);
        return JsonSerializer.Deserialize<EchoReport>(request.Text, JsonSerializerOptions.Web)!;
    }
}
