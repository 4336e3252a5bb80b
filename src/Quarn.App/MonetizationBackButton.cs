using QuarnPlatform.Desktop.Ads;
using QuarnPlatform.Desktop.Store;
using QuarnPlatform.Desktop.Device;

namespace QuarnApp;

/// <summary>
/// The device's back button in the order things lie on screen: an alert first, then the purchase sheet (cancelled),
/// then a full-screen ad; only when none of them takes it does it reach the game.
/// </summary>
internal sealed class MonetizationBackButton(IAlertPresenter alerts, WindowPurchaseSheet? sheet, DesktopAdNetwork ads) : IAlertPresenter
{
    public void ShowAlert(string title, string message, Action dismissed) => alerts.ShowAlert(title, message, dismissed);

    public void ShowNotice(string title, string message, Action opened) => alerts.ShowNotice(title, message, opened);

    public bool DismissTop() => alerts.DismissTop() || (sheet?.Cancel() ?? false) || ads.PressBack();
}
