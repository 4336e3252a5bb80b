using System.Globalization;
using System.Reflection;
using QuarnEngine.Storage;
using Xunit;

namespace QuarnEngine.Tests.Storage;

/// <summary>
/// A child process (tests/Quarn.Engine.StoreWriter) writes values and saves after each, printing "saved n" once
/// write n is durable; it is killed with SIGKILL in the middle of its stream, and every reported write must be
/// found when the store is opened again.
/// </summary>
public sealed class KeyValueStoreDurabilityTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(25)]
    [InlineData(300)]
    public async Task KilledWriter_LosesNoReportedSave(int savesBeforeKill)
    {
        var path = folder.File("store.db");
        using var child = ChildProgram.Start(WriterAssembly(), [path]);
        // SIGKILL at the report of the chosen save
        child.KillOn($"saved {savesBeforeKill - 1}");
        // a whole run's limit, not one line's: three hundred synced saves take a while on a loaded disk
        var run = await child.EndAsync(5 * patience.TotalSeconds);
        // Saves reported before the kill count too; a line cut by the kill is ignored.
        var lastSaved = run.OutputLines.Select(l => SavedIndex(l) ?? -1).DefaultIfEmpty(-1).Max();
        Assert.True(lastSaved >= savesBeforeKill - 1, $"the writer stopped before it was killed: {run.Log}");

        using var store = KeyValueStore.Open(path);

        Assert.True(store.IsPersistent);
        Assert.False(File.Exists(path + ".corrupt"), "the store was found damaged");
        var missing = Enumerable.Range(0, lastSaved + 1)
            .Where(n => store.GetInt($"int{n}", -1) != n || store.GetString($"text{n}") != $"value {n}")
            .ToList();
        Assert.Empty(missing);
        Assert.True(store.GetInt("last", -1) >= lastSaved);
    }

    [Fact]
    public async Task WriterThatEnds_LeavesEveryValue()
    {
        var path = folder.File("store.db");
        var run = await ChildProgram.RunAsync(WriterAssembly(), [path, "20"], patience.TotalSeconds);
        Assert.True(run.ExitCode == 0, run.Log);

        Assert.Equal(20, run.OutputLines.Count(l => l.Length > 0));
        using var store = KeyValueStore.Open(path);
        Assert.Equal(19, store.GetInt("last"));
    }

    private static int? SavedIndex(string line) =>
        line.StartsWith("saved ", StringComparison.Ordinal)
        && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    // The test project's build writes the path of the writer's dll into this assembly (see its .csproj).
    private static string WriterAssembly()
    {
        var dll = typeof(KeyValueStoreDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StoreWriterAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the store writer was not built where the build said: '{dll}'");
        return dll!;
    }

}
