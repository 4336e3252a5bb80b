using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Content;

namespace Game;

/// <summary>
/// The sample game's screen, shown once the game is ready: the money ticking by the rate in real time, the rate,
/// the gems, a coin to tap, the businesses to buy and upgrade, and the income multiplier. Everything it changes is
/// in the player record, saved by the game's own saves. Money earned while the game was closed or in the
/// background is paid on return, up to the economy's cap, and shown in a "welcome back" popup. The progression
/// around it (the goal line, the guided start, buy amounts, prestige, gem sinks, feedback) is in the other part.
/// </summary>
public partial class GameScreen : GameUI
{
    /// <summary>Template of the screen and of one business row, in the HUD bundle.</summary>
    public const string TEMPLATE = "GameScreen", ROW_TEMPLATE = "BusinessRow";

    /// <summary>Height of a business row and the gap below it, in canvas units.</summary>
    public const float ROW_HEIGHT = 104, ROW_GAP = 8;

    /// <summary>An absence shorter than this is paid without the popup.</summary>
    public const long WELCOME_BACK_MIN_SECONDS = 60;

    public RichLabel? moneyText;
    public Label? rateText;
    public Label? gemsText;
    public Button? coinButton;
    public RectTransform? listContent;
    public Button? multiplierButton;
    public Label? multiplierText;
    public Button? settingsButton;

    /// <summary>The bar of services: store, inbox, leaderboards, daily event, and more.</summary>
    public ServiceBar? serviceBar;

    private readonly List<BusinessRow> rows = [];
    private readonly MoneyText money = new();
    private readonly MoneyText rate = new();
    private ServiceLocator? hub;
    private IdleEconomy? economy;
    private int shownGems = int.MinValue;
    private long shownBuffSeconds = long.MinValue;
    private bool paused;
    private long pausedAtDevice;
    private SettingsPopup? settingsPopup;

    /// <summary>The rules over the player record; null before <see cref="Init"/>.</summary>
    public IdleEconomy? Economy => economy;

    /// <summary>The rows, in table order.</summary>
    public IReadOnlyList<BusinessRow> Rows => rows;

    /// <summary>Money paid by the last welcome back, 0 before any.</summary>
    public double LastWelcomeBack { get; private set; }

    /// <summary>Builds the screen from its template in the HUD layer and shows it; none, with a log line, without the template.</summary>
    public static GameScreen? Open(ServiceLocator hub)
    {
        ArgumentNullException.ThrowIfNull(hub);
        var screen = hub.UI.CreateUIComponent<GameScreen>(TEMPLATE, TEMPLATE, UIManager.UIType.HUD);
        if (screen == null)
            return null;
        var table = hub.asset.GetDB(DBType.Building);
        BuildingData[] buildings = [];
        if (table != null && hub.DB != null)
        {
            try
            {
                buildings = hub.DB.ParseDB<BuildingData>(table);
            }
            catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException)
            {
                Log.Error($"the business table cannot be read ({e.Message}); the game screen shows no businesses");
            }
        }
        screen.Init(hub, buildings, ReadBalance(hub));
        screen.Show();
        return screen;
    }

    // the "Balance" text of bundle "db"; the default balance (with a log line) when it is missing or unreadable
    private static BalanceData ReadBalance(ServiceLocator hub)
    {
        var text = hub.asset.GetDB(DBType.Balance);
        if (text == null)
        {
            Log.Warning("the content has no balance; the game uses its default milestones");
            return BalanceData.Default;
        }
        if (QuarnEngine.Serialization.RecordJson.TryFromJson<BalanceData>(text.Text, out var balance, out var error) && balance != null)
            return balance;
        Log.Error($"the balance cannot be read ({error}); the game uses its default milestones");
        return BalanceData.Default;
    }

    /// <summary>Takes the hub and the business table, gives a new player the starting grant, pays a return and shows it all.</summary>
    public void Init(ServiceLocator hub, IReadOnlyList<BuildingData> buildings, BalanceData? balance = null)
    {
        this.hub = hub ?? throw new ArgumentNullException(nameof(hub));
        var progress = hub.userData.progress;
        economy = new IdleEconomy(progress, buildings, balance);
        bool firstRun = economy.GiveStartingGrant();
        BuildRows(buildings);
        var layout = SceneObject.GetOrAddComponent<GameScreenLayout>();
        foreach (var row in rows)
            layout.AddRow(row);
        coinButton?.OnClick.AddListener(OnCoinClick);
        multiplierButton?.OnClick.AddListener(OnMultiplierClick);
        settingsButton?.OnClick.AddListener(OnSettingsClick);
        hub.copy.LanguageChanged += OnLanguageChanged;
        StringUtil.UseNumbersOf(hub.copy.CurrentLanguage);
        serviceBar?.Init(hub, this);
        InitProgression();
        if (!firstRun && progress.saveTime > 0)
            WelcomeBack(TimeManager.now - progress.saveTime);
        progress.saveTime = TimeManager.now;
        Refresh();
    }

    /// <summary>
    /// Pays what <paramref name="awaySeconds"/> away earned (up to the cap) into the record at once, so that nothing
    /// is lost if the game closes again, and opens the popup that says so when the absence was long enough.
    /// </summary>
    public double WelcomeBack(long awaySeconds)
    {
        if (economy == null || hub == null)
            return 0;
        double earned = economy.Add(economy.OfflineEarnings(awaySeconds));
        if (earned <= 0)
            return 0;
        LastWelcomeBack = earned;
        if (awaySeconds < WELCOME_BACK_MIN_SECONDS)
            return earned;
        var copy = hub.copy;
        var text = StringUtil.Format(copy.GetCopy("STR_GAME_WELCOME_DESC"), STag.Value, StringUtil.FormatMoney(Math.Floor(earned), true));
        text = StringUtil.Format(text, STag.Name, TimeUtil.TimeToString(Math.Min(awaySeconds, economy.OfflineCap)));
        var popup = hub.UI.ShowGeneralPopup();
        popup?.Setup(copy.GetCopy("STR_GAME_WELCOME_TITLE"), text, copy.GetCopy("STR_GAME_COLLECT"), hub.asset.GetSprite(SpriteType.Popup, "IconCoin"), null);
        Refresh();
        return earned;
    }

    /// <summary>The coin: a tap earns a little.</summary>
    public void OnCoinClick()
    {
        if (economy == null || hub == null)
            return;
        double earned = economy.Tap();
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        if (coinButton != null)
            FloatUp(coinButton.RectTransform, "+" + StringUtil.FormatMoney(Math.Floor(earned), true));
        tapsThisRun++;
        AdvanceGuide();
        Refresh();
    }

    /// <summary>The multiplier button: the ad-multiplier popup.</summary>
    public void OnMultiplierClick() => hub?.UI.ShowAdMultiplierPopup();

    /// <summary>The settings button: the settings popup.</summary>
    public void OnSettingsClick() => OpenSettings();

    /// <summary>Opens the settings popup; none without its template.</summary>
    public SettingsPopup? OpenSettings() => hub == null ? null : SettingsPopup.Open(hub, ref settingsPopup);

    /// <summary>The player record was replaced in place (a restored save): the rate and every row follow it.</summary>
    public void ReloadRecord()
    {
        economy?.Recompute();
        shownMoney = double.NaN;
        foreach (var row in rows)
            row.RefreshCopy();
        Refresh();
    }

    // a new language: the texts made from copy are written again at once
    private void OnLanguageChanged(QuarnFramework.Content.LangSupport language)
    {
        if (hub == null)
            return;
        StringUtil.UseNumbersOf(language);
        shownGems = int.MinValue;
        if (rateText != null)
            rateText.Text = StringUtil.Format(hub.copy.GetCopy("STR_GAME_PER_SECOND"), STag.Value, rate.Text);
        shownBuffSeconds = long.MinValue;
        foreach (var row in rows)
            row.RefreshCopy();
        RefreshProgressionCopy();
        Refresh();
    }

    /// <summary>Passing income multiplier in force: doubled while the ad multiplier runs, times the gem speed-up's while it runs.</summary>
    public double Multiplier =>
        (hub != null && hub.buff.buffProgress.isAdMultiplierActive ? IdleEconomy.AD_MULTIPLIER : 1) *
        (economy != null ? GemSinks.BoostMultiplier(economy, TimeManager.now) : 1);

    /// <inheritdoc />
    protected override void Update()
    {
        if (economy == null || hub == null || paused)
            return;
        var progress = hub.userData.progress;
        // the managers buy on the game's clock inside the step, so a long frame plays as the short ones would
        bool managersBought = economy.Advance(Time.DeltaTime, Multiplier) > 0;
        UpdateProgression(Time.DeltaTime, managersBought);
        // every save carries the moment it was made: the next start pays the time away from it
        progress.saveTime = TimeManager.now;
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnPause(bool isPause)
    {
        if (hub == null)
            return;
        // the time away is measured on the device's clock: the game clock only moves on with the frames
        if (isPause)
        {
            paused = true;
            pausedAtDevice = hub.time.GetDeviceTime();
            hub.userData.progress.saveTime = TimeManager.now;
        }
        else if (paused)
        {
            paused = false;
            WelcomeBack(hub.time.GetDeviceTime() - pausedAtDevice);
        }
    }

    /// <summary>Brings the texts and rows up to the record, touching a label only when what it shows changed.</summary>
    public void Refresh()
    {
        if (hub == null)
            return;
        var progress = hub.userData.progress;
        if (money.Set(CountedMoney(progress.currentMoney)) && moneyText != null)
            moneyText.Text = money.Text;
        if (rate.Set(progress.moneyPerSec * Multiplier) && rateText != null)
            rateText.Text = StringUtil.Format(hub.copy.GetCopy("STR_GAME_PER_SECOND"), STag.Value, rate.Text);
        if (progress.currentGems != shownGems && gemsText != null)
        {
            shownGems = progress.currentGems;
            gemsText.Text = StringUtil.FormatMoney(shownGems, true);
        }
        var buff = hub.buff.buffProgress;
        long buffSeconds = buff.isAdMultiplierActive ? buff.adMultiplierTimer.remaining : -1;
        if (buffSeconds != shownBuffSeconds && multiplierText != null)
        {
            shownBuffSeconds = buffSeconds;
            multiplierText.Text = buffSeconds < 0 ? hub.copy.GetCopy("STR_GAME_MULTIPLIER") : "x2  " + TimeUtil.TimeToString(buffSeconds);
        }
        foreach (var row in rows)
            row.Refresh();
        RefreshProgression();
    }

    private void BuildRows(IReadOnlyList<BuildingData> buildings)
    {
        if (listContent == null || hub == null || economy == null)
            return;
        for (int i = 0; i < buildings.Count; i++)
        {
            var row = hub.asset.GetClonePrefab<BusinessRow>(ROW_TEMPLATE, listContent, ROW_TEMPLATE + buildings[i].id.ToString(CultureInfo.InvariantCulture), AssetPrefabType.HUD);
            if (row == null)
            {
                Log.Error($"UI template '{ROW_TEMPLATE}' is missing; the game screen shows no businesses");
                return;
            }
            var rt = row.RectTransform;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            rt.AnchoredPosition = new Vector2(0, -i * (ROW_HEIGHT + ROW_GAP));
            rt.SizeDelta = new Vector2(0, ROW_HEIGHT);
            row.Init(buildings[i], economy, hub.copy, OnRowBought, HireManager);
            rows.Add(row);
        }
        listContent.SizeDelta = new Vector2(listContent.SizeDelta.X, buildings.Count * (ROW_HEIGHT + ROW_GAP));
        foreach (var row in rows)
            row.SetMode(BuyMode);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        coinButton?.OnClick.RemoveListener(OnCoinClick);
        multiplierButton?.OnClick.RemoveListener(OnMultiplierClick);
        settingsButton?.OnClick.RemoveListener(OnSettingsClick);
        ReleaseProgression();
        if (hub != null)
            hub.copy.LanguageChanged -= OnLanguageChanged;
        base.OnDestroy();
    }
}
