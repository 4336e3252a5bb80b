using QuarnEngine.UI;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// The inbox: synchronises on opening and lists the messages in a list that scrolls; opening it marks them read
/// (one batch). Every message has its action: a gift's claim button credits it into the balances through
/// <see cref="GameRewards.ApplyGift"/> and saves the record at once, so a claim sent to the backend is never a gift
/// lost on the device; a link opens the store or the web view; a plain message is marked seen. While the popup is
/// open each message keeps its place (a claimed gift stays where the player claimed it); messages that arrive
/// meanwhile are added, gifts at the top. The order starts again when the popup opens again.
/// </summary>
public class InboxPopup : ServicePopup
{
    /// <summary>The message rows, top first: unclaimed gifts, then the other messages; those beyond the rows are not shown.</summary>
    public InboxRow[] rows = [];

    /// <summary>The scrolled content holding the rows; its height follows the messages shown.</summary>
    public QuarnEngine.UI.RectTransform? listContent;

    /// <summary>Height of a row and the gap below it, in canvas units.</summary>
    public const float ROW_STEP = 104;

    private readonly List<int> order = [];
    /// <summary>Shown when there is nothing in the inbox.</summary>
    public Label? emptyText;

    private bool waiting;
    private readonly List<InboxItem> shown = [];

    /// <summary>Messages not read yet: the badge on the inbox button.</summary>
    public static int UnreadCount(IReadOnlyList<InboxItem>? items)
    {
        int count = 0;
        if (items == null)
            return 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] != null && !items[i].is_read)
                count++;
        }
        return count;
    }

    /// <inheritdoc />
    protected override void OnOpened()
    {
        var inbox = Inbox;
        order.Clear();
        if (listContent != null)
            listContent.AnchoredPosition = new System.Numerics.Vector2(listContent.AnchoredPosition.X, 0);
        Fill();
        if (inbox is not { IsInitialized: true })
            return;
        if (!CheckOnline())
            return;
        if (!inbox.IsProcessing)
            inbox.SyncInbox();
        waiting = inbox.IsProcessing;
        if (waiting)
            SetStatusCopy("STR_SVC_LOADING");
    }

    /// <summary>Claims <paramref name="item"/>'s gift into the balances and saves; nothing for a claimed item or one without a gift.</summary>
    public void Claim(InboxItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (hub == null || Inbox is not { IsInitialized: true } inbox || !InboxRow.IsClaimable(item))
            return;
        // the credit is staged into the claim's own commit: the gift, its claimed mark and its pending entry land together
        bool credited = false;
        var gift = inbox.Claim(item.info_id, claimed =>
        {
            credited = true;
            double coins = GameRewards.ApplyGift(hub.userData.progress, hub.GameScreen?.Economy, claimed);
            DailyEventCounter.CountGiftCoins(hub.userData.progress.feature, DailyEventCounter.Day(TimeManager.now), coins);
            hub.main.SaveManager.StageData(Parameter.USERDATA_KEY, hub.userData);
        });
        if (!credited)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.Claim);
        SetStatus(StringUtil.Format(Copy("STR_INBOX_GOT"), STag.Value, InboxRow.GiftText(gift, hub.copy)));
        hub.GameScreen?.Refresh();
        Fill();
    }

    /// <summary>The action of a message without a gift: the store for a store link, the web view for a page, otherwise marked seen.</summary>
    public void Act(InboxItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (hub == null || Inbox is not { IsInitialized: true } inbox)
            return;
        inbox.Check(item.info_id);
        switch (InboxRow.ActionOf(item))
        {
            case InboxRow.Action.Store:
                OnCloseClick();
                hub.GameScreen?.serviceBar?.OpenShop();
                return;
            case InboxRow.Action.Page:
                if (!CheckOnline())
                    return;
                if (WebAddressOf(item) is { } address)
                    Support?.onlineHandler?.ShowWebView(address);
                else
                    QuarnEngine.Log.Warning($"inbox: message {item.info_id} links to no web address; nothing opened");
                break;
        }
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        Fill();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (!waiting || Inbox is not { } inbox || inbox.IsProcessing)
            return;
        waiting = false;
        // a list that could not be fetched is said, not shown as an empty inbox
        SetStatus(inbox.LastSyncFailed ? Copy("STR_INBOX_FAILED") : "");
        Fill();
    }

    private void Fill()
    {
        var inbox = Inbox;
        if (hub == null || inbox == null)
            return;
        var items = inbox.Items;
        int count = items?.Count ?? 0;
        // what was listed keeps its place; what is new is added, gifts still to claim at the top, the rest below
        var present = new Dictionary<int, InboxItem>();
        for (int i = 0; i < count; i++)
        {
            if (items![i] is { } item)
                present.TryAdd(item.info_id, item);
        }
        order.RemoveAll(id => !present.ContainsKey(id));
        var newGifts = new List<int>();
        for (int i = 0; i < count; i++)
        {
            var item = items![i];
            if (item == null || order.Contains(item.info_id) || newGifts.Contains(item.info_id))
                continue;
            if (InboxRow.IsClaimable(item))
                newGifts.Add(item.info_id);
            else
                order.Add(item.info_id);
        }
        order.InsertRange(0, newGifts);
        shown.Clear();
        foreach (var id in order)
            shown.Add(present[id]);
        for (int i = 0; i < rows.Length; i++)
            rows[i]?.Show(i < shown.Count ? shown[i] : null, hub.copy, Claim, Act);
        if (listContent != null)
            listContent.SizeDelta = new System.Numerics.Vector2(listContent.SizeDelta.X, Math.Min(shown.Count, rows.Length) * ROW_STEP);
        emptyText?.SceneObject.SetActive(count == 0);
        if (UnreadCount(items) > 0)
            inbox.ReadAll();
    }

    /// <summary>
    /// The page a message opens: its survey, else its link, when that is an http or https address; none otherwise.
    /// The address is the backend's text, so a file, a script or a scheme of the device is never opened.
    /// </summary>
    public static string? WebAddressOf(InboxItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var page = item.survey_url.Length > 0 ? item.survey_url : item.link_url;
        return Uri.TryCreate(page, UriKind.Absolute, out var address) && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
            ? address.AbsoluteUri : null;
    }

    /// <summary>The messages in the order listed now.</summary>
    public IReadOnlyList<InboxItem> Listed => shown;
}
