using QuarnFramework;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnFramework.Config;
using QuarnFramework.Core;
using QuarnFramework.Online;
// A device that fetches its inbox, claims one item, says so on stdout and keeps running until it is killed.
// Arguments: data folder, backend address, API key, inbox id.
if (args.Length != 4 || !int.TryParse(args[3], out int inboxId))
{
    Console.Error.WriteLine("usage: Quarn.Online.InboxChild <data folder> <backend> <api key> <inbox id>");
    return 2;
}
AppConfig.Configure(new ConfigurationBuilder().AddInMemoryCollection([
    new(AppConfig.SettingsSection + ":vendrelAPIKey", args[2]),
    new(AppConfig.SettingsSection + ":vendrelEndpoint", args[1]),
]).Build());
using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = args[0] });
var root = new SceneObject("Main");
Quarn.Online.Init(root, "unused-bucket", "quarnframework/cloudsave", args[1], 120, 30);
var inbox = new InboxManager(() => new SaveDataManager(AppStore.Shared), () => "EN");
inbox.Init();
inbox.SyncInbox();
if (!host.RunUntil(() => !inbox.IsProcessing, timeoutSeconds: 60) || inbox.Items == null)
{
    Console.Error.WriteLine("the inbox did not sync");
    return 1;
}
var gift = inbox.Claim(inboxId);
Console.WriteLine($"claimed {inboxId} gems {gift.gem}");
Console.Out.Flush();
while (true)
{
    host.StepFrame(0.1f);
    await Task.Delay(20);
}
