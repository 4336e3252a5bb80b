/*
 * Parses each argument list with AppOptions, then builds real configuration from the arguments it
 * passes on, so the effective Debug:Menu value is compared.
 */
using Microsoft.Extensions.Configuration;
using QuarnApp;

namespace QuarnEndToEnd.Tests;

/// <summary>The command line's --release: a run without the developer menu, whatever else the line says.</summary>
public sealed class ReleaseOptionTests
{
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--release" }, "false")]
    [InlineData(new[] { "--Debug:Menu=true", "--release" }, "false")]
    [InlineData(new[] { "--release", "--Debug:Menu=true" }, "false")]
    [InlineData(new[] { "--Debug:Menu=false" }, "false")]
    public void MenuSetting_AsTheCommandLineGivesIt(string[] args, string? menu)
    {
        var options = AppOptions.Parse(args);
        var settings = new ConfigurationBuilder().AddCommandLine([.. options.Configuration]).Build();
        // With --release the value is "false" whether --Debug:Menu=true stands before or after it;
        // with no arguments the key is absent and reads as null.
        Assert.Equal(menu, settings["Debug:Menu"]);
        Assert.Equal(args.Contains("--release"), options.Release);
    }
}
