using System.Reflection;
using QuarnPlatform.Desktop.Engagement;

namespace QuarnPlatform.Desktop.Tests.Engagement;

/// <summary>
/// A child process (tests/Quarn.Platform.Desktop.CrashChild) composes the engagement stand-ins and dies of an
/// exception nothing caught: the report is in its buffer file when it has ended, and the next start sends it.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class FatalCrashTests
{
    [Fact]
    public void UncaughtException_IsWrittenBeforeTheProcessEnds_AndSentAtTheNextStart()
    {
        using var backend = new EngagementBackend(compose: false);
        string message = "fatal " + Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(backend.DataFolder);

        using (var child = ChildProgram.Start(ChildAssembly(), [backend.DataFolder, message]))
        {
            var run = child.End(60);
            Assert.True(run.ExitCode != -1, "the child did not end: " + run.Log);
            Assert.NotEqual(0, run.ExitCode);
            Assert.Contains(run.ErrorLines, l => l.Contains(message, StringComparison.Ordinal));
        }

        var buffered = File.ReadAllText(Path.Combine(backend.DataFolder, DesktopEngagement.BufferFileName));
        Assert.Contains(message, buffered, StringComparison.Ordinal);
        Assert.Contains("fatal", buffered, StringComparison.Ordinal);
        Assert.Contains("the child is about to fail", buffered, StringComparison.Ordinal);

        backend.Compose();
        backend.Until(() => backend.Collected().Any(e => e.Source == "crash" && e.Name == nameof(InvalidDataException)), what: "the crash report collected");
        backend.Until(() => backend.Engagement.Collector.Pending == 0, what: "the buffer emptied");
    }

    // The test project's build writes the path of the child's dll into this assembly (see its .csproj).
    private static string ChildAssembly()
    {
        var dll = typeof(FatalCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "CrashChildAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the crash child was not built where the build said: '{dll}'");
        return dll!;
    }
}
