using System.Collections;
using System.Numerics;
using QuarnEngine;
using QuarnEngine.UI;
using QuarnFramework.Config;
using QuarnFramework.Content;

namespace QuarnFramework.Engagement;

/// <summary>
/// The consent panel set: introduction, detail, data setting with two switches, data limited and warning pages,
/// exchanged by a horizontal slide. Its buttons and switches call the public operations below.
/// </summary>
public class GDPRPrefab : Behaviour
{
    /// <summary>Seconds of one slide, whatever the panel width.</summary>
    public const float SLIDE_DURATION = 0.25f;

    public RectTransform? PanelsRoot;
    public RectTransform? PanelIntroduction;
    public RectTransform? PanelDetail;
    public RectTransform? PanelDataSetting;
    public RectTransform? PanelDataLimited;
    public RectTransform? PanelWarningButton;
    public SceneObject? SocialOn;
    public SceneObject? SocialOff;
    public SceneObject? OthersOn;
    public SceneObject? OthersOff;
    public bool isAnimating;
    public bool analytics;
    public bool support;
    public bool advertising;
    public bool facebook;

    /// <summary>The manager whose record this set edits; set when the manager builds the panels.</summary>
    internal GDPRManager? manager;

    private GDPRManager Manager => manager ?? Quarn.GDPR;

    /// <summary>Copy ids of the data-limited page's text, for the switches the player turned off.</summary>
    public const string LIMITED_SOCIAL = "STR_GDPR_LIMITED_SOCIAL", LIMITED_OTHERS = "STR_GDPR_LIMITED_OTHERS", LIMITED_BOTH = "STR_GDPR_LIMITED_BOTH";

    private CopyManager? builtInCopy;
    private CopyManager? watchedCopy;
    private ConsentLayout? layout;
    private Vector2 laidOutFor;

    /// <summary>Opens the page <paramref name="source"/> calls for, with the stored choices; outside the
    /// affected area it opens the privacy policy instead.</summary>
    public void Show(GDPRPopupShowSource source)
    {
        isAnimating = false;
        var data = Manager.data;
        analytics = data.analyticsEnabled;
        support = data.supportEnabled;
        advertising = data.advertisingEnabled;
        facebook = data.facebookEnabled;
        UpdateSocialSwitch();
        UpdateOthersSwitch();
        HideAllPanels();
        ShowCopy();
        if (!data.affectedArea)
        {
            Application.OpenUrl(AppConfig.Instance.GetPrivacyPolicyLink());
            return;
        }
        var page = source switch
        {
            GDPRPopupShowSource.Initialize => PanelIntroduction,
            GDPRPopupShowSource.ButtonSetting => PanelDataSetting,
            GDPRPopupShowSource.ButtonWarning => PanelWarningButton,
            _ => null,
        };
        SetActive(page, true);
        SetActive(PanelsRoot, true);
        Relayout();
        layout?.ScrollToTop();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (PanelsRoot != null && PanelsRoot.SceneObject.ActiveInHierarchy && laidOutFor != new Vector2(Screen.Width, Screen.Height))
            Relayout();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        WatchCopy(null);
        base.OnDestroy();
    }

    /// <summary>Lays the pages out for the current screen now (a text that changed may need a taller card).</summary>
    private void Relayout()
    {
        var pages = PanelsRoot?.SceneObject.Find("Pages")?.GetComponent<RectTransform>();
        var scaler = SceneObject.GetComponentInParent<Canvas>()?.SceneObject.GetComponent<CanvasScaler>();
        if (pages == null || scaler == null || Screen.Width <= 0 || Screen.Height <= 0)
            return;
        layout ??= new ConsentLayout(pages, [PanelIntroduction, PanelDetail, PanelDataSetting, PanelDataLimited, PanelWarningButton]);
        laidOutFor = new Vector2(Screen.Width, Screen.Height);
        layout.Apply(laidOutFor, scaler.Enabled ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1);
    }

    public void OnAcceptPressed() => OnClosePressed();

    /// <summary>Saves the choices being edited (which starts the game) and hides the panels.</summary>
    public void OnClosePressed()
    {
        Manager.SaveGDPR(analytics, support, advertising, facebook);
        SetActive(PanelsRoot, false);
    }

    public void UI_SocialSwitchPressed(bool enabled)
    {
        facebook = enabled;
        UpdateSocialSwitch();
    }

    /// <summary>Analytics, advertising and support are given or withdrawn together here.</summary>
    public void UI_AnalyticsAdvertisingSupportSwitchPressed(bool enabled)
    {
        analytics = enabled;
        advertising = enabled;
        support = enabled;
        UpdateOthersSwitch();
    }

    public void UI_DataSettingConfirmPressed()
    {
        if (analytics && support && advertising && facebook)
            OnClosePressed();
        else
        {
            ShowLimitedText();
            ANIM_PlayAnimPanelDataSettingToPanelDataLimited();
        }
    }

    /// <summary>The copy id that names what the switches turned off limit.</summary>
    public static string LimitedCopyId(bool socialOn, bool othersOn) =>
        !socialOn && !othersOn ? LIMITED_BOTH : !socialOn ? LIMITED_SOCIAL : LIMITED_OTHERS;

    // The page names only what the player turned off, in the game's language; the panels can come up before the
    // game has loaded its copy, and then the built-in copy of the start language serves.
    private void ShowLimitedText()
    {
        var label = PanelDataLimited?.SceneObject.Find("Text")?.GetComponent<Label>();
        if (label == null)
            return;
        label.Text = CurrentCopy().GetCopy(LimitedCopyId(facebook, analytics && support && advertising));
        Relayout();
    }

    private CopyManager CurrentCopy() => AppManager.Instance.copyManager is { Count: > 0 } game ? game : BuiltInCopy();

    // Every fixed text of the pages in the game's language, written again when the game changes its language.
    private void ShowCopy()
    {
        WatchCopy(AppManager.Instance.copyManager);
        CopyCaption.ApplyAll(SceneObject, CurrentCopy());
    }

    private void WatchCopy(CopyManager? copy)
    {
        if (watchedCopy == copy)
            return;
        if (watchedCopy != null)
            watchedCopy.LanguageChanged -= OnLanguageChanged;
        watchedCopy = copy;
        if (copy != null)
            copy.LanguageChanged += OnLanguageChanged;
    }

    private void OnLanguageChanged(LangSupport language)
    {
        CopyCaption.ApplyAll(SceneObject, CurrentCopy());
        if (PanelDataLimited != null && PanelDataLimited.SceneObject.ActiveSelf)
            ShowLimitedText();
        else
            Relayout();
    }

    private CopyManager BuiltInCopy()
    {
        if (builtInCopy == null)
        {
            builtInCopy = new CopyManager();
            builtInCopy.Init();
        }
        return builtInCopy;
    }

    public void UI_HyperlinkPressed(string url) => Application.OpenUrl(url);

    public void ANIM_PlayAnimPanelIntroToPanelDetail() => Slide(PanelIntroduction, PanelDetail, false);
    public void ANIM_PlayAnimPanelDetailToPanelDataSetting() => Slide(PanelDetail, PanelDataSetting, false);
    public void ANIM_PlayAnimPanelDataSettingToPanelDataLimited() => Slide(PanelDataSetting, PanelDataLimited, false);
    public void ANIM_PlayAnimPanelDataLimitedToPanelDataSetting() => Slide(PanelDataLimited, PanelDataSetting, true);
    public void ANIM_PlayAnimPanelWarningToPanelPanelDataSetting() => Slide(PanelWarningButton, PanelDataSetting, true);

    public void UpdateSocialSwitch() => ShowSwitch(SocialOn, SocialOff, facebook);

    public void UpdateOthersSwitch() => ShowSwitch(OthersOn, OthersOff, analytics);

    /// <summary>Deactivates the five pages; the root stays as it is.</summary>
    public void HideAllPanels()
    {
        SetActive(PanelIntroduction, false);
        SetActive(PanelDetail, false);
        SetActive(PanelDataSetting, false);
        SetActive(PanelDataLimited, false);
        SetActive(PanelWarningButton, false);
    }

    private void Slide(RectTransform? from, RectTransform? to, bool moveToRight)
    {
        if (isAnimating || from == null || to == null)
            return;
        StartRoutine(MovePanels(from, to, moveToRight));
    }

    private IEnumerator MovePanels(RectTransform from, RectTransform to, bool moveToRight)
    {
        isAnimating = true;
        float moved = 0;
        HideAllPanels();
        layout?.ScrollToTop();
        SetActive(from, true);
        SetActive(to, true);
        float length = from.Rect.Width;
        var start = to.AnchoredPosition;
        to.AnchoredPosition = new(moveToRight ? start.X - length : start.X + length, start.Y);
        while (moved < length)
        {
            float step = Time.DeltaTime * length / SLIDE_DURATION;
            if (moved + step > length)
                step = length - moved;
            moved += step;
            float dx = moveToRight ? step : -step;
            from.AnchoredPosition = new(from.AnchoredPosition.X + dx, from.AnchoredPosition.Y);
            to.AnchoredPosition = new(to.AnchoredPosition.X + dx, to.AnchoredPosition.Y);
            yield return null;
        }
        SetActive(from, false);
        from.AnchoredPosition = to.AnchoredPosition;
        isAnimating = false;
    }

    // The visuals follow the choice, and so does the switch itself, so that its next click sends the opposite.
    private static void ShowSwitch(SceneObject? on, SceneObject? off, bool enabled)
    {
        on?.SetActive(enabled);
        off?.SetActive(!enabled);
        var toggle = on?.Parent?.GetComponent<Toggle>();
        toggle?.SetIsOnWithoutNotify(enabled);
    }

    private static void SetActive(RectTransform? panel, bool active)
    {
        if (panel != null)
            panel.SceneObject.SetActive(active);
    }
}
