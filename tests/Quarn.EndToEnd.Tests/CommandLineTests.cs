/*
 * Starts the app as a child process for each case and judges it by its exit code and printed
 * lines. The rows are written as one string, which Args turns into real arguments with paths
 * inside a temporary folder. Usage mistakes must end with code 2 and a single line, help with code
 * 0, and a backend that fails after the start with code 1. Two cases go past parsing: one reaches
 * the ready game, the other fails while starting its embedded backend.
 */
namespace QuarnEndToEnd.Tests;

/// <summary>
/// The app's command line as a user meets it: help, and every mistake answered with one line naming the option
/// and exit code 2, before anything starts and never with a stack trace.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each row has a folder to
    /// itself.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-e2e-cli-").FullName;

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure, so the folder is then
        // left behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    // {file} is an existing file, {dir} an empty folder of the test's own.
    [Theory]
    [InlineData("--bogus|--DevServer:ConsentArea=false", "unknown option '--bogus'")]
    [InlineData("--exit-afer|5", "unknown option '--exit-afer'")]
    [InlineData("--headless|stray", "unexpected argument 'stray'")]
    [InlineData("--exit-after|abc", "--exit-after must be a positive number of seconds, got 'abc'")]
    [InlineData("--exit-after|-3", "--exit-after must be a positive number of seconds, got '-3'")]
    [InlineData("--exit-after", "--exit-after needs a value")]
    [InlineData("--exit-after|1|--exit-after|2", "--exit-after is given more than once")]
    [InlineData("--screen|450", "--screen must be WIDTHxHEIGHT in pixels")]
    [InlineData("--dpi|0", "--dpi must be a positive number")]
    [InlineData("--screenshot|{dir}/shot.gif", "--screenshot must name a .png, .jpg or .jpeg file")]
    [InlineData("--backend|ftp://example", "--backend must be an http or https address, got 'ftp://example'")]
    [InlineData("--consent|maybe", "--consent must be accept, decline or ask, got 'maybe'")]
    [InlineData("--ready-timeout|5", "--ready-timeout only applies with --exit-when-ready")]
    [InlineData("--DevServer:Port", "setting --DevServer:Port needs a value")]
    [InlineData("--data-dir|", "--data-dir is empty; give a folder")]
    [InlineData("--headless|--data-dir|{file}", "is a file; give a folder with --data-dir")]
    [InlineData("--headless|--data-dir|{file}/save", "cannot be written (a part of the path is missing or is a file); give another with --data-dir")]
    public async Task Mistake_IsOneLineNamingTheOption_AndExitCode2(string args, string line)
    {
        // A run that exceeds the limit is killed and reports exit code -1, so an app that starts
        // instead of refusing its arguments fails the check below.
        var run = await AppRun.StartAsync(Args(args), limitSeconds: 30);

        Assert.Equal(2, run.ExitCode);
        // Exactly one line is allowed, so a usage text or a log line printed beside the message
        // fails the test too.
        var only = Assert.Single(run.Lines);
        Assert.Contains(line, only);
        Assert.StartsWith("Quarn.App: ", only);
        Assert.False(run.HasStackTrace, run.Log);
    }

    // with a window the data folder and the settings are checked while the window is made; the window never shows
    [Theory]
    [InlineData("--data-dir|{file}", "is a file; give a folder with --data-dir")]
    [InlineData("--data-dir|{dir}/app|--DevServer:Port=abc", "DevServer:Port must be a whole number")]
    public async Task WindowStartMistake_IsOneLine_AndExitCode2(string args, string line)
    {
        // Without a display the window could not be made, and the run would end for a reason other
        // than the mistake under test.
        GameDriver.SkipUnlessDisplay("the window start needs one");
        var run = await AppRun.StartAsync(Args(args), limitSeconds: 30);

        Assert.Equal(2, run.ExitCode);
        var only = Assert.Single(run.Lines);
        Assert.Contains(line, only);
        Assert.False(run.HasStackTrace, run.Log);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_ListsEveryOption_AndTheSettingsHint_WithoutStarting(string flag)
    {
        var run = await AppRun.StartAsync([flag], limitSeconds: 30);

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--headless", "--data-dir", "--backend", "--screen", "--dpi", "--exit-after", "--exit-when-ready",
                     "--ready-timeout", "--consent", "--screenshot", "--exit-after-first-frame", "--help" })
            Assert.Contains(option, run.Log);
        Assert.Contains("--Section:Key=value", run.Log);
        Assert.Contains("delete its data folder", run.Log);
        // Shows that help is answered before the embedded backend starts.
        Assert.DoesNotContain("Development backend", run.Log);
    }

    [Fact]
    public async Task SettingWithItsValueApart_IsPassedThroughAsConfiguration()
    {
        // "--DevServer:ConsentArea false" is one setting: the embedded backend then starts outside the consent area
        var run = await AppRun.StartAsync(["--headless", "--exit-when-ready", "--data-dir", Path.Combine(folder, "app"), "--DevServer:ConsentArea", "false"]);

        Assert.Equal(0, run.ExitCode);
        Assert.True(run.ReachedReady, run.Log);
        // The value printed by the backend proves that the setting reached it, not just that the
        // parser accepted it.
        Assert.Contains("consent area False", run.Log);
    }

    [Fact]
    public async Task EmbeddedBackendThatCannotStart_EndsTheRunWithOneLineNamingTheDataSetting()
    {
        // the scene is built with the backend's address before the backend has started; its failure still ends the run
        var run = await AppRun.StartAsync(Args("--headless|--exit-after|20|--data-dir|{dir}/app|--DevServer:DataDir={file}"), limitSeconds: 40);

        // The arguments are valid in form and the failure comes during the start, hence 1 and not
        // the 2 of a usage mistake.
        Assert.Equal(1, run.ExitCode);
        // Searches among all lines rather than expecting a single one, since the app may already
        // have logged its start.
        Assert.Contains(run.Log.Split('\n'), l => l.StartsWith("Quarn.App: the embedded development backend could not start", StringComparison.Ordinal)
            && l.Contains("check DevServer:DataDir", StringComparison.Ordinal));
        // The run must end because of the failure, not because --exit-after ran out. Its 20
        // seconds lie below the 40-second kill limit, so a missed failure would show up here.
        Assert.DoesNotContain("Ending after", run.Log);
        Assert.False(run.HasStackTrace, run.Log);
    }

    /// <summary>
    /// Splits a row at the bars and fills in the paths: "--headless|--data-dir|{file}/save" becomes
    /// three arguments, the last being a path that leads through a file. Split keeps empty parts,
    /// so "--data-dir|" passes an empty string as the value, which differs from giving no value.
    /// </summary>
    private string[] Args(string table)
    {
        // Must exist before the app starts, because the {file} rows depend on the path being a
        // file and not merely missing.
        File.WriteAllText(Path.Combine(folder, "a-file"), "not a folder");
        return table.Split('|').Select(a => a.Replace("{file}", Path.Combine(folder, "a-file"), StringComparison.Ordinal)
            .Replace("{dir}", folder, StringComparison.Ordinal)).ToArray();
    }
}
