using QuarnEngine;
using QuarnEngine.UI;

namespace Game;

/// <summary>
/// The game's screen layers: four full-screen roots under the scene's content container (HUD, panels, popups,
/// and the cover layer drawn above them), UI components cloned from the asset catalog into them, the invisible
/// block cover that swallows input while anything animates, and on every open or close of a panel or popup the
/// UI queue, the open or close sound and the trigger queue's <see cref="TriggerLock.OnUI"/> lock.
/// </summary>
public partial class UIManager
{
    /// <summary>The asset catalog the components are cloned from.</summary>
    public readonly AssetManager assetManager;

    /// <summary>The trigger queue held while a panel or popup is shown.</summary>
    public readonly TriggerQueue triggerQueue;

    /// <summary>The service hub (copy texts, buff manager).</summary>
    public readonly ServiceLocator serviceLocator;

    /// <summary>The scene's main canvas.</summary>
    public readonly Canvas mainCanvas;

    /// <summary>The main canvas's scaler; panels read its reference resolution.</summary>
    public readonly CanvasScaler canvasScaler;

    /// <summary>The scene's content container, parent of the layer roots.</summary>
    public readonly RectTransform root;

    /// <summary>True when at least one managed panel or popup is active; see <see cref="AutoShowCover"/>.</summary>
    public bool CoverShown;

    /// <summary>The open panels and popups, and the back button.</summary>
    public readonly UIQueue queue;

    /// <summary>Layer of the popups.</summary>
    public readonly RectTransform popupRoot;

    /// <summary>Layer of the panels.</summary>
    public readonly RectTransform panelRoot;

    /// <summary>Top layer: the block cover.</summary>
    public readonly RectTransform coverRoot;

    /// <summary>Bottom layer: the head-up display.</summary>
    public readonly RectTransform hudRoot;

    /// <summary>Panels made by <see cref="CreateUIComponent{T}"/>, in creation order.</summary>
    public readonly List<UIPanel> panels;

    /// <summary>Popups made by <see cref="CreateUIComponent{T}"/>, in creation order.</summary>
    public readonly List<UIPopup> popups;

    /// <summary>The general popup.</summary>
    public GeneralPopup? generalPopup;

    /// <summary>The no-internet popup of the scene (not in <see cref="popups"/>: it never holds the trigger queue).</summary>
    public readonly GeneralPopup internetPopup;

    /// <summary>The ad-multiplier popup, made on first use.</summary>
    public AdMultiplierPopup? adMultiplierPopup;

    private const string GeneralPopupTemplate = "GeneralPopup";
    private const string GeneralPopupName = "General Popup";
    private const string CoverTemplate = "Cover";
    private const string BlockCoverName = "Block Cover";

    private Cover? block;
    // animations under way; the block cover stays up until the last one has ended
    private int blockRequests;

    /// <summary>
    /// Builds the layers under the scene root's content container and takes over the scene's no-internet popup.
    /// The general popup and the block cover are cloned now when the catalog has their templates, else when first
    /// needed: at this point of the start the bundles are usually not loaded yet.
    /// </summary>
    public UIManager(ServiceLocator serviceLocator, AssetManager assetManager, TriggerQueue triggerQueue)
    {
        GameComponents.Register();
        panels = [];
        popups = [];
        this.serviceLocator = serviceLocator ?? throw new ArgumentNullException(nameof(serviceLocator));
        this.assetManager = assetManager ?? throw new ArgumentNullException(nameof(assetManager));
        this.triggerQueue = triggerQueue ?? throw new ArgumentNullException(nameof(triggerQueue));

        var main = serviceLocator.main;
        mainCanvas = main.mainCanvas ?? throw new InvalidOperationException("the scene root has no main canvas; set Main.mainCanvas in the scene");
        canvasScaler = mainCanvas.GetComponent<CanvasScaler>() ?? throw new InvalidOperationException($"the main canvas '{mainCanvas.Name}' has no canvas scaler; add one");
        root = main.contentContainer ?? throw new InvalidOperationException("the scene root has no content container; set Main.contentContainer in the scene");

        queue = new UIQueue(this);
        hudRoot = CreateRect("HUD Header Root", root);
        panelRoot = CreateRect("Panel Root", root);
        popupRoot = CreateRect("Popup Root", root);
        coverRoot = CreateRect("Cover Root", root);

        generalPopup = TryCreate<GeneralPopup>(GeneralPopupTemplate, GeneralPopupName, UIType.Popup, quiet: true);
        internetPopup = main.noInternetPopup ?? throw new InvalidOperationException("the scene root has no no-internet popup; set Main.noInternetPopup in the scene");
        internetPopup.Init(this);
        block = TryCreateBlock(quiet: true);

        main.NoInternetPopup = retry => ShowNoInternetPopup(retry);
    }

    /// <summary>The invisible cover over everything while a panel or popup animates; made on first need.</summary>
    public Cover? Block => block ??= TryCreateBlock(quiet: true);

    /// <summary>A full-screen rectangle named <paramref name="Name"/> under <paramref name="Parent"/>.</summary>
    public static RectTransform CreateRect(string Name, Transform Parent)
    {
        ArgumentNullException.ThrowIfNull(Parent);
        var rect = new SceneObject(Name, Parent.SceneObject).AddComponent<RectTransform>();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = System.Numerics.Vector2.One;
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Clones the template <paramref name="AssetName"/> of the layer's kind into the layer of <paramref name="Type"/>,
    /// named <paramref name="Name"/>, and returns its <typeparamref name="T"/>, hidden. Panels and popups are set up
    /// and listed, and drawn above their siblings. None, with a log line, when the template or the component is missing.
    /// </summary>
    public T? CreateUIComponent<T>(string AssetName, string Name, UIType Type) where T : Component =>
        TryCreate<T>(AssetName, Name, Type, quiet: false);

    /// <summary>Opens the popup in <paramref name="t"/>, first cloning it from the template named after its class when there is none.</summary>
    public void InitiateAndShowPopup<T>(ref T? t, bool isSetAsLastSibling) where T : UIPopup
    {
        if (t == null || !t.IsAttached)
            t = CreateUIComponent<T>(typeof(T).Name, typeof(T).Name, UIType.Popup);
        if (t == null)
            return;
        if (isSetAsLastSibling)
            SetPopupAsLastSibling(t);
        t.ShowAnimate(null);
    }

    /// <summary>Draws <paramref name="popup"/> above the other popups.</summary>
    public void SetPopupAsLastSibling(UIPopup popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.SetAsLastSibling();
    }

    /// <summary>
    /// Raises (true) or lowers (false) the block cover; panels and popups raise it as an animation starts and lower
    /// it as it ends. With animations overlapping, it stays up until the last has ended.
    /// </summary>
    public void ShowBlockCover(bool val)
    {
        blockRequests = val ? blockRequests + 1 : Math.Max(0, blockRequests - 1);
        Block?.SceneObject.SetActive(blockRequests > 0);
    }

    /// <summary>Recomputes <see cref="CoverShown"/> from the active flags of the managed panels and popups, and sets the <see cref="TriggerLock.OnUI"/> lock to it.</summary>
    public void AutoShowCover()
    {
        CoverShown = false;
        foreach (var panel in panels)
        {
            if (panel.IsAttached && panel.SceneObject.ActiveSelf)
                CoverShown = true;
        }
        foreach (var popup in popups)
        {
            if (popup.IsAttached && popup.SceneObject.ActiveSelf)
                CoverShown = true;
        }
        triggerQueue.SetLockStatus(TriggerLock.OnUI, CoverShown);
    }

    /// <summary>A popup opened or closed: the UI queue, the open or close sound, the cover state and lock.</summary>
    public void NotifyPopupStateChange(UIPopup current, bool IsShow)
    {
        queue.ProcessQueue(current, IsShow);
        SoundManager.PlaySFX(IsShow ? SoundManager.SFX.PopupOpen : SoundManager.SFX.PopupClose);
        AutoShowCover();
    }

    /// <summary>A panel opened or closed: the UI queue, the open sound (a panel closes silently), the cover state and lock.</summary>
    public void NotifyPanelStateChange(UIPanel current, bool IsShow)
    {
        queue.ProcessQueue(current, IsShow);
        if (IsShow)
            SoundManager.PlaySFX(SoundManager.SFX.PopupOpen);
        AutoShowCover();
    }

    /// <summary>What the back button reaches with nothing open: nothing, as the game has no quit popup.</summary>
    public void ShowQuitPopup()
    {
    }

    /// <summary>Opens the general popup above the other popups; fill it with <see cref="GeneralPopup.Setup(string, string, string, Action?)"/>.</summary>
    public GeneralPopup? ShowGeneralPopup()
    {
        if (generalPopup == null || !generalPopup.IsAttached)
            generalPopup = CreateUIComponent<GeneralPopup>(GeneralPopupTemplate, GeneralPopupName, UIType.Popup);
        InitiateAndShowPopup(ref generalPopup, true);
        return generalPopup;
    }

    /// <summary>Fills the no-internet popup with its localized texts and <paramref name="onClick"/> as OK, and opens it.</summary>
    public GeneralPopup ShowNoInternetPopup(Action? onClick)
    {
        var copy = serviceLocator.copy;
        internetPopup.Setup(copy.GetCopy("STR_INET_DC_TITLE"), copy.GetCopy("STR_INET_DC_DESC"), copy.GetCopy("STR_BUTTON_OK"), onClick);
        internetPopup.ShowAnimate(null);
        return internetPopup;
    }

    /// <summary>Opens the ad-multiplier popup (cloned on first use) with the hub's buff manager and the buff's timer.</summary>
    public AdMultiplierPopup? ShowAdMultiplierPopup()
    {
        InitiateAndShowPopup(ref adMultiplierPopup, false);
        if (adMultiplierPopup == null)
            return null;
        adMultiplierPopup.SetBuffManager(serviceLocator.buff);
        adMultiplierPopup.SetGameSupport(serviceLocator.main.gameSupport);
        adMultiplierPopup.SetPopup();
        return adMultiplierPopup;
    }

    private Cover? TryCreateBlock(bool quiet)
    {
        var cover = TryCreate<Cover>(CoverTemplate, BlockCoverName, UIType.Cover, quiet);
        if (cover != null)
            cover.Background.Color = new Color(1, 1, 1, 0);
        return cover;
    }

    private T? TryCreate<T>(string assetName, string name, UIType type, bool quiet) where T : Component
    {
        var (parent, kind) = LayerOf(type);
        var component = GetPrefab<T>(assetName, name, parent, kind, quiet);
        if (component == null)
            return null;
        switch (type)
        {
            case UIType.Panel when component is UIPanel panel:
                panel.Init(this);
                panels.Add(panel);
                panel.SceneObject.SetAsLastSibling();
                break;
            case UIType.Popup when component is UIPopup popup:
                popup.Init(this);
                popups.Add(popup);
                popup.SceneObject.SetAsLastSibling();
                break;
        }
        return component;
    }

    private T? GetPrefab<T>(string assetName, string name, Transform parent, AssetPrefabType kind, bool quiet) where T : Component
    {
        var clone = assetManager.GetClonePrefab(assetName, parent, name, kind);
        if (clone == null)
        {
            // before the bundles are loaded a missing template is expected; once its bundle is there it is a fault
            if (!quiet || assetManager.Bundles.IsAssetLoaded(assetManager.PrefabBundleOf(kind)))
                Log.Error($"UI template '{assetName}' is not in the asset catalog (bundle '{assetManager.PrefabBundleOf(kind)}'); '{name}' is not made");
            return null;
        }
        var component = clone.GetComponent<T>();
        clone.SetActive(false);
        if (component != null)
            return component;
        Log.Error($"UI template '{assetName}' has no {typeof(T).Name} on its root; '{name}' is not made");
        SceneObject.Destroy(clone);
        return null;
    }

    private (Transform Parent, AssetPrefabType Kind) LayerOf(UIType type) => type switch
    {
        UIType.HUD => (hudRoot, AssetPrefabType.HUD),
        UIType.Panel => (panelRoot, AssetPrefabType.Panel),
        UIType.Popup => (popupRoot, AssetPrefabType.Popup),
        UIType.Cover => (coverRoot, AssetPrefabType.UI),
        _ => (root, AssetPrefabType.UI),
    };
}
