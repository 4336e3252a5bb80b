using Game;
using QuarnEngine.Hosting;
using QuarnFramework;

namespace QuarnTests.Core;

/// <summary>
/// What the end of a test that ran beside others finds: class-wide state changed meanwhile, owned by a reset or not,
/// and singletons made. These tests change it on purpose, so they run alone; their own end resets it.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class ParallelTestEndTests
{
    public static TheoryData<string, string> Changes => new()
    {
        { "the game's clock", "TimeManager.now" },
        { "a framework singleton made", "AppManager" },
    };

    private static void Make(string change)
    {
        switch (change)
        {
            case "the game's clock":
                TimeManager.now = 1_700_000_000;
                break;
            case "a framework singleton made":
                _ = AppManager.Instance;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(change));
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeMeanwhile_FailsTheNextEnd_ByName_AndOnlyThatOne(string change, string named)
    {
        using var host = new HeadlessHost();
        ClassStateGuard.Retake();

        Make(change);

        var failure = Assert.Throws<ClassStateLeftChangedException>(ClassStateGuard.EndOfParallelTest);
        Assert.Contains(failure.Fields, f => f.Contains(named, StringComparison.Ordinal));
        Assert.Contains("in parallel", failure.Message, StringComparison.Ordinal);
        // the change is taken into the picture: the tests ending after it are not failed for it again
        ClassStateGuard.EndOfParallelTest();
    }

    [Fact]
    public void WorkOnItsOwnObjects_PassesTheEnd()
    {
        using var host = new HeadlessHost();
        ClassStateGuard.Retake();
        var store = new QuarnTests.Monetization.ScriptedStore();
        new PlatformServices { Store = store }.HandTo(host.World);

        Assert.Same(store, new QuarnFramework.Monetization.IAPManager().StoreService);
        Assert.Null(Record.Exception(ClassStateGuard.EndOfParallelTest));
    }
}
