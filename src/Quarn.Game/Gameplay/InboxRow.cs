using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// One message of the inbox popup: its title and text, what its gift gives, and its action button: claim a gift,
/// open the store or the page a message links to, or mark a plain message seen.
/// </summary>
public class InboxRow : UiBehaviour
{
    public Label? titleText;
    public Label? messageText;
    public Button? claimButton;
    public Label? claimLabel;

    /// <summary>What the button of a message does.</summary>
    public enum Action
    {
        /// <summary>Claims the gift.</summary>
        Claim,

        /// <summary>Opens the store (a message linking to it).</summary>
        Store,

        /// <summary>Opens the page or survey in the web view.</summary>
        Page,

        /// <summary>Marks the message seen.</summary>
        Seen,
    }

    private System.Action<InboxItem>? claim;
    private System.Action<InboxItem>? act;
    private Button? wired;

    /// <summary>The message shown; null when the row is empty.</summary>
    public InboxItem? Item { get; private set; }

    /// <summary>Shows <paramref name="item"/> (hides the row for null); <paramref name="onClaim"/> runs on the claim button.</summary>
    public void Show(InboxItem? item, CopyManager copy, System.Action<InboxItem> onClaim, System.Action<InboxItem>? onAct = null)
    {
        ArgumentNullException.ThrowIfNull(copy);
        Item = item;
        claim = onClaim;
        act = onAct;
        SceneObject.SetActive(item != null);
        if (item == null)
            return;
        if (titleText != null)
            titleText.Text = item.title;
        if (messageText != null)
            messageText.Text = item.gift is { hasGift: true } gift ? item.message + "\n" + GiftText(gift, copy) : item.message;
        var action = ActionOf(item);
        bool enabled = action == Action.Claim ? IsClaimable(item) : action != Action.Seen || !item.is_checked;
        if (claimButton != null)
        {
            claimButton.SceneObject.SetActive(action == Action.Claim || onAct != null);
            claimButton.Interactable = enabled;
        }
        if (claimLabel != null)
        {
            claimLabel.Text = copy.GetCopy(action switch
            {
                Action.Claim => item.is_claimed ? "STR_INBOX_CLAIMED" : "STR_INBOX_CLAIM",
                Action.Store or Action.Page => "STR_INBOX_OPEN",
                _ => item.is_checked ? "STR_INBOX_SEEN" : "STR_INBOX_OK",
            });
        }
    }

    /// <summary>What the button of <paramref name="item"/> does.</summary>
    public static Action ActionOf(InboxItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.gift is { hasGift: true })
            return Action.Claim;
        if (item.url_scheme.Contains("openStore", StringComparison.OrdinalIgnoreCase))
            return Action.Store;
        if (item.survey_url.Length > 0 || item.link_url.Length > 0)
            return Action.Page;
        return Action.Seen;
    }

    /// <summary>A message with a gift not yet claimed.</summary>
    public static bool IsClaimable(InboxItem item) => item.gift is { hasGift: true } && !item.is_claimed;

    /// <summary>What a gift gives, in the player's language ("25 gems · 1,000 coins").</summary>
    public static string GiftText(InboxGift gift, CopyManager copy)
    {
        var parts = new List<string>(3);
        if (gift.gem > 0)
            parts.Add(StringUtil.Format(copy.GetCopy("STR_INBOX_GEMS"), STag.Value, gift.gem.ToString("N0", CultureInfo.InvariantCulture)));
        if (gift.money > 0)
            parts.Add(StringUtil.Format(copy.GetCopy("STR_INBOX_MONEY"), STag.Value, StringUtil.FormatMoney(gift.money, true)));
        if (gift.timewarp > 0)
            parts.Add(StringUtil.Format(copy.GetCopy("STR_INBOX_TIMEWARP"), STag.Value, gift.timewarp.ToString(CultureInfo.InvariantCulture)));
        return string.Join(" · ", parts);
    }

    private void OnClaimClick()
    {
        if (Item == null)
            return;
        if (ActionOf(Item) == Action.Claim)
        {
            if (IsClaimable(Item))
                claim?.Invoke(Item);
        }
        else
            act?.Invoke(Item);
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wired = claimButton;
        wired?.OnClick.AddListener(OnClaimClick);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        wired?.OnClick.RemoveListener(OnClaimClick);
        base.OnDestroy();
    }
}
