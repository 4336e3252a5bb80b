namespace QuarnEndToEnd.Tests;

/// <summary>The sample programs take the options every program shares, and refuse others as the app does.</summary>
public sealed class SampleRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-e2e-samples-").FullName;

    public void Dispose()
    {
        // An IOException here is swallowed so that a failed cleanup does not fail a test that
        // passed.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("Quarn.Samples.Gallery")]
    [InlineData("Quarn.Samples.ScreensDemo")]
    public async Task ExitAfterWithScreenshot_EndsTheSample_AndSavesThatSizeOfPicture(string sample)
    {
        ChildProgram.SkipUnlessWindow();
        string shot = Path.Combine(folder, sample + ".png");

        var run = await AppRun.StartAsync(["--exit-after", "1.5", "--screenshot", shot, "--screen", "300x500"], windowed: true, program: ChildProgram.BesideTests(sample));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Ending after 1.5 s (--exit-after)", run.Log);
        Assert.Contains($"Screenshot written to {shot}", run.Log);
        var png = File.ReadAllBytes(shot);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // IHDR: width and height, big-endian, at bytes 16 and 20
        Assert.Equal((300, 500), ((png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19], (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]));
    }

    [Theory]
    [InlineData("Quarn.Samples.Gallery", "--bogus", "unknown option '--bogus'")]
    [InlineData("Quarn.Samples.Gallery", "--DevServer:ConsentArea=false", "unknown option '--DevServer:ConsentArea=false'")]
    [InlineData("Quarn.Samples.ScreensDemo", "--exit-after|soon", "--exit-after must be a positive number of seconds, got 'soon'")]
    [InlineData("Quarn.Samples.ScreensDemo", "--shots", "--shots needs a value")]
    public async Task Mistake_IsOneLine_AndExitCode2(string sample, string args, string line)
    {
        var run = await AppRun.StartAsync(args.Split('|'), limitSeconds: 30, program: ChildProgram.BesideTests(sample));

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(line, Assert.Single(run.Lines));
    }

    [Fact]
    public async Task ScreensDemoEndedBySigterm_RemovesItsTemporaryFolder()
    {
        // a temporary folder of the child's own, so other runs of the demo on this machine do not count
        var temp = Directory.CreateTempSubdirectory("quarn-demo-tmp-");
        try
        {
            // offscreen, so that the signal reaches the demo itself rather than an xvfb-run around it
            var run = await AppRun.StartAsync([], terminateOn: "audio on", program: ChildProgram.BesideTests("Quarn.Samples.ScreensDemo"),
                environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null, ["TMPDIR"] = temp.FullName });

            run.SkipWhenNoOffscreenGL();
            Assert.Equal(143, run.ExitCode);
            Assert.Contains("SIGTERM received", run.Log);
            Assert.Empty(Directory.GetDirectories(temp.FullName, "quarn-screens-demo-*"));
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

}
