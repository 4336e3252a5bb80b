/*
 * Declares Behaviour components for templates to bind to and registers them with ComponentRegistry
 * under their plain class names. Register belongs before the loading of a template that names one
 * of them, so that the name can be resolved. After that the objects are passive: their fields hold
 * what the template assigned, and the handlers of UIPanel and GDPRPrefab only record that they
 * were called. A test can then read the fields and records to see whether a template's references
 * and click handlers landed on the right members.
 */
using QuarnEngine;
using QuarnEngine.Content;
using QuarnEngine.UI;

namespace QuarnContentBuilder.Tests;

// The system's components that the shipped templates name, with the members the system reads from them. The
// system registers its own under these names; these check that every reference of the templates lands.

public class UIPanel : Behaviour
{
    public Cover? cover;
    public RectTransform? bodyRect;
    public int closeClicks;

    /// <summary>
    /// Counts rather than sets a flag, so a handler bound twice shows up as 2 after one click.
    /// </summary>
    public void OnCloseClick() => closeClicks++;
}

/// <summary>
/// Register does not name this base; GeneralPopup and AdMultiplierPopup inherit cover and bodyRect
/// from it and are registered themselves.
/// </summary>
public class UIPopup : Behaviour
{
    public Cover? cover;
    public RectTransform? bodyRect;
}

public sealed class Cover : Behaviour;

public sealed class GeneralPopup : UIPopup
{
    public Button? okButton;
    public Image? popupImage;
    public RichLabel? titleLabel;
    public RichLabel? descLabel;
    public RichLabel? okButtonLabel;
}

public sealed class AdMultiplierPopup : UIPopup
{
    public RichLabel? timerText;
    public Button? watchButton;
    public Button? closeButton;
}

public sealed class SplashScreen : Behaviour
{
    /// <summary>
    /// These fields are private and carry TemplateField, unlike the public unmarked fields of the
    /// other components here. An empty array, 0 or null left in them after loading means the
    /// template set nothing.
    /// </summary>
    [TemplateField]
    private CanvasGroup[] SplashScreenObject = [];
    [TemplateField]
    private float SplashScreenDuration = 0;
    [TemplateField]
    private float FadeDuration = 0;
    /// <summary>
    /// Within this class the name Cover means this RectTransform field and hides the Cover
    /// component type declared above.
    /// </summary>
    [TemplateField]
    private RectTransform? Cover = null;

    /// <summary>
    /// Gives tests a way to read the private fields in one tuple; it reads them anew at each
    /// access, so it reflects what the template has set by then.
    /// </summary>
    public (CanvasGroup[] Pages, float Duration, float Fade, RectTransform? Cover) Settings => (SplashScreenObject, SplashScreenDuration, FadeDuration, Cover);
}

public sealed class LoadingPanel : Behaviour
{
    public CanvasGroup? canvasGroup;
    public SceneObject? downloadTextContainer;
    public RichLabel? progressText;
    public Slider? progressBar;
}

public sealed class Main : Behaviour
{
    public Canvas? mainCanvas;
    public RectTransform? contentContainer;
    public RectTransform? startupContainer;
    public SplashScreen? splashScreen;
    public LoadingPanel? loadingPanel;
    public GeneralPopup? noInternetPopup;
}

public sealed class GDPRPrefab : Behaviour
{
    public RectTransform? PanelsRoot, PanelIntroduction, PanelDetail, PanelDataSetting, PanelDataLimited, PanelWarningButton;
    public SceneObject? SocialOn, SocialOff, OthersOn, OthersOff;
    /// <summary>
    /// Entries stand in call order. A handler without a parameter adds its bare name; one with a
    /// parameter adds a space and the value, so UI_SocialSwitchPressed(true) adds
    /// "UI_SocialSwitchPressed True", with the capital that .NET gives a formatted bool.
    /// </summary>
    public readonly List<string> Calls = [];

    public void OnAcceptPressed() => Calls.Add(nameof(OnAcceptPressed));
    public void OnClosePressed() => Calls.Add(nameof(OnClosePressed));
    public void UI_SocialSwitchPressed(bool enabled) => Calls.Add($"{nameof(UI_SocialSwitchPressed)} {enabled}");
    public void UI_AnalyticsAdvertisingSupportSwitchPressed(bool enabled) => Calls.Add($"{nameof(UI_AnalyticsAdvertisingSupportSwitchPressed)} {enabled}");
    public void UI_DataSettingConfirmPressed() => Calls.Add(nameof(UI_DataSettingConfirmPressed));
    public void UI_HyperlinkPressed(string url) => Calls.Add($"{nameof(UI_HyperlinkPressed)} {url}");
    public void ANIM_PlayAnimPanelIntroToPanelDetail() => Calls.Add(nameof(ANIM_PlayAnimPanelIntroToPanelDetail));
    public void ANIM_PlayAnimPanelDetailToPanelDataSetting() => Calls.Add(nameof(ANIM_PlayAnimPanelDetailToPanelDataSetting));
    public void ANIM_PlayAnimPanelDataSettingToPanelDataLimited() => Calls.Add(nameof(ANIM_PlayAnimPanelDataSettingToPanelDataLimited));
    public void ANIM_PlayAnimPanelDataLimitedToPanelDataSetting() => Calls.Add(nameof(ANIM_PlayAnimPanelDataLimitedToPanelDataSetting));
    public void ANIM_PlayAnimPanelWarningToPanelPanelDataSetting() => Calls.Add(nameof(ANIM_PlayAnimPanelWarningToPanelPanelDataSetting));
}

public sealed class CopyCaption : Behaviour
{
    public string copyId = "";

    /// <summary>The text the system writes the copy into: its own label, or its "Label" child's.</summary>
    public TextGraphic? Target => GetComponent<TextGraphic>() ?? SceneObject.Find("Label")?.GetComponent<TextGraphic>();
}

public sealed class WebView : Behaviour
{
    public Button? closeButton;
    public Label? titleLabel;
    public RectTransform? pageRect;
}

internal static class SystemStandIns
{
    /// <summary>
    /// The names come from nameof, so renaming a class here also changes the name it is registered
    /// under, and a template that still uses the old name would no longer find it.
    /// </summary>
    public static void Register()
    {
        ComponentRegistry.Register<UIPanel>(nameof(UIPanel));
        ComponentRegistry.Register<Cover>(nameof(Cover));
        ComponentRegistry.Register<GeneralPopup>(nameof(GeneralPopup));
        ComponentRegistry.Register<AdMultiplierPopup>(nameof(AdMultiplierPopup));
        ComponentRegistry.Register<SplashScreen>(nameof(SplashScreen));
        ComponentRegistry.Register<LoadingPanel>(nameof(LoadingPanel));
        ComponentRegistry.Register<Main>(nameof(Main));
        ComponentRegistry.Register<GDPRPrefab>(nameof(GDPRPrefab));
        ComponentRegistry.Register<WebView>(nameof(WebView));
        ComponentRegistry.Register<CopyCaption>(nameof(CopyCaption));
    }
}
