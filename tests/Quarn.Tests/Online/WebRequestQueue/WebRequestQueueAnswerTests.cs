using System.Text;
using System.Text.Json;
using Quarn.Engine.Hosting;
using QuarnFramework.Online;
using static Quarn.Tests.Online.WebRequestQueue.QueueCalls;
using QuarnFacade = QuarnFramework.Quarn;

namespace Quarn.Tests.Online.WebRequestQueue;

/// <summary>Which answers a caller hears as success, and what it is handed.</summary>
public sealed class WebRequestQueueAnswerTests(QueueServer server) : IClassFixture<QueueServer>
{
    private static WebRequestManager Web => QuarnFacade.Web;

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
        Assert.Equal(succeeds ? $"status {status}" : null, heard.Text);
    }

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
        var file = Encoding.UTF8.GetBytes($"save {Guid.NewGuid()}");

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
        var headers = new Dictionary<string, string> { ["x-api-key"] = "key-123", ["Content-Type"] = "application/json" };

        Web.GetAPIContent(server.Url("/echo"), body, headers, 10, heard.OnText, heard.OnFailure);

        Assert.True(host.RunUntil(() => heard.Calls > 0));
        var echo = JsonSerializer.Deserialize<EchoReport>(heard.Text!, JsonSerializerOptions.Web)!;
        Assert.Equal(method, echo.Method);
        Assert.Equal("key-123", echo.ApiKey);
        Assert.Equal(Encoding.UTF8.GetBytes(body ?? ""), echo.Body);
        Assert.Equal(method == "POST" ? "application/json" : null, echo.ContentType);
    }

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
        host.Run(0.5);
        Assert.Equal((0, 1), (heard.Successes, heard.Failures));
    }
}
