using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace QuarnPlatform.Desktop.Tests.Store;

/// <summary>
/// A purchase is granted once and only once whatever moment the process dies. A child process
/// (tests/Quarn.Platform.Desktop.PurchaseRunner) buys the currency pack and stops at a step of the grant; the test
/// kills it there with SIGKILL, starts it again on the same data folder, and reads what the player holds.
/// </summary>
public sealed class ExactlyOnceTests : IDisposable
{
    private static readonly TimeSpan patience = TimeSpan.FromSeconds(60);
    private readonly string folder = Directory.CreateTempSubdirectory("quarn-once-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("reported")] // the store reported it, nothing granted yet
    [InlineData("granted")]  // granted in memory, not saved
    [InlineData("saved")]    // saved with its transaction, not yet consumed at the store
    public async Task KilledAtAStepOfTheGrant_TheRestartHoldsThePurchaseExactlyOnce(string step)
    {
        var cancel = TestContext.Current.CancellationToken;
        using (var child = StartRunner("buy", step))
        {
            var errors = child.StandardError.ReadToEndAsync(cancel);
            string? line;
            do
                line = await child.StandardOutput.ReadLineAsync(cancel).AsTask().WaitAsync(patience, cancel);
            while (line != null && line != $"at {step}");
            if (line == null)
                Assert.Fail($"the runner ended before step {step}: {await errors}");
            child.Kill(); // SIGKILL
            await child.WaitForExitAsync(cancel).WaitAsync(patience, cancel);
        }

        var (coins, settled, ledger) = await Run("resume", cancel);

        Assert.Equal(10, coins);
        Assert.Equal(1, settled);
        Assert.Equal("consumed", ledger);

        // and a further start changes nothing
        Assert.Equal((10, 1, "consumed"), await Run("resume", cancel));
    }

    [Fact]
    public async Task UninterruptedPurchase_GrantsOnce()
    {
        var cancel = TestContext.Current.CancellationToken;

        Assert.Equal((10, 1, "consumed"), await Run("buy", cancel));
        Assert.Equal((10, 1, "consumed"), await Run("resume", cancel));
    }

    private async Task<(int Coins, int Settled, string Ledger)> Run(string mode, CancellationToken cancel)
    {
        using var child = StartRunner(mode, "none");
        var errors = child.StandardError.ReadToEndAsync(cancel);
        var output = await child.StandardOutput.ReadToEndAsync(cancel).WaitAsync(patience, cancel);
        await child.WaitForExitAsync(cancel).WaitAsync(patience, cancel);
        Assert.True(child.ExitCode == 0, await errors);
        var state = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Single(l => l.StartsWith("state ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(state[1], CultureInfo.InvariantCulture), int.Parse(state[2], CultureInfo.InvariantCulture), state.Length > 3 ? state[3] : "");
    }

    private Process StartRunner(string mode, string stopAt)
    {
        var start = new ProcessStartInfo(ChildProgram.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(RunnerAssembly());
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(mode);
        start.ArgumentList.Add(stopAt);
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
    }

    // The test project's build writes the path of the runner's dll into this assembly (see its .csproj).
    private static string RunnerAssembly()
    {
        var dll = typeof(ExactlyOnceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "PurchaseRunnerAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the purchase runner was not built where the build said: '{dll}'");
        return dll!;
    }

}
