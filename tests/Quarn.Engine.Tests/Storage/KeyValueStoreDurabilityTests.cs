using System.Diagnostics;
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
        var cancel = TestContext.Current.CancellationToken;
        var path = folder.File("store.db");
        using var child = StartWriter(path);
        var errors = child.StandardError.ReadToEndAsync(cancel);
        var lastSaved = -1;
        try
        {
            while (lastSaved < savesBeforeKill - 1)
            {
                var line = await child.StandardOutput.ReadLineAsync(cancel).AsTask().WaitAsync(patience, cancel);
                if (line is null)
                    Assert.Fail($"the writer stopped before it was killed: {await errors}");
                lastSaved = Math.Max(lastSaved, SavedIndex(line) ?? -1);
            }
        }
        finally
        {
            child.Kill();
        }
        await child.WaitForExitAsync(cancel).WaitAsync(patience, cancel);
        // Saves reported before the kill that were not read yet count too; a line cut by the kill is ignored.
        while (await child.StandardOutput.ReadLineAsync(cancel) is { } line)
            lastSaved = Math.Max(lastSaved, SavedIndex(line) ?? -1);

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
        var cancel = TestContext.Current.CancellationToken;
        var path = folder.File("store.db");
        using var child = StartWriter(path, count: 20);
        var errors = child.StandardError.ReadToEndAsync(cancel);

        var output = await child.StandardOutput.ReadToEndAsync(cancel).WaitAsync(patience, cancel);
        await child.WaitForExitAsync(cancel).WaitAsync(patience, cancel);
        Assert.True(child.ExitCode == 0, await errors);

        Assert.Equal(20, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        using var store = KeyValueStore.Open(path);
        Assert.Equal(19, store.GetInt("last"));
    }

    private static int? SavedIndex(string line) =>
        line.StartsWith("saved ", StringComparison.Ordinal)
        && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    private static Process StartWriter(string path, int? count = null)
    {
        var start = new ProcessStartInfo(ChildProgram.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(WriterAssembly());
        start.ArgumentList.Add(path);
        if (count is not null)
            start.ArgumentList.Add(count.Value.ToString(CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
    }

    // The test project's build writes the path of the writer's dll into this assembly (see its .csproj).
    private static string WriterAssembly()
    {
        var dll = typeof(KeyValueStoreDurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StoreWriterAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the store writer was not built where the build said: '{dll}'");
        return dll!;
    }

}
