namespace QuarnEngine.Tests.Testing;

/// <summary>
/// The kit's child-program launcher, on small shell scripts: standard input held open and written to, each
/// stream's own lines, the exit code, a kill at a line, and waits for a line that end with the child.
/// </summary>
public sealed class ChildProgramTests
{
    private static void SkipUnlessShell() =>
        Assert.SkipUnless(File.Exists("/bin/sh"), "the child-program tests run their children with /bin/sh");

    [Fact]
    public void HeldInput_ReachesAChildThatWaitsForIt_AndEachStreamKeepsItsOwnLines()
    {
        SkipUnlessShell();
        // the child blocks on its input: it answers only once the test writes, whatever this process's own input is
        using var child = ChildProgram.Start("/bin/sh", ["-c", "echo ready; read line; echo \"got $line\"; echo oops >&2; exit 7"], input: true);
        Assert.True(child.WaitForLine("ready"));
        Assert.False(child.HasExited, "the child ended before its input came: " + string.Join(" | ", child.Lines));

        child.Input.WriteLine("hello");
        child.Input.Flush();
        var run = child.End();

        Assert.Equal(7, run.ExitCode);
        Assert.Equal(["ready", "got hello"], run.OutputLines);
        Assert.Equal(["oops"], run.ErrorLines);
        Assert.Equal(3, run.Lines.Length);
    }

    [Fact]
    public void AChildStartedWithoutInput_HasNoInputToWrite()
    {
        SkipUnlessShell();
        using var child = ChildProgram.Start("/bin/sh", ["-c", "exit 0"]);
        Assert.Throws<InvalidOperationException>(() => child.Input);
        Assert.Equal(0, child.End().ExitCode);
    }

    [Fact]
    public async Task KillOnALine_EndsTheChildThere_WithExitCodeMinusOne()
    {
        SkipUnlessShell();
        using var child = ChildProgram.Start("/bin/sh", ["-c", "echo first; echo second; exec sleep 600"]);
        child.KillOn("second");
        var run = await child.EndAsync(120);

        Assert.Equal(-1, run.ExitCode);
        Assert.Equal(["first", "second"], run.OutputLines);
    }

    [Theory]
    [InlineData("echo one; echo two", "two", true)]
    [InlineData("echo one; exit 3", "two", false)] // ends without it: false at the end, not at the time limit
    [InlineData("echo 'not here' >&2", "not here", true)] // either stream
    public async Task WaitingForALine_HoldsWhenPrinted_AndEndsWithTheChild(string script, string line, bool printed)
    {
        SkipUnlessShell();
        using (var child = ChildProgram.Start("/bin/sh", ["-c", script]))
            Assert.Equal(printed, child.WaitForLine(line, seconds: 600));
        using (var child = ChildProgram.Start("/bin/sh", ["-c", script]))
            Assert.Equal(printed, await child.WaitForLineAsync(line, seconds: 600));
    }
}
