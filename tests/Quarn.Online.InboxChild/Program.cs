using System.Globalization;
using QuarnFramework;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnFramework.Config;
using QuarnFramework.Core;
using QuarnFramework.Online;
// A device that fetches its inbox, claims one item into a stored gem balance ("childGems"), says so on stdout and
// keeps running until it is killed. With a stop step ("staged", "committed") it prints "at <step>" inside the
// claim and waits there to be killed.
// Arguments: data folder, backend address, API key, inbox id[, stop step].
if (args.Length is < 4 or > 5 || !int.TryParse(args[3], out int inboxId))
{
    Console.Error.WriteLine("usage: Quarn.Online.InboxChild <data folder> <backend> <api key> <inbox id> [stop step]");
    return 2;
}
string stopAt = args.Length == 5 ? args[4] : "none";
AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
    new(AppConfig.SettingsSection + ":vendrelAPIKey", args[2]),
    new(AppConfig.SettingsSection + ":vendrelEndpoint", args[1]),
]).Build());
using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = args[0] });
var root = new SceneObject("Main");
Quarn.Online.Init(root, "unused-bucket", "quarnframework/cloudsave", args[1], 120, 30);
var save = new SaveDataManager(AppStore.Shared);
var inbox = new InboxManager(() => save, () => "EN");
inbox.Init();
inbox.StepProbe = step =>
{
    if (step != stopAt)
        return;
    Console.WriteLine($"at {step}");
    Console.Out.Flush();
    // held inside the claim until the parent kills the process
    Console.In.ReadLine();
    Environment.Exit(3);
};
inbox.SyncInbox();
if (!host.RunUntil(() => !inbox.IsProcessing, timeoutSeconds: 60) || inbox.Items == null)
{
    Console.Error.WriteLine("the inbox did not sync");
    return 1;
}
var gift = inbox.Claim(inboxId, claimed => save.StageInteger("childGems", save.GetInteger("childGems") + claimed.gem));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"claimed {inboxId} gems {gift.gem}"));
Console.Out.Flush();
while (true)
{
    host.StepFrame(0.1f);
    await Task.Delay(20);
}
