/*
 * Runs the development backend as a child process with arguments or surroundings it cannot start
 * with, and checks the exit code and the log. Help exits with 0; a refused argument or setting
 * value exits with 2; a well-formed setting that fails in use, such as a taken port, an
 * unreachable database or a file in place of the data folder, exits with 1. Most tests go through
 * Start, which adds a data folder inside a temporary one that Dispose deletes; those that need
 * full control of the arguments call AppRun directly.
 */
using System.Net;
using System.Net.Sockets;

namespace QuarnEndToEnd.Tests;

/// <summary>The standalone development backend's start-up mistakes: one line naming the setting, a non-zero exit.</summary>
public sealed class DevServerStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-e2e-devserver-").FullName;

    public void Dispose()
    {
        // An IOException here is swallowed so that a failed clean-up does not turn a passed test
        // into a failed one.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The "data" folder is only named here, not created, which lets the help test tell from its
    /// absence that the server made nothing.
    /// </summary>
    private Task<ChildRun> Start(params string[] args) =>
        AppRun.StartAsync([.. args, "--DevServer:DataDir=" + Path.Combine(folder, "data")], limitSeconds: 30, program: ChildProgram.BesideTests("Quarn.DevServer"));

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public async Task Help_ListsTheSettings_WithoutStarting(string flag)
    {
        var run = await Start(flag);

        Assert.Equal(0, run.ExitCode);
        foreach (var setting in new[] { "--help", "--DevServer:Port", "--DevServer:DataDir", "--DevServer:Database", "--DevServer:ApiKey", "--DevServer:AdminKey" })
            Assert.Contains(setting, run.Log);
        Assert.DoesNotContain("listening", run.Log);
        Assert.False(Directory.Exists(Path.Combine(folder, "data")), "help starts nothing and makes no data folder");
    }

    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--DevServer:Port", "setting --DevServer:Port needs a value")]
    public async Task AnythingButASettingOrHelp_IsRefusedWithOneLine_AndExitCode2(string arg, string line)
    {
        // The argument goes alone, not through Start: the bare --DevServer:Port case must have
        // nothing after it that could pass for its value.
        var run = await AppRun.StartAsync([arg], limitSeconds: 30, program: ChildProgram.BesideTests("Quarn.DevServer"));

        Assert.Equal(2, run.ExitCode);
        // Assert.Single both demands exactly one line in the output and returns it for the checks
        // below.
        var only = Assert.Single(run.Lines);
        Assert.StartsWith("Quarn.DevServer: ", only);
        Assert.Contains(line, only);
        Assert.DoesNotContain("listening", run.Log);
    }

    [Fact]
    public async Task AnAdminKeyThatIsTheAppKey_IsRefusedWithExitCode2()
    {
        // Port 0 asks for a free port, so a port conflict cannot be the reason for the refusal.
        // The key's value must not show up in the log.
        var run = await Start("--DevServer:Port=0", "--DevServer:ApiKey=same-key-1", "--DevServer:AdminKey=same-key-1");

        Assert.Equal(2, run.ExitCode);
        var only = Assert.Single(run.Lines);
        Assert.Contains("DevServer:AdminKey must differ from the app key", only);
        Assert.DoesNotContain("same-key-1", run.Log);
    }

    [Fact]
    public async Task PortInUse_IsOneLineNamingThePortSetting()
    {
        // The system picks a free port, and the listener holds it until the test ends, so it is
        // still taken when the server tries to bind.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        int port = ((IPEndPoint)holder.LocalEndpoint).Port;

        var run = await Start($"--DevServer:Port={port}");

        Assert.Equal(1, run.ExitCode);
        Assert.Contains($"port {port} on 127.0.0.1 is in use (DevServer:Port)", Assert.Single(run.Lines));
    }

    /// <summary>
    /// "abc" fails as a number, while 70000 is a number but lies above 65535, so the two port rows
    /// expect different messages.
    /// </summary>
    [Theory]
    [InlineData("--DevServer:Port=abc", 2, "DevServer:Port must be a whole number, got \"abc\"")]
    [InlineData("--DevServer:Port=70000", 2, "DevServer:Port must be 0 (a free port) to 65535, got 70000")]
    [InlineData("--DevServer:ConsentArea=perhaps", 2, "DevServer:ConsentArea must be true or false")]
    public async Task BadSetting_IsOneLineNamingIt(string arg, int exitCode, string line)
    {
        var run = await Start(arg);

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains(line, Assert.Single(run.Lines));
    }

    /// <summary>
    /// The first row is a well-formed connection string to a port where nothing listens, so it
    /// fails on connecting, with 1. The second misspells the key Host, so the string itself is
    /// refused, with 2; it has no {port}, and the Replace below leaves it as it is.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port={port};Username=quarn;Password=hidden-pw-1;Timeout=5", 1)]
    [InlineData("Hots=127.0.0.1;Password=hidden-pw-1", 2)]
    public async Task ADatabaseThatCannotBeUsed_IsOneLineNamingTheSetting_WithoutThePassword(string connection, int exitCode)
    {
        int port;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port; // free again once closed: nothing answers there
        }

        var run = await Start("--DevServer:Port=0", "--DevServer:Database=" + connection.Replace("{port}", port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));

        Assert.Equal(exitCode, run.ExitCode);
        Assert.Contains("DevServer:Database", Assert.Single(run.Lines));
        Assert.DoesNotContain("hidden-pw-1", run.Log);
        Assert.False(run.HasStackTrace, run.Log);
    }

    [Fact]
    public async Task DataFolderAFile_IsOneLineNamingTheDataSetting()
    {
        // A file already has the name the server is told to use as its folder. Start is not used
        // because it would add a second DataDir.
        string file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");

        var run = await AppRun.StartAsync(["--DevServer:Port=0", "--DevServer:DataDir=" + file], limitSeconds: 30, program: ChildProgram.BesideTests("Quarn.DevServer"));

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("(DevServer:DataDir)", Assert.Single(run.Lines));
        Assert.False(run.HasStackTrace, run.Log);
    }
}
