using System.Reflection;
using QuarnEngine.Storage;
using QuarnFramework.Core;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>
/// A child process claims a gift and is killed (SIGKILL) at a step of the claim: before its commit, after the commit
/// and before sending, or after sending and before the acknowledgement. At the next start the gift is either not
/// granted and still claimable, or granted, marked claimed and sent again: never lost, never granted twice.
/// </summary>
[Collection(typeof(ClassWideState))]
public sealed class InboxKilledProcessTests
{
    [Theory]
    [InlineData("staged", false)]
    [InlineData("committed", true)]
    [InlineData("none", true)]
    public void ClaimInterruptedByAKill_IsGrantedOnce(string killedAt, bool committed)
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("Gift", "30,GEM");
        // The acknowledgement never comes back before the kill.
        scope.Fault("/inbox/?save", delayMs: 120_000);
        scope.ReleaseStore();

        string expected = killedAt == "none" ? $"claimed {id} gems 30" : $"at {killedAt}";
        using (var child = StartChild(scope, id, killedAt))
        {
            // The host's world owns this thread's context, so the child is waited for on this thread.
            bool printed = child.WaitForLine(expected, seconds: 90);
            // SIGKILL: no handler of the child runs.
            child.Kill();
            var run = child.End();
            Assert.True(printed, "the child did not claim: " + run.Log);
            Assert.Equal(expected, run.OutputLines.Count > 0 ? run.OutputLines[0] : null);
        }

        scope.ResetFaults();
        scope.RestartDevice();
        var save = new SaveDataManager(AppStore.Shared);
        var inbox = new InboxManager(() => save, () => "EN");
        inbox.Init();
        Assert.Equal(committed ? 30 : 0, save.GetInteger("childGems"));
        Assert.Equal(committed, inbox.Pending.Any(p => p.id == id && p.action == PendingInboxAction.Claim));
        Assert.Equal(committed, inbox.ClaimedMarks.Contains(id));

        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
        Assert.Equal(committed, Assert.Single(inbox.Items!, i => i.info_id == id).is_claimed);

        // Claimed again on this start, the gift counts only when the first claim never became durable.
        inbox.Claim(id, gift => save.StageInteger("childGems", save.GetInteger("childGems") + gift.gem));
        Assert.Equal(30, save.GetInteger("childGems"));
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
        Assert.True(Assert.Single(inbox.Items!, i => i.info_id == id).is_claimed);
        // The backend has it claimed once: one more claim of the item changes no row.
        Assert.Equal(0, scope.ClaimDirectly(id));
    }

    // Its standard input is held open: at the step the child waits on a line that never comes, until it is killed.
    private static ChildProgram StartChild(OnlineScope scope, int id, string stopAt) =>
        ChildProgram.Start(ChildAssembly(),
            [scope.DataDir, scope.Backend, OnlineScope.ApiKey, id.ToString(System.Globalization.CultureInfo.InvariantCulture), stopAt],
            input: true);

    private static string ChildAssembly()
    {
        var dll = typeof(InboxKilledProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "InboxChildAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the inbox child was not built where the build said: '{dll}'");
        return dll!;
    }

}
