using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Monetization;

namespace Game;

/// <summary>
/// The store: the currency pack, the ad removal and the subscription of the store configuration, each with its
/// price, bought through the store flow (<see cref="IAPHandler.PurchaseIAP"/>, which opens the store's purchase
/// sheet). What a purchase grants arrives through the flow's grant; the popup follows the record and says so.
/// </summary>
public class ShopPopup : ServicePopup
{
    public Button? packButton;
    public Label? packName;
    public Label? packPrice;
    public Button? noAdsButton;
    public Label? noAdsPrice;
    public Button? subButton;
    public Label? subPrice;

    private Button?[] wired = [];
    private int shownGems = int.MinValue;
    private bool shownAdsRemoved;
    private bool shownSubscribed;
    private bool buying;
    private int failuresSeen;

    /// <inheritdoc />
    protected override void OnOpened()
    {
        buying = false;
        Remember();
        Refresh();
        if (Support?.iapHandler is not { initialized: true })
            SetStatusCopy("STR_SHOP_UNAVAILABLE");
    }

    /// <summary>Buys <paramref name="type"/>: offline the device's no-internet alert, else the store's purchase sheet.</summary>
    public void Buy(IAPType type)
    {
        var iap = Support?.iapHandler;
        if (iap == null || hub == null)
            return;
        if (iap.IsProcessingIAP())
        {
            SetStatusCopy("STR_SHOP_BUSY");
            return;
        }
        if (Item(type) == null || !iap.iapInitialized)
        {
            SetStatusCopy("STR_SHOP_UNAVAILABLE");
            return;
        }
        if (!hub.main.internetAvailable)
        {
            SetStatusCopy("STR_SVC_OFFLINE");
            iap.PurchaseIAP(type);
            return;
        }
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        Remember();
        buying = true;
        failuresSeen = iap.Failures;
        SetStatusCopy("STR_SHOP_BUYING");
        iap.PurchaseIAP(type);
    }

    /// <summary>Brings prices and buttons up to the store's items and the record.</summary>
    public void Refresh()
    {
        if (hub == null)
            return;
        var record = hub.userData;
        var feature = record.progress.feature;
        var pack = Item(IAPType.IAPType1);
        if (packName != null)
        {
            int amount = pack?.config == null ? 0 : IAPHandler.Amount(pack.config.amount, pack.config.extraPercentage);
            packName.Text = StringUtil.Format(Copy("STR_SHOP_PACK"), STag.Value, amount.ToString("N0", CultureInfo.InvariantCulture));
        }
        Show(packButton, packPrice, pack, false, "");
        Show(noAdsButton, noAdsPrice, Item(IAPType.IAPType2), record.adsRemoved, Copy("STR_SHOP_OWNED"));
        Show(subButton, subPrice, Item(IAPType.IAPType3), feature.subscribed, Copy("STR_SHOP_ACTIVE"));
        // names and descriptions are the store's, as its purchase sheet shows them; the pack's name is the amount it grants
        Describe(packButton, IAPType.IAPType1, withName: false);
        Describe(noAdsButton, IAPType.IAPType2, withName: true);
        Describe(subButton, IAPType.IAPType3, withName: true);
    }

    /// <summary>The store's product behind <paramref name="type"/> now (its sale id while on sale); none before the store answered.</summary>
    public StoreProduct? StoreProductOf(IAPType type)
    {
        var item = Item(type);
        var products = Support?.iapHandler?.storeProducts;
        if (item?.config == null || products == null)
            return null;
        string id = item.GetCurrentId();
        return Array.Find(products, p => p.DefinitionId == id);
    }

    // Until the store has answered, the row keeps the copy's own words.
    private void Describe(Button? button, IAPType type, bool withName)
    {
        var row = button?.SceneObject.Parent;
        var product = StoreProductOf(type);
        if (row == null || product == null)
            return;
        if (withName && row.Find("Name")?.GetComponent<Label>() is { } name)
            name.Text = product.Metadata.LocalizedTitle;
        if (row.Find("Desc")?.GetComponent<Label>() is { } desc)
            desc.Text = product.Metadata.LocalizedDescription;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (hub == null)
            return;
        var record = hub.userData;
        var progress = record.progress;
        if (buying && Support?.iapHandler is { } iap && iap.Failures != failuresSeen)
        {
            // the store or its check said no: the player hears why, and the price button stays there to try again
            buying = false;
            SetStatus(iap.LastFailure == PurchaseFailureReason.UserCancelled ? "" : Copy(FailureCopy(iap.LastFailure)));
            return;
        }
        if (progress.currentGems == shownGems && record.adsRemoved == shownAdsRemoved && progress.feature.subscribed == shownSubscribed)
        {
            // the sheet was closed without buying: the store is free again and nothing changed
            if (buying && Support?.iapHandler?.IsProcessingIAP() == false && Support.iapHandler.pendingTransactions.Count == 0)
            {
                buying = false;
                SetStatus("");
            }
            return;
        }
        if (buying)
            SetStatusCopy("STR_SHOP_THANKS");
        buying = false;
        Remember();
        Refresh();
    }

    private static string FailureCopy(PurchaseFailureReason reason) => reason switch
    {
        PurchaseFailureReason.SignatureInvalid => "STR_SHOP_UNVERIFIED",
        PurchaseFailureReason.ExistingPurchasePending => "STR_SHOP_BUSY",
        _ => "STR_SHOP_FAILED",
    };

    private void Remember()
    {
        if (hub == null)
            return;
        shownGems = hub.userData.progress.currentGems;
        shownAdsRemoved = hub.userData.adsRemoved;
        shownSubscribed = hub.userData.progress.feature.subscribed;
    }

    private static void Show(Button? button, Label? price, IAPDataItem? item, bool owned, string ownedText)
    {
        if (price != null)
            price.Text = owned ? ownedText : item?.GetCurrentPrice() ?? "-";
        if (button != null)
            button.Interactable = item != null && !owned;
    }

    private IAPDataItem? Item(IAPType type)
    {
        var items = Support?.iapHandler?.iapItems;
        return items != null && (int)type < items.Length ? items[(int)type] : null;
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        wired = [packButton, noAdsButton, subButton];
        packButton?.OnClick.AddListener(BuyPack);
        noAdsButton?.OnClick.AddListener(BuyNoAds);
        subButton?.OnClick.AddListener(BuySubscription);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (wired.Length == 3)
        {
            wired[0]?.OnClick.RemoveListener(BuyPack);
            wired[1]?.OnClick.RemoveListener(BuyNoAds);
            wired[2]?.OnClick.RemoveListener(BuySubscription);
        }
        base.OnDestroy();
    }

    private void BuyPack() => Buy(IAPType.IAPType1);

    private void BuyNoAds() => Buy(IAPType.IAPType2);

    private void BuySubscription() => Buy(IAPType.IAPType3);
}
