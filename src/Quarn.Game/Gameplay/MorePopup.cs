using QuarnEngine.UI;
using QuarnFramework.Native;
using QuarnFramework.Online;

namespace Game;

/// <summary>
/// The rest of the services: a promo-code field whose reward the backend sends to the inbox, sharing the game,
/// and the support desk's questions and answers and conversation (through the tracking handler, with the
/// game's metadata).
/// </summary>
public class MorePopup : ServicePopup
{
    public InputField? promoInput;
    public Button? redeemButton;
    public Button? shareButton;
    public Button? faqButton;
    public Button? contactButton;

    private OnlineHandler? online;
    private ShareHandler? share;
    private Button?[] wired = [];
    private bool redeeming;

    /// <summary>What the player typed, trimmed.</summary>
    public string Code => (promoInput?.Text ?? "").Trim();

    /// <inheritdoc />
    protected override void OnOpened()
    {
        if (online == null && Support?.onlineHandler is { } handler)
        {
            online = handler;
            online.PromoCodeClaimed += OnClaimed;
        }
        if (share == null && Support?.shareHandler is { } sharing)
        {
            share = sharing;
            share.ShareFinished += OnShared;
        }
        redeeming = false;
    }

    /// <summary>Sends the typed code; an empty field, no connection or a claim under way is said on the status line.</summary>
    public void Redeem()
    {
        if (online == null || hub == null)
            return;
        if (redeeming)
        {
            SetStatusCopy("STR_SVC_LOADING");
            return;
        }
        var code = Code;
        if (code.Length == 0)
        {
            SetStatusCopy("STR_PROMO_EMPTY");
            return;
        }
        if (!CheckOnline())
            return;
        if (string.IsNullOrEmpty(hub.userData.referralData.userId))
        {
            // the backend knows the player by the id it gave at start; without it no code can be claimed yet
            SetStatusCopy("STR_PROMO_NOT_READY");
            online.ServerGetReferralLink();
            return;
        }
        redeeming = true;
        SetStatusCopy("STR_SVC_LOADING");
        online.ServerClaimPromoCode(code);
    }

    /// <summary>The copy id of the message for a promo-code answer.</summary>
    public static string MessageOf(bool success, int code)
    {
        if (!success)
            return "STR_SVC_FAILED";
        return (ClaimPromoCodeResponseCode)code switch
        {
            ClaimPromoCodeResponseCode.Success => "STR_PROMO_OK",
            ClaimPromoCodeResponseCode.AlreadyClaimed => "STR_PROMO_USED",
            ClaimPromoCodeResponseCode.ReachedLimit => "STR_PROMO_EXPIRED",
            ClaimPromoCodeResponseCode.InvalidPromoCode => "STR_PROMO_INVALID",
            ClaimPromoCodeResponseCode.PromoCodeEmpty => "STR_PROMO_EMPTY",
            ClaimPromoCodeResponseCode.UserIdEmpty => "STR_PROMO_NOT_READY",
            _ => "STR_SVC_FAILED",
        };
    }

    /// <summary>Shares the game through the device.</summary>
    public void ShareGame()
    {
        if (share == null)
            return;
        if (share.IsProcessingShare())
        {
            SetStatusCopy("STR_SHARE_BUSY");
            return;
        }
        SetStatusCopy("STR_SHARE_SHARING");
        share.ShareTo(ShareType.LinkOnly, Copy("STR_SHARE_TITLE"), Copy("STR_SHARE_GAME"), "");
    }

    /// <summary>The support desk's questions and answers.</summary>
    public void ShowFaq() => Support?.trackingHandler?.ShowFAQs();

    /// <summary>A conversation with support.</summary>
    public void ShowContact() => Support?.trackingHandler?.ShowConversations();

    private void OnClaimed(bool success, int code)
    {
        redeeming = false;
        if (!SceneObject.ActiveSelf)
            return;
        SetStatusCopy(MessageOf(success, code));
        if (success && code == (int)ClaimPromoCodeResponseCode.Success)
        {
            promoInput?.SetTextWithoutNotify("");
            // the reward is an inbox gift: the badge shows it once the inbox has it
            if (Inbox is { IsInitialized: true } inbox)
                inbox.SyncInbox();
        }
    }

    private void OnShared(bool success)
    {
        if (SceneObject.ActiveSelf)
            SetStatusCopy(success ? "STR_SHARE_DONE" : "STR_SHARE_FAILED");
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wired = [redeemButton, shareButton, faqButton, contactButton];
        redeemButton?.OnClick.AddListener(Redeem);
        shareButton?.OnClick.AddListener(ShareGame);
        faqButton?.OnClick.AddListener(ShowFaq);
        contactButton?.OnClick.AddListener(ShowContact);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (wired.Length == 4)
        {
            wired[0]?.OnClick.RemoveListener(Redeem);
            wired[1]?.OnClick.RemoveListener(ShareGame);
            wired[2]?.OnClick.RemoveListener(ShowFaq);
            wired[3]?.OnClick.RemoveListener(ShowContact);
        }
        if (online != null)
            online.PromoCodeClaimed -= OnClaimed;
        if (share != null)
            share.ShareFinished -= OnShared;
        base.OnDestroy();
    }
}
