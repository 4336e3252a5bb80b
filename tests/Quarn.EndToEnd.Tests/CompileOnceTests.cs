using System.Text.RegularExpressions;

namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app compiles each method once: a method compiled again later (a quick version first, then instrumented and
/// optimised ones as it gets called) keeps every version's code and data, and an idle game, whose periodic
/// requests reach new call counts minute after minute, grew by that. The JIT's own list of what it compiled (one
/// line a method, with how) shows it without waiting for an idle game.
/// </summary>
public sealed partial class CompileOnceTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-e2e-jit-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // "  12: JIT compiled Ns.Type:Method(args) [Tier1 with Dynamic PGO, IL size=.., code size=..]"
    [GeneratedRegex(@"JIT compiled (?<method>.+) \[(?<how>[^,\]]+)")]
    private static partial Regex CompiledLine();

    // tieredCompilation: null runs the app as built; "1" turns tiered compilation back on, the run the test must tell
    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    public async Task ReadyGame_CompilesEachMethodOnce_AsBuilt(string? tieredCompilation, bool compilesAgain)
    {
        string list = Path.Combine(folder, "compiled.txt");
        var run = await AppRun.StartAsync(["--headless", "--exit-when-ready", "--consent", "accept", "--data-dir", Path.Combine(folder, "app")],
            environment: new Dictionary<string, string?>
            {
                ["DOTNET_JitDisasmSummary"] = "1",
                ["DOTNET_JitStdOutFile"] = list,
                ["DOTNET_TieredCompilation"] = tieredCompilation,
            });

        Assert.Equal(0, run.ExitCode);
        Assert.True(run.ReachedReady, run.Log);
        var compiled = File.ReadLines(list).Select(l => CompiledLine().Match(l)).Where(m => m.Success)
            .Select(m => (Method: m.Groups["method"].Value, How: m.Groups["how"].Value)).ToList();
        Assert.True(compiled.Count > 1000, $"{compiled.Count} methods in the JIT's list");

        // a version to be replaced is compiled quickly (tier 0) or with counters (instrumented); a method compiled once
        // is optimised at once, or left unoptimised where its assembly is a debug build
        var interim = compiled.Where(c => c.How.StartsWith("Tier", StringComparison.Ordinal) || c.How.StartsWith("Instrumented", StringComparison.Ordinal)).ToList();
        // (the same name twice is no sign: instantiations over different types can print alike)
        if (compilesAgain)
            Assert.NotEmpty(interim);
        else
            Assert.True(interim.Count == 0, $"{interim.Count} interim versions, e.g. {string.Join("; ", interim.Take(5))}");
    }
}
