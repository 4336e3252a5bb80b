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
    public static MonetizationServices Build(bool window, IEnumerable<string> commandLine, Func<Main?> main, IAlertPresenter alerts)
    {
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

        // with no window there is no player to confirm a purchase: the sheet cancels it
        var windowSheet = window ? new WindowPurchaseSheet() : null;
        IPurchaseSheet sheet = windowSheet ?? (IPurchaseSheet)new HeadlessPurchaseSheet { AutoAnswer = false };
        var configuration = new ConfigurationBuilder().AddCommandLine([.. commandLine]).Build();
        var store = new DesktopStore(DesktopStoreOptions.FromConfiguration(configuration, AppPaths.PersistentData, sheet));
        return new MonetizationServices(network, store, new MonetizationBackButton(alerts, windowSheet, network));
    }
}

/// <summary>The ad network and the store of the app, and the alert presenter that puts their screens first.</summary>
internal sealed record MonetizationServices(IAdMediation Network, IStoreService Store, IAlertPresenter Alerts);
