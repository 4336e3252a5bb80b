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
        using (var child = StartRunner("buy", step))
        {
            bool reached = await child.WaitForLineAsync($"at {step}", patience.TotalSeconds);
            child.Kill(); // SIGKILL
            var run = await child.EndAsync(patience.TotalSeconds);
            Assert.True(reached && run.OutputLines.Contains($"at {step}"), $"the runner ended before step {step}: {run.Log}");
        }

        var (coins, settled, ledger) = await Run("resume");

        Assert.Equal(10, coins);
        Assert.Equal(1, settled);
        Assert.Equal("consumed", ledger);

        // and a further start changes nothing
        Assert.Equal((10, 1, "consumed"), await Run("resume"));
    }

    [Fact]
    public async Task UninterruptedPurchase_GrantsOnce()
    {
        Assert.Equal((10, 1, "consumed"), await Run("buy"));
        Assert.Equal((10, 1, "consumed"), await Run("resume"));
    }

    private async Task<(int Coins, int Settled, string Ledger)> Run(string mode)
    {
        using var child = StartRunner(mode, "none");
        var run = await child.EndAsync(patience.TotalSeconds);
        Assert.True(run.ExitCode == 0, run.Log);
        var state = run.OutputLines.Single(l => l.StartsWith("state ", StringComparison.Ordinal)).Split(' ');
        return (int.Parse(state[1], CultureInfo.InvariantCulture), int.Parse(state[2], CultureInfo.InvariantCulture), state.Length > 3 ? state[3] : "");
    }

    // Its standard input is held open: at the step the runner waits on a line that never comes, until it is killed.
    private ChildProgram StartRunner(string mode, string stopAt) =>
        ChildProgram.Start(RunnerAssembly(), [folder, mode, stopAt], input: true);

    // The test project's build writes the path of the runner's dll into this assembly (see its .csproj).
    private static string RunnerAssembly()
    {
        var dll = typeof(ExactlyOnceTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "PurchaseRunnerAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the purchase runner was not built where the build said: '{dll}'");
        return dll!;
    }

}
