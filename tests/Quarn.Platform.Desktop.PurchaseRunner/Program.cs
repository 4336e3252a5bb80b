// Runs the game's store flow over the desktop store in a data folder, as the app does, with no window.
// Usage: Quarn.Platform.Desktop.PurchaseRunner <data folder> <buy|resume> <stop step|none>
// "buy" buys the currency pack (the sheet answers buy); "resume" only starts the store. At the stop step of the
// grant ("reported", "granted", "saved") it prints "at <step>" and waits to be killed. At the end it prints
// "state <coins> <settled transactions> <ledger states>".
using System.Globalization;
using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

if (args.Length < 3)
{
    Console.Error.WriteLine("usage: Quarn.Platform.Desktop.PurchaseRunner <data folder> <buy|resume> <stop step|none>");
    return 2;
}
string dataDir = args[0];
bool buy = args[1] == "buy";
string stopAt = args[2];
Log.Output = Console.Error;

using var host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = dataDir });
var main = new SceneObject("Main").AddComponent<Main>();
host.StepFrame(0.1f);
main.Load();
main.internetAvailable = true;
main.gameReady = true;

var sheet = new HeadlessPurchaseSheet { AutoAnswer = true };
var store = new DesktopStore(DesktopStoreOptions.FromConfiguration(null, dataDir, sheet));
var iap = new IAPManager { StoreService = store, SaveManager = main.SaveManager };
var handler = new IAPHandler { Store = iap };
handler.StepProbe = step =>
{
    if (step != stopAt)
        return;
    Console.Out.WriteLine($"at {step}");
    Console.Out.Flush();
    // held here, inside the grant, until the parent kills the process
    Console.In.ReadLine();
    Environment.Exit(3);
};
handler.Init(main);
handler.InitWithOnlineConfig(main.gameConfig);
handler.InitIAP();
if (!host.RunUntil(() => handler.iapInitialized, 10))
{
    Console.Error.WriteLine("the store did not start");
    return 1;
}
if (buy)
    handler.PurchaseIAP(IAPType.IAPType1);
for (int i = 0; i < 30; i++)
{
    host.StepFrame(0.1f);
    handler.Update(0.1f);
}

var states = string.Join(",", store.Ledger.Select(e => e.state));
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"state {main.userData.testVal} {iap.receivedTransactions.data.Count} {states}"));
AppStore.Close();
return 0;
