/*
 * Feeds mutated texts and bytes to the game's readers and fails when one throws something it may
 * not. Each test gives seed inputs to Mutations.OfTexts and a body to FuzzRun.Sample, which runs
 * it on the mutations; mostly the body needs no assertion, since an escaping exception is the
 * failure. The constructor sets up a host with its data in a temporary folder and silences the
 * log, and Dispose puts the static settings back.
 */
using Game;
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.Hosting;
using QuarnEngine.Serialization;
using QuarnFramework.Content;
using QuarnFramework.Online;
using QuarnFramework.Core;

namespace QuarnTests.Fuzzing;

/// <summary>
/// Mutated player records, backend answers, content headers, copy files and date headers: each reader gives a
/// value or a clear failure, never an exception. See docs/fuzzing.md for longer runs.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class InputFuzzTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("quarn-fuzz-").FullName;
    private readonly HeadlessHost host;
    /// <summary>
    /// Captured before a test points Resources.Root at its own folder; the property is static, so a
    /// value left behind would reach later tests.
    /// </summary>
    private readonly string builtInRoot = Resources.Root;
    private readonly TextWriter? output = Log.Output;

    public InputFuzzTests()
    {
        host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = Path.Combine(root, "data") });
        // Broken input may log a line on each run, so the output is off while fuzzing; Dispose
        // restores the writer saved above.
        Log.Output = null;
    }

    public void Dispose()
    {
        Log.Output = output;
        Resources.Root = builtInRoot;
        // The host goes before the folder is deleted, because its data directory lies inside it.
        host.Dispose();
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Names rather than types are listed, and the test's switch maps them back. A new record needs
    /// its own arm there: the default arm treats any other name as BundleCRCList.
    /// </summary>
    public static TheoryData<string> Records => [nameof(UserData), nameof(TrackingData), nameof(InitResponse), nameof(GetInboxResponse), nameof(GetLeaderboardResponse), nameof(GetIAPConfigResponse), nameof(GetCloudSaveListResponse), nameof(BundleCRCList)];

    [Theory]
    [MemberData(nameof(Records))]
    public void MutatedRecord_ReadsOrFails_NeverThrows(string record)
    {
        var (type, seed) = record switch
        {
            nameof(UserData) => (typeof(UserData), RecordJson.ToJson(PlayerRecord())),
            nameof(TrackingData) => (typeof(TrackingData), RecordJson.ToJson(new TrackingData { iapOrder = 3, installBuildVersion = "1.0" })),
            nameof(InitResponse) => (typeof(InitResponse), """{"api_url_ios":"https://a","api_url_android":"https://b","country_code":"ID","force_country_code":"","data":true}"""),
            nameof(GetInboxResponse) => (typeof(GetInboxResponse), """{"status":200,"message":"ok","data":[{"id":1,"title":"t","content":"c","reward":"25,GEM","valid_from":"2030-05-10 12:30:45","valid_to":"2030-06-10 12:30:45"}]}"""),
            nameof(GetLeaderboardResponse) => (typeof(GetLeaderboardResponse), """{"status":200,"data":[{"rank":1,"name":"a","score":9007199254740993}]}"""),
            nameof(GetIAPConfigResponse) => (typeof(GetIAPConfigResponse), """{"status":200,"data":{"items":[{"id":"gems_100","price":0.99}]}}"""),
            nameof(GetCloudSaveListResponse) => (typeof(GetCloudSaveListResponse), """{"status":200,"data":[{"key":"k","date":"2030-05-10"}]}"""),
            _ => (typeof(BundleCRCList), """{"files":[{"fileName":"db","crc":"1234"},{"fileName":"ui","crc":"5"}]}"""),
        };
        // The record type is known only at run time, so the generic reader is closed over it by
        // reflection.
        var tryFromJson = typeof(RecordJson).GetMethod(nameof(RecordJson.TryFromJson))!.MakeGenericMethod(type);

        FuzzRun.Sample(Mutations.OfTexts(seed), bytes =>
        {
            // Invoke needs one slot per parameter: the text first, then two nulls for the other
            // two.
            object?[] args = [Mutations.Text(bytes), null, null];
            try
            {
                tryFromJson.Invoke(null, args);
            }
            catch (System.Reflection.TargetInvocationException e)
            {
                // Invoke wraps what the reader throws in a TargetInvocationException. Rethrowing
                // the inner one with its stack kept makes the failure point at the reader itself.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException!).Throw();
            }
        });
    }

    [Fact]
    public void MutatedContentHeader_IsAHeaderOrNone()
    {
        var header = RecordJson.ToJson(new HeaderData
        {
            assets = [new OnlineAsset { assetName = "db", manifestName = "db.manifest", assetCRC = "3735928559", assetSize = 4096, manifestSize = 120 }],
            url = "https://content.example/android/live/1.0/",
        });

        // The header is seeded with and without a leading byte order mark, as a downloaded file
        // may start with one. The result is dropped: a header and none are both fine, an exception
        // is not.
        FuzzRun.Sample(Mutations.OfTexts(header, "\uFEFF" + header), bytes => LoadingPanel.ReadHeader(bytes));
    }

    [Fact]
    public void MutatedCopyFile_LoadsOrFallsBackToTheBuiltInCopy()
    {
        var builtIn = Path.Combine(root, "resources");
        Directory.CreateDirectory(Path.Combine(builtIn, "Copy"));
        const string copyJson = """{"contents":[{"id":"STR_BUTTON_OK","copy":"OK"},{"id":"STR_INET_DC_TITLE","copy":"No Internet"}]}""";
        File.WriteAllText(Path.Combine(builtIn, "Copy", "copy_ENG.json"), copyJson);
        Resources.Root = builtIn;
        var downloaded = Path.Combine(AppPaths.PersistentData, "Copy", "copy_ENG.json");
        Directory.CreateDirectory(Path.GetDirectoryName(downloaded)!);
        // The shipped copy is a second seed, so mutations also start from a file of real size and
        // content.
        var shipped = File.ReadAllText(Path.Combine(ContentFuzzRoot(), "content", "resources", "Copy", "copy_ENG.json"));

        FuzzRun.Sample(Mutations.OfTexts(copyJson, shipped), bytes =>
        {
            // The bytes are written raw, so the manager meets them as a damaged file on disk. A
            // new CopyManager per input keeps one run's copy from hiding the next one's failure.
            File.WriteAllBytes(downloaded, bytes);
            var copy = new CopyManager();
            copy.Init();
            _ = copy.GetCopy("STR_BUTTON_OK");
        });
    }

    [Fact]
    public void MutatedDateHeader_ReadsOrNot_NeverThrows()
    {
        // The second seed is the last whole second a DateTime can hold, so mutations near it try
        // the end of the range.
        FuzzRun.Sample(Mutations.OfTexts("Wed, 21 Oct 2015 07:28:00 GMT", "Fri, 31 Dec 9999 23:59:59 GMT"), bytes =>
        {
            // A refused header needs no check, but an accepted date must be marked as UTC.
            if (TimeManager.TryParseDateHeader(Mutations.Text(bytes), out var date))
                Assert.Equal(DateTimeKind.Utc, date.Kind);
        });
    }

    [Fact]
    public void MutatedArrayText_IsAnArrayOrAFormatException()
    {
        FuzzRun.Sample(Mutations.OfTexts("[1,2,3]", """[{"id":1},{"id":2}]"""), bytes =>
        {
            // Only FormatException counts as a refusal; any other exception type leaves the body
            // and fails the test.
            try
            {
                _ = JsonHelper.FromJSON<int>(Mutations.Text(bytes));
            }
            catch (FormatException)
            {
                // the documented refusal
            }
        });
    }

    private static UserData PlayerRecord()
    {
        var user = new UserData { lastVersion = "1.0", testVal = 3 };
        user.progress.currentMoney = 1.5e12;
        user.progress.currentGems = 250;
        user.progress.saveTime = 1_767_225_599;
        return user;
    }

    private static string ContentFuzzRoot()
    {
        // Tests run from a build output folder, so the search climbs parent by parent until it
        // meets the solution file. Above the drive's root Parent is null, which ends the loop and
        // leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quarn.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"no Quarn.slnx above {AppContext.BaseDirectory}");
    }
}
