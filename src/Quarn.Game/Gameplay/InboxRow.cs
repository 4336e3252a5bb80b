using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Content;
using QuarnFramework.Online;

namespace Game;

/// <summary>One message of the inbox popup: its title and text, what its gift gives, and the claim button.</summary>
public class InboxRow : UiBehaviour
{
    public Label? titleText;
    public Label? messageText;
    public Button? claimButton;
    public Label? claimLabel;

    private Action<InboxItem>? claim;
    private Button? wired;

    /// <summary>The message shown; null when the row is empty.</summary>
    public InboxItem? Item { get; private set; }

    /// <summary>Shows <paramref name="item"/> (hides the row for null); <paramref name="onClaim"/> runs on the claim button.</summary>
    public void Show(InboxItem? item, CopyManager copy, Action<InboxItem> onClaim)
    {
        ArgumentNullException.ThrowIfNull(copy);
        Item = item;
        claim = onClaim;
        SceneObject.SetActive(item != null);
        if (item == null)
            return;
        if (titleText != null)
            titleText.Text = item.title;
        if (messageText != null)
            messageText.Text = item.gift is { hasGift: true } gift ? item.message + "\n" + GiftText(gift, copy) : item.message;
        bool claimable = IsClaimable(item);
        if (claimButton != null)
        {
            claimButton.SceneObject.SetActive(item.gift is { hasGift: true });
            claimButton.Interactable = claimable;
        }
        if (claimLabel != null)
            claimLabel.Text = copy.GetCopy(item.is_claimed ? "STR_INBOX_CLAIMED" : "STR_INBOX_CLAIM");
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
        if (Item != null && IsClaimable(Item))
            claim?.Invoke(Item);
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
