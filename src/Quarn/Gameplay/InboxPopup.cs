using Quarn.Engine.UI;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// The inbox: synchronises on opening and shows the newest messages; opening it marks them read (one batch),
/// and a gift's claim button credits it into the balances through <see cref="GameRewards.ApplyGift"/> in the same
/// commit as the claim itself, so a claim sent to the backend is never a gift lost on the device.
/// </summary>
public class InboxPopup : ServicePopup
{
    /// <summary>The message rows, top first: unclaimed gifts, then the other messages; those beyond the rows are not shown.</summary>
    public InboxRow[] rows = [];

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
            GameRewards.ApplyGift(hub.userData.progress, hub.GameScreen?.Economy, claimed);
            hub.main.SaveManager.StageData(Parameter.USERDATA_KEY, hub.userData);
        });
        if (!credited)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        SetStatus(StringUtil.Format(Copy("STR_INBOX_GOT"), STag.Value, InboxRow.GiftText(gift, hub.copy)));
        hub.GameScreen?.Refresh();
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
        // gifts still to claim first, then the rest in the backend's order, so no gift waits below the rows
        shown.Clear();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < count; i++)
            {
                var item = items![i];
                if (item != null && InboxRow.IsClaimable(item) == (pass == 0))
                    shown.Add(item);
            }
        }
        for (int i = 0; i < rows.Length; i++)
            rows[i]?.Show(i < shown.Count ? shown[i] : null, hub.copy, Claim);
        emptyText?.SceneObject.SetActive(count == 0);
        if (UnreadCount(items) > 0)
            inbox.ReadAll();
    }
}
