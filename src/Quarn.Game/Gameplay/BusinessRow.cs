using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// One business on the game screen: its name, level and income, the way to its next milestone, its manager, and
/// the button that buys its next level (or ten, or as many as affordable).
/// </summary>
public class BusinessRow : UiBehaviour
{
    public Label? nameText;
    public Label? infoText;
    public Button? buyButton;
    public Label? buyCaption;
    public Label? costText;
    public Label? milestoneText;
    public Button? managerButton;
    public Label? managerText;

    private IdleEconomy? economy;
    private CopyManager? copy;
    private Action<BusinessRow, int, int>? bought;
    private Func<BusinessRow, bool>? hire;
    private IdleEconomy.BuyMode mode;
    private int shownLevel = -1;
    private int shownState = -1;
    private int shownCount = -1;
    private int shownManager = -1;
    private double shownCost = -1;

    /// <summary>The business shown.</summary>
    public BuildingData? Building { get; private set; }

    /// <summary>The business's name in the player's language.</summary>
    public string DisplayName { get; private set; } = "";

    /// <summary>Levels the buy button takes now.</summary>
    public int Count => Building == null || economy == null ? 1 : economy.CountFor(Building, mode);

    /// <summary>
    /// Shows <paramref name="building"/>; <paramref name="onBought"/> runs after levels were bought (with the count and
    /// the level before), <paramref name="onHire"/> when the manager's button is tapped (none: hired here directly).
    /// </summary>
    public void Init(BuildingData building, IdleEconomy economy, CopyManager copy, Action<BusinessRow, int, int>? onBought, Func<BusinessRow, bool>? onHire = null)
    {
        Building = building ?? throw new ArgumentNullException(nameof(building));
        this.economy = economy ?? throw new ArgumentNullException(nameof(economy));
        this.copy = copy ?? throw new ArgumentNullException(nameof(copy));
        bought = onBought;
        hire = onHire;
        WriteName();
        buyButton?.OnClick.AddListener(OnBuyClick);
        managerButton?.OnClick.AddListener(OnManagerClick);
        Refresh();
    }

    /// <summary>Takes <paramref name="buyMode"/> for the buy button.</summary>
    public void SetMode(IdleEconomy.BuyMode buyMode)
    {
        mode = buyMode;
        shownCount = -1;
        Refresh();
    }

    /// <summary>Writes every text again, in the copy's current language.</summary>
    public void RefreshCopy()
    {
        WriteName();
        shownLevel = -1;
        shownState = -1;
        shownCount = -1;
        shownManager = -1;
        Refresh();
    }

    private void WriteName()
    {
        if (Building == null || copy == null)
            return;
        var id = "STR_BUILDING_" + Building.id.ToString(CultureInfo.InvariantCulture);
        var text = copy.GetCopy(id);
        DisplayName = text == id ? Building.name : text;
        if (nameText != null)
            nameText.Text = DisplayName;
    }

    private string Copy(string id) => copy?.GetCopy(id) ?? id;

    /// <summary>The buy button: the levels of the buy amount when the business is unlocked and they are affordable.</summary>
    public void OnBuyClick()
    {
        if (Building == null || economy == null)
            return;
        int before = economy.Level(Building.id);
        int levels = economy.Buy(Building, Count);
        if (levels <= 0)
            return;
        Refresh();
        if (bought != null)
            bought(this, levels, before);
        else
            SoundManager.PlaySFX(SoundManager.SFX.Buy);
    }

    /// <summary>The manager's button: hires the business's manager.</summary>
    public void OnManagerClick()
    {
        if (Building == null || economy == null)
            return;
        if (hire != null)
            hire(this);
        else if (!economy.HireManager(Building, withGems: !economy.CanHireManager(Building, withGems: false)))
            SoundManager.PlaySFX(SoundManager.SFX.Refuse);
        shownManager = -1;
        Refresh();
    }

    /// <summary>Brings the texts and the buttons up to the record; touches the labels only when something shown changed.</summary>
    public void Refresh()
    {
        if (Building == null || economy == null || copy == null)
            return;
        int level = economy.Level(Building.id);
        int count = Count;
        int state = !economy.IsUnlocked(Building) ? 0 : economy.CanBuy(Building, count) ? 2 : 1;
        int manager = economy.HasManager(Building) ? 2 : level > 0 ? 1 : 0;
        double cost = state == 0 ? 0 : Math.Ceiling(economy.CostOf(Building, count));
        bool costChanged = cost != shownCost || count != shownCount;
        if (level == shownLevel && state == shownState && !costChanged && manager == shownManager)
            return;
        bool levelChanged = level != shownLevel;
        shownLevel = level;
        shownState = state;
        shownCount = count;
        shownCost = cost;
        if (levelChanged && infoText != null)
        {
            infoText.Text = level == 0
                ? StringUtil.Format(Copy("STR_GAME_EARNS"), STag.Value, StringUtil.FormatMoney(economy.IncomeOfNextLevel(Building), true))
                : StringUtil.Format(StringUtil.Format(Copy("STR_GAME_LEVEL_INCOME"), STag.Value, StringUtil.FormatMoney(level, true)),
                    STag.Name, StringUtil.FormatMoney(economy.IncomeOf(Building), true));
        }
        if (levelChanged && milestoneText != null)
        {
            var next = economy.NextMilestone(Building);
            milestoneText.Text = next == null ? Copy("STR_GAME_MILESTONE_ALL")
                : StringUtil.Format(StringUtil.Format(Copy("STR_GAME_MILESTONE_NEXT"), STag.Value, StringUtil.FormatMoney(next.level, true)),
                    STag.Name, next.multiplier.ToString("0.#", CultureInfo.InvariantCulture));
        }
        if (buyCaption != null)
        {
            string caption = Copy(level == 0 ? "STR_GAME_BUY" : "STR_GAME_UPGRADE");
            buyCaption.Text = state == 0
                ? StringUtil.Format(Copy("STR_GAME_UNLOCKS_AT"), STag.Value, StringUtil.FormatMoney(Building.unlockLevel, true))
                : count > 1 ? caption + " x" + StringUtil.FormatMoney(count, true) : caption;
        }
        if (costText != null)
            costText.Text = state == 0 ? "" : StringUtil.FormatMoney(cost, true);
        if (buyButton != null)
            buyButton.Interactable = state == 2;
        if (manager != shownManager)
        {
            shownManager = manager;
            managerButton?.SceneObject.SetActive(manager > 0);
            if (managerButton != null)
                managerButton.Interactable = manager == 1;
            if (managerText != null)
                managerText.Text = manager == 2 ? Copy("STR_GAME_MANAGER_ON") : ManagerPrice();
        }
    }

    // the manager's price: money when it can be had for money, else gems
    private string ManagerPrice()
    {
        var b = Building!;
        string price = b.managerCost > 0
            ? StringUtil.FormatMoney(b.managerCost, true)
            : StringUtil.Format(Copy("STR_GAME_GEMS"), STag.Value, StringUtil.FormatMoney(b.managerGems, true));
        if (b.managerCost > 0 && b.managerGems > 0)
            price += " / " + StringUtil.Format(Copy("STR_GAME_GEMS"), STag.Value, StringUtil.FormatMoney(b.managerGems, true));
        return StringUtil.Format(Copy("STR_GAME_MANAGER"), STag.Value, price);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        buyButton?.OnClick.RemoveListener(OnBuyClick);
        managerButton?.OnClick.RemoveListener(OnManagerClick);
        base.OnDestroy();
    }
}
