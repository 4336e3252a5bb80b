using Game;
using QuarnEngine;
using QuarnEngine.Hosting;
using QuarnEngine.Storage;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Monetization;

namespace QuarnPlatform.Desktop.Tests.Store;

/// <summary>
/// The game's store flow over the desktop store with no window, in a data folder it owns unless given one (a
/// second fixture on the same folder is the app started again).
/// </summary>
public sealed class StoreFixture : IDisposable
{
    private readonly string? ownedFolder;

    public StoreFixture(string? dataFolder = null, ManualDeviceClock? clock = null)
    {
        DataFolder = dataFolder ?? (ownedFolder = Directory.CreateTempSubdirectory("quarn-store-").FullName);
        Clock = clock ?? new ManualDeviceClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        Host = new HeadlessHost(new HeadlessHostOptions { DataDirectory = DataFolder, DeviceClock = Clock });
        Main = new SceneObject("Main").AddComponent<Main>();
        Host.StepFrame(0.1f);
        Main.Load();
        Main.internetAvailable = true;
        Main.gameReady = true;
        var options = DesktopStoreOptions.FromConfiguration(null, DataFolder, Sheet);
        Store = new DesktopStore(new DesktopStoreOptions
        {
            LedgerPath = options.LedgerPath, SigningKey = options.SigningKey, PackageName = options.PackageName,
            Products = options.Products, SubscriptionDays = options.SubscriptionDays, Sheet = Sheet, Clock = Clock,
        });
        Iap = new IAPManager { StoreService = Store, SaveManager = Main.SaveManager };
        Handler = new IAPHandler { Store = Iap };
        Handler.Init(Main);
        Handler.InitWithOnlineConfig(Main.gameConfig);
        Handler.InitIAP();
        Host.RunUntil(() => Handler.iapInitialized || Iap.onIAPInitializeFailed == null, 2);
        Frames(2);
    }

    public string DataFolder { get; }
    public ManualDeviceClock Clock { get; }
    public HeadlessHost Host { get; }
    public Main Main { get; }
    public HeadlessPurchaseSheet Sheet { get; } = new();
    public DesktopStore Store { get; }
    public IAPManager Iap { get; }
    public IAPHandler Handler { get; }
    public string LedgerPath => Path.Combine(DataFolder, "store-ledger.json");

    public void Frames(int count)
    {
        // the handler hub's part: the store flow gets each frame's time
        for (int i = 0; i < count; i++)
        {
            Host.StepFrame(0.1f);
            Handler.Update(0.1f);
        }
    }

    /// <summary>Buys through the sheet with <paramref name="answer"/>, then runs the grant passes.</summary>
    public void Buy(IAPType type, bool answer = true)
    {
        Handler.PurchaseIAP(type);
        Frames(1);
        Sheet.Answer(answer);
        Frames(12);
    }

    public void Dispose()
    {
        AppStore.Close();
        Host.Dispose();
        if (ownedFolder != null)
            Directory.Delete(ownedFolder, recursive: true);
    }
}
