/*
 * Checks which server answers and network errors the request queue reports as success or failure,
 * and what data reaches the callback. Each test creates its own HeadlessHost before it touches the
 * queue, queues a request against the shared loopback server, and steps frames until a callback
 * has been counted. Callbacks come out of the queue's polling, so nothing may be asserted on an
 * answer before RunUntil returns. The queue is reached through static state, and the shared
 * collection keeps these tests from running in parallel with others that use it.
 */
using QuarnFramework;
using System.Text;
using System.Text.Json;
using QuarnEngine.Hosting;
using QuarnFramework.Online;
using static QuarnTests.Online.WebRequestQueue.QueueCalls;

namespace QuarnTests.Online.WebRequestQueue;

/// <summary>Which answers a caller hears as success, and what it is handed.</summary>
[Collection(typeof(ClassWideState))]
public sealed class WebRequestQueueAnswerTests(QueueServer server) : IClassFixture<QueueServer>
{
    private static WebRequestManager Web => Quarn.Web;

    /// <summary>
    /// Being in the 2xx range is not enough: 201 and 204 fail like 404 does. The 302 from this
    /// route carries no Location header, so there is nothing to follow and the status itself is
    /// judged.
    /// </summary>
    [Theory]
    [InlineData(200, true)]
    [InlineData(202, true)]
    [InlineData(201, false)]
    [InlineData(204, false)]
    [InlineData(302, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void ApiCall_SucceedsOnlyOn200And202(int status, bool succeeds)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        Web.GetAPIContent(server.Url($"/status/{status}"), "{}", null, 10, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal(succeeds ? (1, 0) : (0, 1), (heard.Successes, heard.Failures));
        // On failure the text callback is not run, so Text keeps its initial null.
        Assert.Equal(succeeds ? $"status {status}" : null, heard.Text);
    }

    /// <summary>
    /// Unlike an API call, a download does not judge the status: a 404 hands over the bytes of
    /// "status 404" as a success. A caller that needs to tell an error page from a file has to look
    /// at the content.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(404)]
    [InlineData(500)]
    public void Download_DeliversTheBody_WhateverTheStatus(int status)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        Web.DownloadFile(server.Url($"/status/{status}"), 10, heard.OnData, null, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal((1, 0), (heard.Successes, heard.Failures));
        Assert.Equal($"status {status}", Encoding.UTF8.GetString(heard.Data!));
    }

    [Theory]
    [InlineData(200)]
    [InlineData(500)]
    public void Upload_SendsTheFileField_AndSucceedsWhateverTheStatus(int status)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        // The server is shared by the class and keeps only the last upload, so a unique content
        // proves that LastUpload came from this call and not from another case.
        var file = Encoding.UTF8.GetBytes($"save {Guid.NewGuid()}");

        // The status in the query makes the route answer 500 after it has read the form, so the
        // file check holds in both cases.
        Web.UploadFile(server.Url($"/upload?status={status}"), "cloudsave", file, "save.json", 10, heard.OnDone, null, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal((1, 0), (heard.Successes, heard.Failures));
        var (field, fileName, data) = server.LastUpload!.Value;
        Assert.Equal(("cloudsave", "save.json"), (field, fileName));
        Assert.Equal(file, data);
    }

    [Theory]
    [InlineData(null, "GET")]
    [InlineData("", "GET")]
    [InlineData("{\"name\":\"Zoë ✓\"}", "POST")]
    public void ApiCall_PostsOnlyWithABody_AndSetsTheHeaders(string? body, string method)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        // Content-Type is passed in each case, but a GET has no body to carry it, so the echo is
        // expected to report it only for the POST.
        var headers = new Dictionary<string, string> { ["x-api-key"] = "key-123", ["Content-Type"] = "application/json" };

        Web.GetAPIContent(server.Url("/echo"), body, headers, 10, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        var echo = JsonSerializer.Deserialize<EchoReport>(heard.Text!, JsonSerializerOptions.Web)!;
        Assert.Equal(method, echo.Method);
        Assert.Equal("key-123", echo.ApiKey);
        // Null and empty bodies both arrive as zero bytes. The non-ASCII name checks the encoding:
        // ë takes two bytes in UTF-8 and ✓ takes three.
        Assert.Equal(Encoding.UTF8.GetBytes(body ?? ""), echo.Body);
        Assert.Equal(method == "POST" ? "application/json" : null, echo.ContentType);
    }

    /// <summary>
    /// Covers three places where a request can break: during the answer (drop), while connecting
    /// (closed), and before anything is sent (a malformed address or an unsupported scheme).
    /// </summary>
    [Theory]
    [InlineData(RequestKind.Api, "drop")]
    [InlineData(RequestKind.Download, "drop")]
    [InlineData(RequestKind.Api, "closed")]
    [InlineData(RequestKind.Download, "closed")]
    [InlineData(RequestKind.Upload, "closed")]
    [InlineData(RequestKind.Api, "not a url")]
    [InlineData(RequestKind.Download, "ftp://127.0.0.1/file")]
    public void NetworkErrors_EndInFailure(RequestKind kind, string target)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        string url = target switch
        {
            "drop" => server.Url("/drop"),
            "closed" => $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/status/200",
            _ => target,
        };

        Queue(kind, url, 10, heard);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        // Half a second more of game time gives a second callback the chance to show up; stopping
        // at the first one would hide it.
        host.Run(0.5);
        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
    }
    /// <summary>
    /// An exception in the success callback is turned into a call of the failure callback. A caller
    /// can therefore see both for one request: its success handler starts, throws, and the failure
    /// handler follows.
    /// </summary>
    [Theory]
    [InlineData(RequestKind.Api)]
    [InlineData(RequestKind.Download)]
    public void SuccessHandlerThatThrows_EndsTheRequestAsFailed(RequestKind kind)
    {
        using var host = new HeadlessHost();
        int failures = 0;
        void Fail() => failures++;

        if (kind == RequestKind.Api)
            Web.GetAPIContent(server.Url("/status/200"), null, null, 10, _ => throw new FormatException("unreadable"), Fail);
        else
            Web.DownloadFile(server.Url("/status/200"), 10, _ => throw new FormatException("unreadable"), null, Fail);

        Assert.True(host.RunUntil(() => failures > 0));
        host.Run(1);
        Assert.Equal(1, failures);
        // The request must leave the list despite the exception, or later passes would handle it
        // again.
        Assert.Empty(Web.requests);
    }

    /// <summary>
    /// A line break in a value or a space in a name cannot be sent as a header. The error has to
    /// arrive through the failure callback: an exception thrown out of GetAPIContent would end the
    /// test at the call.
    /// </summary>
    [Theory]
    [InlineData("x-api-key", "key\r\nInjected: yes")]
    [InlineData("x-api-key", "key\n")]
    [InlineData("bad name", "v")]
    public void HeaderThatCannotBeSent_FailsThroughTheCallback(string name, string value)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();
        var headers = new Dictionary<string, string> { [name] = value };

        Web.GetAPIContent(server.Url("/echo"), "{}", headers, 10, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
    }

    /// <summary>
    /// The call has no body because /bytes is mapped for GET only; a POST would fail on its status
    /// and prove nothing about the size.
    /// </summary>
    [Fact]
    public void AnswerPastTheBound_IsAFailure()
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        // 2 MiB where an API answer may have 1 MiB
        Web.GetAPIContent(server.Url("/bytes"), null, null, 10, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
    }

    [Theory]
    [InlineData(RequestKind.Api)]
    [InlineData(RequestKind.Download)]
    public void Redirect_IsFollowed_NotTakenAsTheAnswer(RequestKind kind)
    {
        using var host = new HeadlessHost();
        var heard = new Heard();

        if (kind == RequestKind.Api)
            Web.GetAPIContent(server.Url("/moved"), null, null, 10, heard.OnText, heard.OnFailure);
        else
            Web.DownloadFile(server.Url("/moved"), 10, heard.OnData, null, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        Assert.Equal(1, heard.Successes);
        // Text is null for a download, so the fallback decodes the bytes. Seeing "status 200"
        // shows that the answer came from the redirect's target.
        Assert.Equal("status 200", heard.Text ?? Encoding.UTF8.GetString(heard.Data!));
    }
}
