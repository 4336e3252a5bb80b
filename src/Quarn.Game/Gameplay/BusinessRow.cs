using System.Globalization;
using QuarnEngine.UI;
using QuarnFramework.Content;

namespace Game;

/// <summary>One business on the game screen: its name, level and income, and the button that buys its next level.</summary>
public class BusinessRow : UiBehaviour
{
    public Label? nameText;
    public Label? infoText;
    public Button? buyButton;
    public Label? buyCaption;
    public Label? costText;

    private IdleEconomy? economy;
    private CopyManager? copy;
    private Action<BuildingData>? bought;
    private int shownLevel = -1;
    private int shownState = -1;

    /// <summary>The business shown.</summary>
    public BuildingData? Building { get; private set; }

    /// <summary>Shows <paramref name="building"/>; <paramref name="onBought"/> runs after a level was bought.</summary>
    public void Init(BuildingData building, IdleEconomy economy, CopyManager copy, Action<BuildingData> onBought)
    {
        Building = building ?? throw new ArgumentNullException(nameof(building));
        this.economy = economy ?? throw new ArgumentNullException(nameof(economy));
        this.copy = copy ?? throw new ArgumentNullException(nameof(copy));
        bought = onBought;
        WriteName();
        buyButton?.OnClick.AddListener(OnBuyClick);
        Refresh();
    }

    /// <summary>Writes every text again, in the copy's current language.</summary>
    public void RefreshCopy()
    {
        WriteName();
        shownLevel = -1;
        shownState = -1;
        Refresh();
    }

    private void WriteName()
    {
        if (nameText == null || Building == null || copy == null)
            return;
        var id = "STR_BUILDING_" + Building.id.ToString(CultureInfo.InvariantCulture);
        var text = copy.GetCopy(id);
        nameText.Text = text == id ? Building.name : text;
    }

    /// <summary>The buy button: the next level when it is unlocked and affordable.</summary>
    public void OnBuyClick()
    {
        if (Building == null || economy == null || !economy.Buy(Building))
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        Refresh();
        bought?.Invoke(Building);
    }

    /// <summary>Brings the texts and the button up to the record; touches the labels only when something shown changed.</summary>
    public void Refresh()
    {
        if (Building == null || economy == null || copy == null)
            return;
        int level = economy.Level(Building.id);
        int state = !economy.IsUnlocked(Building) ? 0 : economy.CanBuy(Building) ? 2 : 1;
        if (level == shownLevel && state == shownState)
            return;
        bool levelChanged = level != shownLevel;
        shownLevel = level;
        shownState = state;
        if (levelChanged && infoText != null)
        {
            infoText.Text = level == 0
                ? StringUtil.Format(copy.GetCopy("STR_GAME_EARNS"), STag.Value, StringUtil.FormatMoney(Building.baseIncome, true))
                : StringUtil.Format(StringUtil.Format(copy.GetCopy("STR_GAME_LEVEL_INCOME"), STag.Value, level.ToString(CultureInfo.InvariantCulture)),
                    STag.Name, StringUtil.FormatMoney(Building.baseIncome * level, true));
        }
        if (buyCaption != null)
        {
            buyCaption.Text = state == 0
                ? StringUtil.Format(copy.GetCopy("STR_GAME_UNLOCKS_AT"), STag.Value, Building.unlockLevel.ToString(CultureInfo.InvariantCulture))
                : copy.GetCopy(level == 0 ? "STR_GAME_BUY" : "STR_GAME_UPGRADE");
        }
        if (costText != null)
            costText.Text = state == 0 ? "" : StringUtil.FormatMoney(Math.Ceiling(economy.CostOf(Building)), true);
        if (buyButton != null)
            buyButton.Interactable = state == 2;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        buyButton?.OnClick.RemoveListener(OnBuyClick);
        base.OnDestroy();
    }
}
