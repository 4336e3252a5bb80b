/*
 * Drives put, get and list against stores that hang, drop the connection or answer slowly, and
 * checks the one answer each call gives. A test first scripts the behaviour of its scope's bucket
 * with FaultyS3.Answer, then calls Make, which runs the host until the callback comes and a little
 * longer to catch a second one. The server is shared by the class, so the bucket name in the path
 * is what keeps one test's script from another's. The local store's hung disk is played by a named
 * pipe placed among its version files.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using QuarnFramework.Online;

namespace QuarnPlatform.Desktop.Tests.CloudSave;

/// <summary>
/// Every object-store call answers once, with the result or a failure that says why, within its call time-out:
/// against an S3 address that holds requests, answers slowly or drops the connection, and a local store whose disk
/// never answers.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ObjectStoreDeadlineTests(ObjectStoreDeadlineTests.FaultyS3 server) : IClassFixture<ObjectStoreDeadlineTests.FaultyS3>
{
    /// <summary>An S3 address whose answers each test scripts for its own bucket (path-style: "/bucket/key").</summary>
    public sealed class FaultyS3 : LoopbackServer
    {
        /// <summary>
        /// Requests look answers up on server threads while tests add them, so both sides take the
        /// lock.
        /// </summary>
        private readonly Dictionary<string, Func<HttpContext, Task>> buckets = [];

        public FaultyS3() => Fallback(context =>
        {
            // The first path segment is the bucket: "/b/k" gives "b", and "/" gives the empty
            // name, which ends as 404 unless an answer was scripted for it.
            string bucket = (context.Request.Path.Value ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
            Func<HttpContext, Task>? answer;
            lock (buckets)
                buckets.TryGetValue(bucket, out answer);
            // The answer runs after the lock is released. Some answers hang for a long time, and
            // holding the lock would block Answer and the other requests meanwhile.
            return answer != null ? answer(context) : Results.NotFound().ExecuteAsync(context);
        });

        /// <summary>
        /// Call it before the store call it is meant for, as a bucket without an answer gets 404. A
        /// second answer for the same bucket replaces the first.
        /// </summary>
        public void Answer(string bucket, Func<HttpContext, Task> answer)
        {
            lock (buckets)
                buckets[bucket] = answer;
        }
    }

    public enum StoreCall
    {
        Put,
        Get,
        List,
    }

    /// <summary>
    /// For tests that expect the time-out. Those that expect another outcome allow 30 seconds, so
    /// the deadline cannot be what decides them.
    /// </summary>
    private static readonly TimeSpan Short = TimeSpan.FromSeconds(1);

    private static string Key => StoreScope.KeyOf("u1");

    /// <summary>
    /// No bucket is created, because the server knows only scripted answers and none is set when
    /// the scope opens.
    /// </summary>
    private StoreScope S3Scope(TimeSpan timeout) =>
        new(StoreKind.S3, null, serviceUrl: server.Address, createBucket: false, callTimeout: timeout);

    // Each answer of the store is counted, so a second one (a late result after the failure) would show.
    private static (bool IsError, string Error, string Value, int Answers) Make(StoreScope scope, StoreCall call)
    {
        int answers = 0;
        (bool, string, string)? heard = null;
        // The callbacks of all three calls end here, so one tuple can describe any of them: the
        // version id for a put, the text for a get, the comma-joined ids for a list.
        void Heard(bool error, string? reason, string value)
        {
            answers++;
            heard = (error, reason ?? "", value);
        }
        switch (call)
        {
            case StoreCall.Put:
                scope.Store.PutObject(scope.Bucket, Key, Encoding.UTF8.GetBytes("save"), r => Heard(r.IsError, r.Error, r.VersionId ?? ""));
                break;
            case StoreCall.Get:
                scope.Store.GetObject(scope.Bucket, Key, null, r => Heard(r.IsError, r.Error, r.Content == null ? "" : new StreamReader(r.Content).ReadToEnd()));
                break;
            default:
                scope.Store.ListVersions(scope.Bucket, Key, 5, r => Heard(r.IsError, r.Error, string.Join(",", r.Versions.Select(v => v.VersionId))));
                break;
        }
        // Sixty seconds is longer than the longest call time-out used here, 30, so running out
        // means that no answer came at all, not that it came late.
        Assert.True(scope.Host.RunUntil(() => heard != null, timeoutSeconds: 60), "the store never answered");
        // what is still running behind a failure is given the time to come back: it must not answer again
        scope.Host.Run(0.5);
        return (heard!.Value.Item1, heard.Value.Item2, heard.Value.Item3, answers);
    }

    [Theory]
    [InlineData(StoreCall.Put)]
    [InlineData(StoreCall.Get)]
    [InlineData(StoreCall.List)]
    public async Task AStoreThatHoldsTheRequest_FailsTheCallInItsTime_AndTheRequestIsLeft(StoreCall call)
    {
        using var scope = S3Scope(Short);
        string id = Guid.NewGuid().ToString("N");
        // The id marks this one request on the shared server, so that the wait at the end of the
        // test is for its connection and no other.
        server.Answer(scope.Bucket, context => server.Hang(context, id));

        var answer = Make(scope, call);

        Assert.True(answer.IsError);
        Assert.Contains("did not answer in time", answer.Error, StringComparison.Ordinal);
        Assert.Equal(1, answer.Answers);
        // A failure reported to the caller is not enough: the request itself has to be given up.
        // Were it left open, this wait would go on until the test is cancelled.
        await server.Disconnected(id).WaitAsync(TestContext.Current.CancellationToken);
    }

    [Theory]
    [InlineData(StoreCall.Put)]
    [InlineData(StoreCall.Get)]
    [InlineData(StoreCall.List)]
    public void AStoreThatDropsTheConnection_IsAFailureWithItsReason(StoreCall call)
    {
        using var scope = S3Scope(TimeSpan.FromSeconds(30));
        // The response promises 400 bytes and breaks off after 10, so the store has the start of
        // an answer when the connection goes.
        server.Answer(scope.Bucket, context => LoopbackServer.Drop(context, announced: 400, sent: 10));

        var answer = Make(scope, call);

        Assert.True(answer.IsError);
        Assert.NotEmpty(answer.Error);
        // Tells the drop apart from the deadline: a store that sat out its time-out and reported
        // that would fail here.
        Assert.DoesNotContain("in time", answer.Error, StringComparison.Ordinal);
        Assert.Equal(1, answer.Answers);
    }

    public static TheoryData<StoreCall, string> SlowAnswers => new()
    {
        { StoreCall.Put, "v-slow" },
        { StoreCall.Get, "a save that came slowly" },
        { StoreCall.List, "v-slow" },
    };

    [Theory]
    [MemberData(nameof(SlowAnswers))]
    public void ASlowAnswerWithinTheTime_IsTheResult(StoreCall call, string expected)
    {
        using var scope = S3Scope(TimeSpan.FromSeconds(30));
        // The 23-byte save is cut into pieces of 7, 7, 7 and 2 bytes with a pause before each,
        // about 0.6 seconds in all and far below the limit.
        server.Answer(scope.Bucket, context => SlowAnswer(context, scope.Bucket, TimeSpan.FromMilliseconds(150)));

        var answer = Make(scope, call);

        Assert.Equal((false, "", expected, 1), answer);
    }

    /// <summary>
    /// Put is left out because its answer is headers alone, with no body that could trickle.
    /// </summary>
    [Theory]
    [InlineData(StoreCall.Get)]
    [InlineData(StoreCall.List)]
    public void AnAnswerThatTricklesOnPastTheTime_FailsTheCallInItsTime(StoreCall call)
    {
        using var scope = S3Scope(Short);
        // The headers go out at once but the first piece of the body only after 2 seconds, past
        // the limit of 1. The deadline must therefore cover reading the body, not just the wait
        // for a response to begin.
        server.Answer(scope.Bucket, context => SlowAnswer(context, scope.Bucket, TimeSpan.FromSeconds(2)));

        var answer = Make(scope, call);

        Assert.True(answer.IsError);
        Assert.Contains("did not answer in time", answer.Error, StringComparison.Ordinal);
        Assert.Equal(1, answer.Answers);
    }

    // The answer S3 gives each call, its body in pieces with a pause before each.
    private static async Task SlowAnswer(HttpContext context, string bucket, TimeSpan pause)
    {
        var request = context.Request;
        // A put learns its version id from a response header, so the pause comes before the
        // headers and the body stays empty.
        if (request.Method == "PUT")
        {
            await Task.Delay(pause, context.RequestAborted);
            context.Response.Headers["x-amz-version-id"] = "v-slow";
            context.Response.ContentLength = 0;
            return;
        }
        // The "versions" query key is what sets a version listing apart from a get, as both are
        // GET requests.
        string body = request.Query.ContainsKey("versions")
            ? "<?xml version=\"1.0\" encoding=\"UTF-8\"?><ListVersionsResult xmlns=\"http://s3.amazonaws.com/doc/2006-03-01/\">"
                + $"<Name>{bucket}</Name><Prefix>{Key}</Prefix><MaxKeys>5</MaxKeys><IsTruncated>false</IsTruncated>"
                + $"<Version><Key>{Key}</Key><VersionId>v-slow</VersionId><IsLatest>true</IsLatest><Size>4</Size></Version></ListVersionsResult>"
            : "a save that came slowly";
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.ContentLength = bytes.Length;
        context.Response.ContentType = request.Query.ContainsKey("versions") ? "application/xml" : "application/octet-stream";
        // Sends the headers before the first pause, so the client sees an answer that has begun
        // and then stalls.
        await context.Response.StartAsync(context.RequestAborted);
        // Chunk throws on a size of 0, which a body of one or two bytes would give after the
        // division, hence the minimum of 1.
        await LoopbackServer.Slow(context, bytes.Chunk(Math.Max(1, bytes.Length / 3)), pause);
    }

    [Fact]
    public void ALocalDiskThatNeverAnswers_FailsTheReadInItsTime_TheCallsBehindItToo_AndTheStoreWorksOnceItAnswers()
    {
        using var scope = new StoreScope(StoreKind.Local, null, callTimeout: Short);
        var put = scope.Await<ObjectStorePutResult>(done => scope.Store.PutObject(scope.Bucket, Key, Encoding.UTF8.GetBytes("kept"), done));
        Assert.False(put.IsError, put.Error);
        // a newer version that blocks whoever opens it to read, as a hung disk does: a named pipe no one writes to
        string versionFolder = Path.GetDirectoryName(Directory.EnumerateFiles(scope.StoreRoot, "*.version", SearchOption.AllDirectories).Single())!;
        // The name follows the form of the store's own version files, and its number places it
        // after the version just put, so a get of the latest opens the pipe.
        string blocking = Path.Combine(versionFolder, "000000000002-00000000000000aa.version");
        MakeFifo(blocking);

        // Opening a pipe to read blocks until someone opens it to write, so this read is stuck in
        // the open call itself when its second runs out.
        var read = Make(scope, StoreCall.Get);
        var listed = Make(scope, StoreCall.List);

        Assert.True(read.IsError);
        Assert.Contains("did not answer in time", read.Error, StringComparison.Ordinal);
        Assert.Equal(1, read.Answers);
        // the read still holds the store: the listing behind it fails in its own time instead of waiting
        Assert.True(listed.IsError);
        Assert.Contains("did not answer in time", listed.Error, StringComparison.Ordinal);

        // the disk answers at last (the pipe's writer comes and goes): the store is free again
        using (new FileStream(blocking, FileMode.Open, FileAccess.Write))
        {
        }
        // The pipe has to go before the next get: it would still count as the latest version and
        // block that read again.
        File.Delete(blocking);
        Assert.Equal((false, "", "kept", 1), Make(scope, StoreCall.Get));
        // With the pipe deleted, only the version from the first put may be listed.
        Assert.Equal((false, "", put.VersionId, 1), Make(scope, StoreCall.List));
    }

    private static void MakeFifo(string path)
    {
        // Skip throws, so on other systems the test ends here as skipped.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            Assert.Skip("named pipes in the file system need a Unix system");
        using var mkfifo = ChildProgram.Start("mkfifo", [path]);
        var run = mkfifo.End();
        Assert.True(run.ExitCode == 0, run.Log);
    }

    /// <summary>
    /// "0" and "-3" are numbers but not positive, and "soon" is no number. "NaN" and "1e300" do
    /// parse as doubles, yet TimeSpan.FromSeconds throws on both, so they have to be caught before
    /// the conversion. Spaces around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData("", 60)]
    [InlineData("2.5", 2.5)]
    [InlineData(" 90 ", 90)]
    [InlineData("0", 60)]
    [InlineData("-3", 60)]
    [InlineData("soon", 60)]
    [InlineData("NaN", 60)]
    [InlineData("1e300", 60)]
    public void TheTimeoutSetting_IsAPositiveNumberOfSeconds_ElseTheDefault(string setting, double seconds) =>
        Assert.Equal(TimeSpan.FromSeconds(seconds), QuarnPlatform.Desktop.CloudSave.CloudSaveStores.ParseCallTimeout(setting));
}
