using System.Numerics;
using Game;
using Microsoft.Extensions.Configuration;
using QuarnEngine;
using QuarnPlatform.Desktop.Ads;
using QuarnPlatform.Desktop.Device;
using QuarnPlatform.Desktop.Store;
using QuarnFramework.Config;
using QuarnFramework.Monetization;

namespace QuarnApp;

/// <summary>
/// Builds the desktop ad network and the desktop store for the framework's ad and store services, and keeps the
/// game's content above a shown banner.
/// </summary>
internal static class MonetizationComposition
{
    /// <summary>
    /// Builds both services; <paramref name="main"/> gives the scene root once it is built. The alert presenter to
    /// give the device plugin is <paramref name="alerts"/> with the back button reaching the purchase sheet and a
    /// showing ad before the game.
    /// </summary>
    public static MonetizationServices Build(bool window, IEnumerable<string> commandLine, Func<Main?> main, IAlertPresenter alerts) =>
        Build(ReadStore(window, commandLine, AppPaths.PersistentData), main, alerts);

    /// <summary>
    /// Starts reading the store's settings file and the command line's store settings on a worker, so that the
    /// file's first open is not on the main thread before the scene's first frame; the sheet is made at once.
    /// <paramref name="dataDir"/> is the data folder the world will use.
    /// </summary>
    public static StoreReading ReadStore(bool window, IEnumerable<string> commandLine, string dataDir)
    {
        // with no window there is no player to confirm a purchase: the sheet cancels it
        var windowSheet = window ? new WindowPurchaseSheet() : null;
        IPurchaseSheet sheet = windowSheet ?? (IPurchaseSheet)new HeadlessPurchaseSheet { AutoAnswer = false };
        string[] arguments = [.. commandLine];
        string folder = Path.GetFullPath(dataDir);
        var options = Task.Run(() => DesktopStoreOptions.FromConfiguration(new ConfigurationBuilder().AddCommandLine(arguments).Build(), folder, sheet));
        return new StoreReading(windowSheet, options);
    }

    /// <summary>The store's sheet and its settings being read (<see cref="ReadStore"/>).</summary>
    public sealed record StoreReading(WindowPurchaseSheet? WindowSheet, Task<DesktopStoreOptions> Options);

    /// <summary>Builds both services with the store read by <see cref="ReadStore"/>.</summary>
    public static MonetizationServices Build(StoreReading store, Func<Main?> main, IAlertPresenter alerts)
    {
        ArgumentNullException.ThrowIfNull(store);
        var network = new DesktopAdNetwork(new DesktopAdNetworkOptions
        {
            BackendAddress = () => AppConfig.Instance.GetVendrelEndpoint(),
            ApiKey = () => AppConfig.Instance.GetVendrelAPIKey(),
        });
        Vector2? contentAnchor = null;
        network.BannerAreaChanged += (share, position) =>
        {
            var content = main()?.contentContainer;
            if (content == null || position != BannerPosition.BottomCenter)
                return;
            contentAnchor ??= content.AnchorMin;
            // the game's content ends where the banner begins, so no button of it sits under the banner
            content.AnchorMin = new Vector2(contentAnchor.Value.X, share > 0 ? share : contentAnchor.Value.Y);
        };

        // the read runs on the pool and never waits on this thread, so the wait ends with it
#pragma warning disable RS0030
        var desktopStore = new DesktopStore(store.Options.GetAwaiter().GetResult());
#pragma warning restore RS0030
        return new MonetizationServices(network, desktopStore, new MonetizationBackButton(alerts, store.WindowSheet, network));
    }
}

/// <summary>The ad network and the store of the app, and the alert presenter that puts their screens first.</summary>
internal sealed record MonetizationServices(IAdMediation Network, IStoreService Store, IAlertPresenter Alerts);
