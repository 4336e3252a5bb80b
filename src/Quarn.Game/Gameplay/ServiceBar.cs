using System.Globalization;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// The game screen's bar of services: the store, the inbox with its unread badge, the leaderboards, the daily
/// event and the rest (promo code, share, support), each opening its popup through the UI manager. It also
/// counts the coin taps and business levels of the day towards the daily event.
/// </summary>
public class ServiceBar : UiBehaviour
{
    public Button? shopButton;
    public Button? inboxButton;
    public Button? boardButton;
    public Button? eventButton;
    public Button? moreButton;

    /// <summary>The unread badge on the inbox button, hidden when everything is read.</summary>
    public Image? inboxBadge;
    public Label? inboxBadgeText;

    private ServiceLocator? hub;
    private GameScreen? screen;
    private Button? wiredCoin;
    private int shownUnread = -1;
    private int countedLevels = -1;

    private ShopPopup? shop;
    private InboxPopup? inbox;
    private LeaderboardPopup? board;
    private DailyEventPopup? dailyEvent;
    private MorePopup? more;

    /// <summary>The popups, once opened; for the tests.</summary>
    public ShopPopup? Shop => shop;
    public InboxPopup? Inbox => inbox;
    public LeaderboardPopup? Board => board;
    public DailyEventPopup? DailyEvent => dailyEvent;
    public MorePopup? More => more;

    /// <summary>The count the badge shows; 0 when hidden.</summary>
    public int ShownUnread => Math.Max(0, shownUnread);

    // the captions stay whole words in every language
    private readonly TextFit fit = new();

    /// <summary>Takes the hub and the screen whose coin and businesses count towards the daily event.</summary>
    public void Init(ServiceLocator hub, GameScreen screen)
    {
        this.hub = hub ?? throw new ArgumentNullException(nameof(hub));
        this.screen = screen ?? throw new ArgumentNullException(nameof(screen));
        CopyText.BindAll(SceneObject, hub.copy);
        fit.AddAll(SceneObject);
        fit.Update();
        shopButton?.OnClick.AddListener(OpenShop);
        inboxButton?.OnClick.AddListener(OpenInbox);
        boardButton?.OnClick.AddListener(OpenBoard);
        eventButton?.OnClick.AddListener(OpenEvent);
        moreButton?.OnClick.AddListener(OpenMore);
        wiredCoin = screen.coinButton;
        wiredCoin?.OnClick.AddListener(CountTap);
        countedLevels = screen.Economy?.TotalLevels() ?? 0;
        UpdateBadge();
    }

    /// <summary>Opens the Shop popup.</summary>
    public void OpenShop() => ServicePopup.Open(Hub, ref shop);

    /// <summary>Opens the Inbox popup.</summary>
    public void OpenInbox() => ServicePopup.Open(Hub, ref inbox);

    /// <summary>Opens the Board popup.</summary>
    public void OpenBoard() => ServicePopup.Open(Hub, ref board);

    /// <summary>Opens the Event popup.</summary>
    public void OpenEvent() => ServicePopup.Open(Hub, ref dailyEvent);

    /// <summary>Opens the More popup.</summary>
    public void OpenMore() => ServicePopup.Open(Hub, ref more);

    /// <inheritdoc />
    protected override void Update()
    {
        if (hub == null)
            return;
        UpdateBadge();
        fit.Update();
        // a level bought anywhere (a row, a debug command) counts towards the day's upgrades
        int levels = screen?.Economy?.TotalLevels() ?? 0;
        if (levels > countedLevels && countedLevels >= 0)
            DailyEventCounter.CountUpgrades(hub.userData.progress.feature, DailyEventCounter.Day(TimeManager.now), levels - countedLevels);
        countedLevels = levels;
    }

    private void UpdateBadge()
    {
        int unread = ServicePopup.Inbox is { IsInitialized: true } inbox ? InboxPopup.UnreadCount(inbox.Items) : 0;
        if (unread == shownUnread)
            return;
        shownUnread = unread;
        inboxBadge?.SceneObject.SetActive(unread > 0);
        if (inboxBadgeText != null)
            inboxBadgeText.Text = unread > 99 ? "99+" : unread.ToString(CultureInfo.InvariantCulture);
    }

    private void CountTap()
    {
        if (hub != null)
            DailyEventCounter.CountTap(hub.userData.progress.feature, DailyEventCounter.Day(TimeManager.now));
    }

    private ServiceLocator Hub => hub ?? throw new InvalidOperationException("the service bar has no hub; the game screen's Init sets it");

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        shopButton?.OnClick.RemoveListener(OpenShop);
        inboxButton?.OnClick.RemoveListener(OpenInbox);
        boardButton?.OnClick.RemoveListener(OpenBoard);
        eventButton?.OnClick.RemoveListener(OpenEvent);
        moreButton?.OnClick.RemoveListener(OpenMore);
        wiredCoin?.OnClick.RemoveListener(CountTap);
        base.OnDestroy();
    }
}
