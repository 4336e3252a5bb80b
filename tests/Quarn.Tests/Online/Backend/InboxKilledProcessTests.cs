using System.Diagnostics;
using System.Reflection;
using QuarnEngine.Storage;
using QuarnFramework.Core;
using QuarnFramework.Online;

namespace QuarnTests.Online.Backend;

/// <summary>
/// A claim made just before the process is killed (SIGKILL, after the action and before its acknowledgement) is
/// sent by the next start and applied by the backend once.
/// </summary>
public sealed class InboxKilledProcessTests
{
    [Fact]
    public void ClaimInterruptedByAKill_IsResentAtTheNextStart_AndAppliedOnce()
    {
        using var scope = new OnlineScope();
        int id = scope.AddInboxItem("Gift", "30,GEM");
        // The acknowledgement never comes back before the kill.
        scope.Fault("/inbox/?save", delayMs: 120_000);
        scope.ReleaseStore();

        using (var child = StartChild(scope, id))
        {
            // The host's world owns this thread's context, so the child is read synchronously; a timer ends a
            // child that never answers, which ends the read.
            using var deadline = new Timer(_ => KillQuietly(child), null, TimeSpan.FromSeconds(90), Timeout.InfiniteTimeSpan);
            string? line = child.StandardOutput.ReadLine();
            // Process.Kill is SIGKILL on Linux: no handler of the child runs.
            KillQuietly(child);
            child.WaitForExit(10_000);
            string error = line == null ? child.StandardError.ReadToEnd() : "";
            Assert.True(line != null, "the child did not claim: " + error);
            Assert.Equal($"claimed {id} gems 30", line);
        }

        scope.ResetFaults();
        scope.RestartDevice();
        var inbox = new InboxManager(() => new SaveDataManager(AppStore.Shared), () => "EN");
        inbox.Init();
        Assert.Contains(inbox.Pending, p => p.id == id && p.action == PendingInboxAction.Claim);

        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
        Assert.True(Assert.Single(inbox.Items!, i => i.info_id == id).is_claimed);

        // Sent again by the next synchronisation, the claim changes nothing more.
        inbox.SyncInbox();
        Assert.True(scope.RunUntil(() => !inbox.IsProcessing));
        var item = Assert.Single(inbox.Items!, i => i.info_id == id);
        Assert.True(item.is_claimed);
        // The backend had applied it already: one more claim of the item changes no row.
        Assert.Equal(0, scope.ClaimDirectly(id));
    }

    private static void KillQuietly(Process child)
    {
        try
        {
            child.Kill();
        }
        catch (InvalidOperationException)
        {
        }
    }

    private static Process StartChild(OnlineScope scope, int id)
    {
        var start = new ProcessStartInfo(ChildProgram.DotnetHost)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ChildAssembly());
        start.ArgumentList.Add(scope.DataDir);
        start.ArgumentList.Add(scope.Backend);
        start.ArgumentList.Add(OnlineScope.ApiKey);
        start.ArgumentList.Add(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
    }

    private static string ChildAssembly()
    {
        var dll = typeof(InboxKilledProcessTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "InboxChildAssembly")?.Value;
        Assert.True(File.Exists(dll), $"the inbox child was not built where the build said: '{dll}'");
        return dll!;
    }

}
