using System.Globalization;
using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>
/// The game's notifications: the six re-engagement notifications while the app is away, what a push carried,
/// and the links of the app's own scheme.
/// </summary>
public class NotificationHandler
{
    private static readonly (int Id, LocalNotificationType Type, string CopyKey, double Delay)[] ReEngagement =
    [
        (1, LocalNotificationType.Type_1, "STR_PN_1DAY(S)", 86400),
        (2, LocalNotificationType.Type_1, "STR_PN_3DAY(S)", 259200),
        (3, LocalNotificationType.Type_1, "STR_PN_5DAY(S)", 432000),
        (4, LocalNotificationType.Type_2, "STR_PN_7DAY(S)", 604800),
        (5, LocalNotificationType.Type_2, "STR_PN_14DAY(S)", 1209600),
        (6, LocalNotificationType.Type_2, "STR_PN_30DAY(S)", 2592000),
    ];

    public Main? main;
    public GameSupport? gameSupport;
    public float updateTick = 1;
    public float dtBuff;
    public string openStoreLink = "quarn://openStore";
    public string purchaseIAPLink = "quarn://purchase:";
    private string handledLaunchLink = "";

    /// <summary>
    /// Where a purchase link's product id goes (the store flow's purchase); without it the link is only logged.
    /// Only ids of letters, digits, '_', '.' and '-' reach it.
    /// </summary>
    public Action<string>? PurchaseLinkHook { get; set; }

    private static NotificationManager Service => NotificationManager.Instance;

    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        main = inMain;
        gameSupport = inMain.gameSupport;
        updateTick = 1;
        dtBuff = 0;
        openStoreLink = "quarn://openStore";
        purchaseIAPLink = "quarn://purchase:";
        handledLaunchLink = "";
        Service.Initialize(gameSupport?.nativeWrapper, OnReceiveData, AppConfig.Instance.GetNotificationBackgroundColor(),
            "quarnframework.channel.id", "QuarnFrameworkChannel");
        // The push token, once the messaging service has one, also reaches uninstall measurement and the support desk.
        Service.waitingForToken = true;
    }

    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        if (dtBuff < updateTick)
            return;
        Service.Update();
        OpenLaunchLink();
        dtBuff = 0;
    }

    /// <summary>Cancels what was scheduled, then schedules the six re-engagement notifications from now.</summary>
    public void ScheduleLocalNotification()
    {
        Service.CancelAllLocalNotifications();
        string title = ProductInfo.Name;
        var copy = AppManager.Instance.copyManager;
        foreach (var (id, type, key, delay) in ReEngagement)
            Service.AddLocalNotification(id, (int)type, title, copy?.GetCopy(key) ?? key, delay);
        Service.ScheduleLocalNotifications();
    }

    public void CancelAllLocalNotification() => Service.CancelAllLocalNotifications();

    /// <summary>Shows what a push carried once the game is ready and idle; false asks to be offered it again later.</summary>
    public bool OnReceiveData(PushNotifData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (main == null || !main.gameReady || (gameSupport?.HasAnyProcess() ?? false))
            return false;
        var native = gameSupport?.nativeWrapper;
        string prefix = string.Format(CultureInfo.InvariantCulture, "Subtitle: {0} Body: {1}", data.subtitle, data.message);
        switch (data.type)
        {
            case PushNotifType.None:
                native?.ShowAlert(data.title, string.Format(CultureInfo.InvariantCulture, "{0} Type: Received Push Notif Type Notif only", prefix));
                break;
            case PushNotifType.Gift:
                if (!TryAmount(data, out int amount))
                    break;
                native?.ShowAlert(data.title, string.Format(CultureInfo.InvariantCulture, "{0} Type: Received Push Notif Gift {1}", prefix, amount));
                Service.ClaimGiftID(data.giftID);
                break;
            case PushNotifType.URL:
                native?.ShowAlert(data.title, string.Format(CultureInfo.InvariantCulture, "{0} Type: Received Push Notif Type URL {1}", prefix, data.url));
                break;
            case PushNotifType.GiftURL:
                if (!TryAmount(data, out int giftAmount))
                    break;
                native?.ShowAlert(data.title,
                    string.Format(CultureInfo.InvariantCulture, "{0} Received Push Notif Type Gift {1} Url {2}", prefix, giftAmount, data.url));
                Service.ClaimGiftID(data.giftID);
                break;
            case PushNotifType.HelpshiftSupport:
                native?.ShowAlert(data.title, string.Format(CultureInfo.InvariantCulture, "{0} Received Push Notif Type Helpshift Support", prefix));
                break;
        }
        return true;
    }

    /// <summary>
    /// A link of the app's own scheme: the store link shows where it came from, a purchase link hands its product
    /// on; a web link is opened; anything else is ignored with a log line.
    /// </summary>
    public void ParseDeepLinkData(string url, bool fromPushNotification)
    {
        url ??= "";
        if (url.StartsWith(openStoreLink, StringComparison.Ordinal))
        {
            gameSupport?.nativeWrapper?.ShowAlert("DeepLink",
                fromPushNotification ? "Opening Store from push notifications" : "Opening Store from IAM");
            return;
        }
        if (url.StartsWith(purchaseIAPLink, StringComparison.Ordinal))
        {
            string product = url[purchaseIAPLink.Length..];
            if (!IsProductId(product))
            {
                Quarn.Log(QuarnLogType.GameNotif, "Purchase link ignored: the product is not a store id");
                return;
            }
            Quarn.Log(QuarnLogType.GameNotif, "Purchase link for {0}", product);
            PurchaseLinkHook?.Invoke(product);
            return;
        }
        // Another link of our own scheme would come straight back here: only web links are opened.
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            Application.OpenUrl(url);
            return;
        }
        Quarn.Log(QuarnLogType.GameNotif, "Link ignored: not a link this game knows ({0} characters)", url.Length);
    }

    // The link the app was opened with is followed once, when the game is ready for it.
    private void OpenLaunchLink()
    {
        if (main == null || !main.gameReady)
            return;
        string link = main.UrlScheme;
        if (link.Length == 0 || link == handledLaunchLink)
            return;
        handledLaunchLink = link;
        ParseDeepLinkData(link, false);
    }

    private static bool TryAmount(PushNotifData data, out int amount)
    {
        if (int.TryParse(data.gift, NumberStyles.Integer, CultureInfo.InvariantCulture, out amount))
            return true;
        Quarn.Log(QuarnLogType.GameNotif, "Gift push {0} dropped: its amount is not a whole number", data.giftID);
        return false;
    }

    private static bool IsProductId(string text) =>
        text.Length is > 0 and <= 100 && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-');
}
