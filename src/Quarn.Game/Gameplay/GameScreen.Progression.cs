using System.Globalization;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// The game screen's progression: the player level, the goal line with its bar (the guided start's steps for a new
/// player, then the next unlock, milestone or reset), the buy amount, the prestige reset, the gem sinks, the managers'
/// work, the money counting up and the floating "+N" over what was tapped.
/// </summary>
public partial class GameScreen
{
    /// <summary>Steps of the guided start; the tutorial events number them from 1.</summary>
    public const int GUIDE_STEPS = 4;

    /// <summary>Taps the guide's coin step asks for.</summary>
    public const int GUIDE_TAPS = 3;

    /// <summary>Seconds a notice stays on the goal line, and a tap on the reset stays armed.</summary>
    public const float NOTICE_SECONDS = 3, PRESTIGE_ARM_SECONDS = 4;

    /// <summary>Seconds a floating "+N" rises before it goes.</summary>
    public const float FLOAT_SECONDS = 0.9f;

    private static readonly string[] GuideNames = ["TUTORIAL_1_FIRST_BUY", "TUTORIAL_2_TAP_COIN", "TUTORIAL_3_FIRST_MILESTONE", "TUTORIAL_4_SECOND_BUSINESS"];

    public Label? levelText;
    public Label? goalText;
    public RectTransform? goalFill;
    public Button? buyModeButton;
    public Label? buyModeText;
    public Button? prestigeButton;
    public Label? prestigeText;
    public Button? boostButton;
    public Label? boostText;
    public Button? warpButton;
    public Label? warpText;
    public Image? vipBadge;
    public Label? vipText;

    private readonly List<(Label Label, RectTransform Rect, float Age)> floats = [];
    private double shownMoney = double.NaN;
    private int tapsThisRun;
    private float noticeLeft;
    private string notice = "";
    private float prestigeArmed;
    private string shownGoal = "";
    private float shownFill = -1;
    private int shownLevel = -1;
    private long shownPending = -1;
    private long shownBoost = long.MinValue;
    private bool shownVip;
    private bool shownArmed;

    /// <summary>The buy amount picked, kept in the record so that it stays across starts.</summary>
    public IdleEconomy.BuyMode BuyMode =>
        hub == null ? IdleEconomy.BuyMode.One : (IdleEconomy.BuyMode)Math.Clamp(hub.userData.progress.feature.buyMode, 0, 2);

    /// <summary>What the goal line shows now.</summary>
    public string GoalLine => shownGoal;

    /// <summary>True while the guided start runs.</summary>
    public bool Guiding => hub != null && hub.userData.progress.feature.tutorialStep < GUIDE_STEPS;

    /// <summary>A step of the guided start was done: its order (from 1) and name, as sent to the tracking service.</summary>
    public event Action<int, string>? TutorialStepDone;

    /// <summary>Floating "+N" texts on the screen now.</summary>
    public IReadOnlyList<string> Floats => [.. floats.Select(static f => f.Label.Text)];

    private void InitProgression()
    {
        buyModeButton?.OnClick.AddListener(OnBuyModeClick);
        prestigeButton?.OnClick.AddListener(OnPrestigeClick);
        boostButton?.OnClick.AddListener(OnBoostClick);
        warpButton?.OnClick.AddListener(OnWarpClick);
        RefreshProgressionCopy();
        AdvanceGuide();
    }

    private void ReleaseProgression()
    {
        buyModeButton?.OnClick.RemoveListener(OnBuyModeClick);
        prestigeButton?.OnClick.RemoveListener(OnPrestigeClick);
        boostButton?.OnClick.RemoveListener(OnBoostClick);
        warpButton?.OnClick.RemoveListener(OnWarpClick);
    }

    private string Copy(string id) => hub?.copy.GetCopy(id) ?? id;

    private static string Num(long n) => StringUtil.FormatMoney(n, true);

    private void RefreshProgressionCopy()
    {
        shownGoal = "";
        shownLevel = -1;
        shownPending = -1;
        shownBoost = long.MinValue;
        shownArmed = !shownArmed;
        shownVip = !(hub?.userData.progress.feature.subscribed ?? false);
        if (buyModeText != null)
            buyModeText.Text = BuyModeCaption(BuyMode);
        if (warpText != null && economy != null)
        {
            var b = economy.BalanceData;
            warpText.Text = StringUtil.Format(Copy("STR_GAME_WARP"), STag.Value, Num(b.timeWarpGems))
                .Replace("[hours]", (b.timeWarpSeconds / 3600.0).ToString("0.#", CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
    }

    private string BuyModeCaption(IdleEconomy.BuyMode mode) => mode switch
    {
        IdleEconomy.BuyMode.Ten => Copy("STR_GAME_BUY_X10"),
        IdleEconomy.BuyMode.Max => Copy("STR_GAME_BUY_MAX"),
        _ => Copy("STR_GAME_BUY_X1"),
    };

    /// <summary>The buy-amount button: one level, ten, as many as affordable, and round again.</summary>
    public void OnBuyModeClick()
    {
        if (hub == null)
            return;
        var feature = hub.userData.progress.feature;
        feature.buyMode = ((int)BuyMode + 1) % 3;
        if (buyModeText != null)
            buyModeText.Text = BuyModeCaption(BuyMode);
        foreach (var row in rows)
            row.SetMode(BuyMode);
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
    }

    /// <summary>A row bought <paramref name="levels"/> levels from <paramref name="levelBefore"/>: sound, "+N", the counts and the guide.</summary>
    public void OnRowBought(BusinessRow row, int levels, int levelBefore)
    {
        if (economy == null || hub == null || row.Building == null || levels <= 0)
            return;
        var building = row.Building;
        int after = levelBefore + levels;
        bool milestone = Balance.MilestonesReached(economy.BalanceData, after) > Balance.MilestonesReached(economy.BalanceData, levelBefore);
        SoundManager.PlaySFX(milestone ? SoundManager.SFX.Milestone : levelBefore == 0 ? SoundManager.SFX.Buy : SoundManager.SFX.Upgrade);
        double gained = Balance.Income(economy.BalanceData, building, after) - Balance.Income(economy.BalanceData, building, levelBefore);
        if (row.buyButton != null)
            FloatUp(row.buyButton.RectTransform, StringUtil.Format(Copy("STR_GAME_FLOAT_RATE"), STag.Value, StringUtil.FormatMoney(gained * economy.LastingMultiplier, true)));
        if (milestone)
        {
            var reached = economy.BalanceData.milestones.Where(m => m != null && m.level > levelBefore && m.level <= after).Max(m => m.level);
            ShowNotice(StringUtil.Format(StringUtil.Format(Copy("STR_GAME_MILESTONE_REACHED"), STag.Name, row.DisplayName), STag.Value, Num(reached)));
        }
        var tracking = hub.main.gameSupport?.trackingHandler;
        if (levelBefore == 0)
            tracking?.TrackUnlockLevel(economy.PlayerLevel, (int)Math.Min(int.MaxValue, economy.Progress.lifetimeEarning));
        AdvanceGuide();
        Refresh();
    }

    /// <summary>The reset button: the first tap says what it gives, a second within a few seconds takes it.</summary>
    public void OnPrestigeClick()
    {
        if (economy == null || hub == null)
            return;
        long pending = economy.PendingInvestors;
        if (pending <= 0)
        {
            SoundManager.PlaySFX(SoundManager.SFX.Refuse);
            ShowNotice(StringUtil.Format(Copy("STR_GAME_PRESTIGE_NOT_YET"), STag.Value, StringUtil.FormatMoney(economy.NextInvestorAt, true)));
            return;
        }
        if (prestigeArmed <= 0)
        {
            prestigeArmed = PRESTIGE_ARM_SECONDS;
            double after = Balance.PrestigeMultiplier(economy.BalanceData, economy.Progress.feature.investors + pending);
            ShowNotice(StringUtil.Format(StringUtil.Format(Copy("STR_GAME_PRESTIGE_CONFIRM"), STag.Value, Num(pending)),
                STag.Name, after.ToString("0.##", CultureInfo.InvariantCulture)), PRESTIGE_ARM_SECONDS);
            SoundManager.PlaySFX(SoundManager.SFX.OKButton);
            Refresh();
            return;
        }
        prestigeArmed = 0;
        economy.Prestige();
        shownMoney = double.NaN;
        tapsThisRun = 0;
        SoundManager.PlaySFX(SoundManager.SFX.Milestone);
        ShowNotice(StringUtil.Format(Copy("STR_GAME_PRESTIGE_DONE"), STag.Value, Num(economy.Progress.feature.investors)));
        foreach (var row in rows)
            row.RefreshCopy();
        Refresh();
    }

    /// <summary>The speed-up button: gems for a while of faster income.</summary>
    public void OnBoostClick()
    {
        if (economy == null || hub == null)
            return;
        if (!GemSinks.BuyBoost(economy, TimeManager.now))
        {
            RefuseGems(economy.BalanceData.boostGems);
            return;
        }
        hub.main.gameSupport?.trackingHandler?.TrackVirtualItem(TrackingType.VirtualCoin1, economy.BalanceData.boostGems, 1, economy.PlayerLevel, "Boost");
        SoundManager.PlaySFX(SoundManager.SFX.Claim);
        Refresh();
    }

    /// <summary>The time-warp button: gems for an hour of income at once.</summary>
    public void OnWarpClick()
    {
        if (economy == null || hub == null)
            return;
        double paid = GemSinks.BuyTimeWarp(economy);
        if (paid <= 0)
        {
            RefuseGems(economy.BalanceData.timeWarpGems);
            return;
        }
        hub.main.gameSupport?.trackingHandler?.TrackVirtualItem(TrackingType.VirtualCoin1, economy.BalanceData.timeWarpGems, 1, economy.PlayerLevel, "TimeWarp");
        SoundManager.PlaySFX(SoundManager.SFX.Claim);
        if (warpButton != null)
            FloatUp(warpButton.RectTransform, "+" + StringUtil.FormatMoney(Math.Floor(paid), true));
        Refresh();
    }

    /// <summary>A manager's button on a row was tapped: hired for money when that is enough, else for gems, else refused.</summary>
    public bool HireManager(BusinessRow row)
    {
        if (economy == null || hub == null || row.Building == null)
            return false;
        var b = row.Building;
        bool withMoney = economy.CanHireManager(b, withGems: false);
        bool withGems = !withMoney && economy.CanHireManager(b, withGems: true);
        if (!withMoney && !withGems)
        {
            SoundManager.PlaySFX(SoundManager.SFX.Refuse);
            ShowNotice(economy.Level(b.id) == 0 ? Copy("STR_GAME_MANAGER_BUY_FIRST") : Copy("STR_GAME_MANAGER_SHORT"));
            return false;
        }
        economy.HireManager(b, withGems);
        if (withGems)
            hub.main.gameSupport?.trackingHandler?.TrackVirtualItem(TrackingType.VirtualCoin1, b.managerGems, 1, economy.PlayerLevel, "Manager");
        SoundManager.PlaySFX(SoundManager.SFX.Upgrade);
        ShowNotice(StringUtil.Format(Copy("STR_GAME_MANAGER_HIRED"), STag.Name, row.DisplayName));
        Refresh();
        return true;
    }

    private void RefuseGems(int price)
    {
        SoundManager.PlaySFX(SoundManager.SFX.Refuse);
        ShowNotice(StringUtil.Format(Copy("STR_GAME_GEMS_SHORT"), STag.Value, Num(price)));
    }

    /// <summary>Shows <paramref name="text"/> on the goal line for a few seconds.</summary>
    public void ShowNotice(string text, float seconds = NOTICE_SECONDS)
    {
        notice = text;
        noticeLeft = seconds;
        shownGoal = "";
        RefreshProgression();
    }

    /// <summary>Moves the guided start on for every step already done; each step done is reported as a tutorial event.</summary>
    public void AdvanceGuide()
    {
        if (economy == null || hub == null)
            return;
        var feature = hub.userData.progress.feature;
        while (feature.tutorialStep < GUIDE_STEPS && GuideStepDone(feature.tutorialStep))
        {
            feature.tutorialStep++;
            var name = GuideNames[feature.tutorialStep - 1];
            hub.main.gameSupport?.trackingHandler?.TrackTutorial(feature.tutorialStep, name);
            TutorialStepDone?.Invoke(feature.tutorialStep, name);
            if (feature.tutorialStep == GUIDE_STEPS)
                ShowNotice(Copy("STR_GUIDE_DONE"));
        }
    }

    private bool GuideStepDone(int step)
    {
        var b = economy!.Buildings;
        return step switch
        {
            0 => b.Count == 0 || economy.Level(b[0].id) > 0,
            1 => tapsThisRun >= GUIDE_TAPS,
            2 => b.Count == 0 || economy.MilestonesReached(b[0]) > 0,
            3 => b.Count < 2 || economy.Level(b[1].id) > 0,
            _ => true,
        };
    }

    // what the goal line says, short of its text: the text is made again only when this changes (it was made in
    // every frame, a few hundred bytes of new strings each, the most an idle game allocated)
    private readonly record struct GoalKey(GoalKind Kind, int Step, BuildingData? Building, long Number);

    private enum GoalKind
    {
        None,
        Guide,
        Unlock,
        Buy,
        PrestigeWorthIt,
        Milestone,
        Prestige,
    }

    private GoalKey madeGoalKey;
    private string madeGoal = "";

    // the goal line: a notice, the guide's step, or the next thing worth reaching, with how far along it is
    private (string Text, float Fill) Goal()
    {
        var (key, fill) = GoalNow();
        // an emptied line (the language changed, a notice ended) is made again as well
        if (key != madeGoalKey || shownGoal.Length == 0 || madeGoal.Length == 0)
        {
            madeGoal = GoalText(key);
            madeGoalKey = key;
        }
        return (madeGoal, fill);
    }

    private (GoalKey Key, float Fill) GoalNow()
    {
        var e = economy!;
        var feature = e.Progress.feature;
        var b = e.Buildings;
        if (feature.tutorialStep < GUIDE_STEPS && b.Count > 0)
        {
            int step = feature.tutorialStep;
            return step switch
            {
                0 => (new(GoalKind.Guide, step, b[0], 0), Fraction(e.Progress.currentMoney, e.CostOf(b[0]))),
                1 => (new(GoalKind.Guide, step, null, 0), tapsThisRun / (float)GUIDE_TAPS),
                2 => (new(GoalKind.Guide, step, b[0], e.NextMilestone(b[0])?.level ?? 0), Fraction(e.Level(b[0].id), e.NextMilestone(b[0])?.level ?? 1)),
                _ => (new(GoalKind.Guide, step, b.Count > 1 ? b[1] : b[0], 0),
                    b.Count > 1 && e.IsUnlocked(b[1]) ? Fraction(e.Progress.currentMoney, e.CostOf(b[1])) : Fraction(e.PlayerLevel, b.Count > 1 ? b[1].unlockLevel : 1)),
            };
        }
        // the next business to unlock (the lists are walked by index: an enumerator of the list's interface is an object)
        for (int i = 0; i < b.Count; i++)
        {
            var building = b[i];
            if (!e.IsUnlocked(building))
                return (new(GoalKind.Unlock, 0, building, building.unlockLevel), Fraction(e.PlayerLevel, building.unlockLevel));
            if (e.Level(building.id) == 0)
                return (new(GoalKind.Buy, 0, building, 0), Fraction(e.Progress.currentMoney, e.CostOf(building)));
        }
        // the owned business nearest its next milestone
        BuildingData? nearest = null;
        double nearestCost = double.PositiveInfinity;
        for (int i = 0; i < b.Count; i++)
        {
            var building = b[i];
            var next = e.NextMilestone(building);
            if (next == null)
                continue;
            double cost = e.CostOf(building, next.level - e.Level(building.id));
            if (cost < nearestCost)
                (nearest, nearestCost) = (building, cost);
        }
        if (e.PendingInvestors > 0 && (nearest == null || nearestCost > e.Progress.currentMoney + e.Progress.moneyPerSec * 600))
            return (new(GoalKind.PrestigeWorthIt, 0, null, e.PendingInvestors), 1);
        if (nearest != null)
        {
            var next = e.NextMilestone(nearest)!;
            return (new(GoalKind.Milestone, 0, nearest, next.level), Fraction(e.Level(nearest.id), next.level));
        }
        return (new(GoalKind.Prestige, 0, null, e.PendingInvestors), Fraction(e.Progress.lifetimeEarning, e.NextInvestorAt));
    }

    private string GoalText(GoalKey key)
    {
        switch (key.Kind)
        {
            case GoalKind.Guide:
                string step = StringUtil.Format(Copy("STR_GUIDE_STEP"), STag.Value, (key.Step + 1).ToString(CultureInfo.InvariantCulture) + "/" + GUIDE_STEPS.ToString(CultureInfo.InvariantCulture));
                return key.Step switch
                {
                    0 => step + StringUtil.Format(Copy("STR_GUIDE_1"), STag.Name, NameOf(key.Building!)),
                    1 => step + Copy("STR_GUIDE_2"),
                    2 => step + StringUtil.Format(StringUtil.Format(Copy("STR_GUIDE_3"), STag.Name, NameOf(key.Building!)), STag.Value, Num(key.Number)),
                    _ => step + StringUtil.Format(Copy("STR_GUIDE_4"), STag.Name, NameOf(key.Building!)),
                };
            case GoalKind.Unlock:
                return StringUtil.Format(StringUtil.Format(Copy("STR_GOAL_UNLOCK"), STag.Name, NameOf(key.Building!)), STag.Value, Num(key.Number));
            case GoalKind.Buy:
                return StringUtil.Format(Copy("STR_GOAL_BUY"), STag.Name, NameOf(key.Building!));
            case GoalKind.Milestone:
                return StringUtil.Format(StringUtil.Format(Copy("STR_GOAL_MILESTONE"), STag.Name, NameOf(key.Building!)), STag.Value, Num(key.Number));
            default:
                return StringUtil.Format(Copy("STR_GOAL_PRESTIGE"), STag.Value, Num(key.Number));
        }
    }

    private static float Fraction(double have, double need) => need <= 0 ? 1 : (float)Math.Clamp(have / need, 0, 1);

    private string NameOf(BuildingData b)
    {
        var id = "STR_BUILDING_" + b.id.ToString(CultureInfo.InvariantCulture);
        var text = Copy(id);
        return text == id ? b.name : text;
    }

    private void UpdateProgression(float dt, bool managersBought)
    {
        if (economy == null || hub == null)
            return;
        // a manager's level can reach the guide's milestone; the service bar counts the levels towards the daily event
        if (managersBought)
            AdvanceGuide();
        if (noticeLeft > 0)
        {
            noticeLeft -= dt;
            if (noticeLeft <= 0)
                shownGoal = "";
        }
        if (prestigeArmed > 0)
            prestigeArmed = Math.Max(0, prestigeArmed - dt);
        AdvanceFloats(dt);
    }

    // money on screen counts up to what is held over a few frames; spending shows at once
    private double CountedMoney(double held)
    {
        if (double.IsNaN(shownMoney) || held < shownMoney || !double.IsFinite(held))
            shownMoney = held;
        else
            shownMoney += (held - shownMoney) * Math.Min(1, Time.DeltaTime * 10);
        if (held - shownMoney < 0.5)
            shownMoney = held;
        return shownMoney;
    }

    /// <summary>Money the counter shows now (it counts up to the money held).</summary>
    public double ShownMoney => double.IsNaN(shownMoney) ? 0 : shownMoney;

    private void RefreshProgression()
    {
        if (economy == null || hub == null)
            return;
        var feature = economy.Progress.feature;
        int level = economy.PlayerLevel;
        if (level != shownLevel && levelText != null)
        {
            shownLevel = level;
            levelText.Text = StringUtil.Format(Copy("STR_GAME_LEVEL"), STag.Value, Num(level));
        }
        var (text, fill) = noticeLeft > 0 ? (notice, 1f) : Goal();
        if (text != shownGoal && goalText != null)
        {
            shownGoal = text;
            goalText.Text = text;
        }
        shownGoal = text;
        if (Math.Abs(fill - shownFill) > 0.002f && goalFill != null)
        {
            shownFill = fill;
            goalFill.AnchorMax = new Vector2(fill, 1);
        }
        long pending = economy.PendingInvestors;
        bool armed = prestigeArmed > 0;
        if ((pending != shownPending || armed != shownArmed) && prestigeText != null)
        {
            shownPending = pending;
            shownArmed = armed;
            long owned = feature.investors;
            prestigeText.Text = armed ? Copy("STR_GAME_PRESTIGE_AGAIN")
                : pending > 0 ? StringUtil.Format(Copy("STR_GAME_PRESTIGE"), STag.Value, Num(pending))
                : owned > 0 ? StringUtil.Format(Copy("STR_GAME_INVESTORS"), STag.Value, Num(owned))
                : Copy("STR_GAME_PRESTIGE_NONE");
        }
        long boost = GemSinks.BoostRemaining(feature, TimeManager.now);
        if (boost != shownBoost && boostText != null)
        {
            shownBoost = boost;
            boostText.Text = boost > 0
                ? "x" + economy.BalanceData.boostMultiplier.ToString("0.#", CultureInfo.InvariantCulture) + "  " + TimeUtil.TimeToString(boost)
                : StringUtil.Format(StringUtil.Format(Copy("STR_GAME_BOOST"), STag.Value, Num(economy.BalanceData.boostGems)),
                    STag.Name, economy.BalanceData.boostMultiplier.ToString("0.#", CultureInfo.InvariantCulture))
                    .Replace("[mins]", (economy.BalanceData.boostSeconds / 60).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        }
        if (feature.subscribed != shownVip)
        {
            shownVip = feature.subscribed;
            vipBadge?.SceneObject.SetActive(shownVip);
            if (vipText != null)
                vipText.Text = StringUtil.Format(Copy("STR_GAME_VIP_BADGE"), STag.Value, economy.BalanceData.vipMultiplier.ToString("0.#", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A "+N" that rises from the middle of <paramref name="over"/> and fades.</summary>
    public void FloatUp(RectTransform over, string text)
    {
        ArgumentNullException.ThrowIfNull(over);
        var rect = new SceneObject("Float", over.SceneObject).AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(220, 30);
        rect.AnchoredPosition = Vector2.Zero;
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 20;
        label.Style = TextStyle.Bold;
        label.Alignment = Alignment.MiddleCenter;
        label.Color = new Color(1f, 0.71f, 0.15f);
        label.RaycastTarget = false;
        label.Wrap = false;
        floats.Add((label, rect, 0));
    }

    private void AdvanceFloats(float dt)
    {
        for (int i = floats.Count - 1; i >= 0; i--)
        {
            var (label, rect, age) = floats[i];
            age += dt;
            if (age >= FLOAT_SECONDS || rect.SceneObject.IsDestroyed)
            {
                if (!rect.SceneObject.IsDestroyed)
                    SceneObject.Destroy(rect.SceneObject);
                floats.RemoveAt(i);
                continue;
            }
            rect.AnchoredPosition = new Vector2(0, 10 + 50 * age / FLOAT_SECONDS);
            label.Alpha = 1 - age / FLOAT_SECONDS;
            floats[i] = (label, rect, age);
        }
    }
}
