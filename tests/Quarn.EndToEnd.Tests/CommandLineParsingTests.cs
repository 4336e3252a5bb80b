/*
 * Feeds argument arrays straight to the parser, without starting the app, and checks the resulting
 * options. AppOptions.Parse splits the line in two: known options become typed properties, while
 * section-and-key settings are collected as "key=value" strings in Configuration.
 * ProgramCommandLine is also tested directly, for its key test and for a program that takes no
 * settings.
 */
using QuarnApp;
using QuarnCli;

namespace QuarnEndToEnd.Tests;

/// <summary>How the app's command line is split into its options and settings, in process.</summary>
public sealed class CommandLineParsingTests
{
    [Theory]
    [InlineData("--DevServer:ConsentArea=false", "--DevServer:ConsentArea=false")]
    [InlineData("--DevServer:ConsentArea|false", "--DevServer:ConsentArea=false")]
    [InlineData("--headless|--AppConfig:vendrelAPIKey|k-1|--exit-after|5", "--AppConfig:vendrelAPIKey=k-1")]
    [InlineData("--A:B=1|--C:D|2", "--A:B=1 --C:D=2")]
    [InlineData("--AppConfig:contentBaseURL|https://cdn.example/x", "--AppConfig:contentBaseURL=https://cdn.example/x")]
    public void Settings_PassThroughAsKeyValue_AndOptionsStillParse(string args, string settings)
    {
        // A bar separates arguments in the rows. The third row gives five of them: "k-1" is joined
        // to its setting, while "5" belongs to --exit-after and stays out of Configuration.
        var options = AppOptions.Parse(args.Split('|'));

        // Compares in order, so two settings must come out in the order they were given. The
        // expected text is split at spaces, so a row's setting cannot contain one.
        Assert.Equal(settings.Split(' '), options.Configuration);
    }

    [Fact]
    public void Options_TakeTheirValues_AndTheSharedOnesReachTheRunControl()
    {
        var options = AppOptions.Parse(["--headless", "--screen", "300x500", "--dpi", "320", "--exit-when-ready", "--ready-timeout", "12.5",
            "--consent", "DECLINE", "--backend", "http://127.0.0.1:5080/some/path", "--screenshot", "shot.jpg"]);

        Assert.True(options.Headless);
        Assert.Equal((300, 500, 320f), (options.Run.ScreenWidth, options.Run.ScreenHeight, options.Run.Dpi));
        Assert.Equal(12.5, options.ReadyTimeoutSeconds);
        // Given in capitals above, so this also shows that the choice is read regardless of case.
        Assert.Equal(ConsentChoice.Decline, options.Consent);
        // Only scheme, host and port remain; "/some/path" is dropped.
        Assert.Equal("http://127.0.0.1:5080", options.Backend);
        Assert.Equal(Path.GetFullPath("shot.jpg"), options.Run.ScreenshotPath);
        // --exit-when-ready and --ready-timeout do not set the run's own time limit.
        Assert.Null(options.Run.ExitAfterSeconds);
    }

    [Fact]
    public void Defaults_AreTheDocumentedOnes()
    {
        var options = AppOptions.Parse([]);

        Assert.Equal((450, 800), (options.ScreenWidth, options.ScreenHeight));
        Assert.Equal((AppOptions.DefaultReadyTimeout, ConsentChoice.Ask), (options.ReadyTimeoutSeconds, options.Consent));
        Assert.False(options.Headless || options.ExitWhenReady);
        Assert.Empty(options.Configuration);
    }

    /// <summary>
    /// Both sides of the colon must be non-empty: "--:B=1" lacks the section and "--A:=1" the key.
    /// A value is not needed, and a colon without the two dashes, as in a Windows path, does not
    /// count.
    /// </summary>
    [Theory]
    [InlineData("--DevServer:ConsentArea=false", true)]
    [InlineData("--A:B", true)]
    [InlineData("--headless", false)]
    [InlineData("--:B=1", false)]
    [InlineData("--A:=1", false)]
    [InlineData("-A:B=1", false)]
    [InlineData("C:\\data", false)]
    public void ConfigurationKey_IsASectionAndAKeyAfterTwoDashes(string arg, bool isKey) =>
        Assert.Equal(isKey, ProgramCommandLine.IsConfigurationKey(arg));

    [Fact]
    public void ProgramWithoutSettings_RefusesASettingAsAnUnknownOption()
    {
        var commandLine = new ProgramCommandLine("Sample", "a sample", (450, 800));
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The "2" is consumed as the value of --exit-after, so the setting is the argument that
        // gets refused. The message goes to the error writer passed in, and the caller receives
        // null with the exit code.
        var parsed = commandLine.Parse(["--exit-after", "2", "--DevServer:Port=1"], output, error, out int exitCode);

        Assert.Null(parsed);
        Assert.Equal(ExitCodes.Usage, exitCode);
        Assert.Equal("Sample: unknown option '--DevServer:Port=1' (see --help)", error.ToString().Trim());
    }
}
