using System.Numerics;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnFramework.Debug;

/// <summary>
/// The developer menu, built in code on its own overlay canvas: a panel that slides in from the right edge with
/// tabs ("HOME" first, the others created on first use) holding buttons, sliders, dropdowns, inputs with a button
/// and inspectors refreshed every frame; beside it three text overlays drawn on the GUI pass (version with frame
/// time, frame rate and memory; the event system; the device). Nothing exists and nothing is drawn before
/// <see cref="Init"/>. Main thread only.
/// </summary>
public partial class DebugManager : Singleton<DebugManager>
{
    public Canvas? canvas;
    public RectTransform? container;
    public RectTransform? debugPanelRt;
    public RectTransform? showButtonRt;
    public RectTransform? rootRt;
    public Label? tabText;
    public FontAsset? font;
    public Vector2 itemSize;
    public Vector2 itemSizeDoubleHeight;
    public float padding;
    public int fontSize;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    public Color nearTransparentWhiteColor;
    public Dictionary<string, ContainerInfo> containerInfos = [];
    public List<DebugInspector> inspectors = [];
    public Vector2 hidePos;
    public Vector2 showPos;
    public string homeTabName = "HOME";
    public float panelWidth;
    public int currentTab;
    public bool isShow;
    public bool showDebug;
    public bool showDeviceInfo;
    public bool showEventSystem;
    public string versionStr = "";
    public string deviceInfoStr = "";
    public float deltaTime;
    public Rect fpsRect;
    public Rect eventSystemRect;
    public Rect deviceInfoRect;
    public GuiStyle fpsStyle = new();
    public GuiStyle eventSystemStyle = new();
    public GuiStyle deviceInfoStyle = new();

    // Tabs in creation order: the map alone does not promise an order.
    private readonly List<string> tabOrder = [];
    private bool showButtonDragged;

    /// <summary>True once <see cref="Init"/> has built the menu.</summary>
    public bool IsBuilt => canvas is { IsAttached: true };

    /// <summary>Builds the menu on a canvas of its own and leaves the panel hidden with its "Show" button visible.</summary>
    public void Init()
    {
        if (canvas is { IsAttached: true })
            SceneObject.Destroy(canvas.SceneObject);
        font = Fonts.Default;
        padding = 15;
        fontSize = 14;
        itemSize = new Vector2(180, 40);
        itemSizeDoubleHeight = new Vector2(180, 80);
        highlightedColor = new Color(0.882f, 0.882f, 0.882f, 1);
        pressedColor = new Color(0.698f, 0.698f, 0.698f, 1);
        disabledColor = new Color(0.521f, 0.521f, 0.521f, 1);
        nearTransparentWhiteColor = new Color(1, 1, 1, 0.25f);
        currentTab = 0;
        isShow = false;
        showDebug = true;
        showDeviceInfo = false;
        showEventSystem = false;
        deltaTime = 0;
        homeTabName = "HOME";
        containerInfos = [];
        inspectors = [];
        tabOrder.Clear();
        overlay.Reset();

        deviceInfoStr = DescribeDevice();
        fpsRect = new Rect(0, 5, Screen.Width, 50);
        fpsStyle = new GuiStyle { Alignment = Alignment.MiddleLeft, FontSize = 20, TextColor = Color.White };
        eventSystemRect = new Rect(0, Screen.Height * 0.1f, Screen.Width, 200);
        eventSystemStyle = new GuiStyle { Alignment = Alignment.UpperLeft, FontSize = 14, TextColor = Color.White };
        deviceInfoRect = new Rect(0, Screen.Height - 150, Screen.Width, 100);
        deviceInfoStyle = new GuiStyle { Alignment = Alignment.MiddleLeft, FontSize = 16, TextColor = Color.White };

        canvas = UiKit.Canvas("DebugCanvas", 100, LogConsole.ToolDesignSize);

        // the panel is a right-hand column of the screen's height; hidden, it lies its own width past the edge
        debugPanelRt = UiKit.Area(canvas.SceneObject, "DebugManager", new Vector2(1, 0), new Vector2(1, 1));
        debugPanelRt.Pivot = new Vector2(1, 0.5f);
        debugPanelRt.AnchoredPosition = new Vector2(250, 0);
        debugPanelRt.SizeDelta = new Vector2(250, 0);

        rootRt = UiKit.Area(debugPanelRt.SceneObject, "Root", new Vector2(1, 0), new Vector2(1, 1));
        rootRt.Pivot = new Vector2(1, 0.5f);
        rootRt.SizeDelta = new Vector2(250, 0);
        UiKit.Paint(rootRt, new Color(0, 0, 0, 0.2f));

        showButtonRt = CornerButton(debugPanelRt, "Show", new Vector2(0.5f, 0.5f), new Vector2(-170, 0), OnShowButtonClick);
        var drag = showButtonRt.SceneObject.AddComponent<EventTrigger>();
        drag.Add(EventTriggerType.PointerDown, _ => showButtonDragged = false);
        drag.Add(EventTriggerType.Drag, OnShowButtonDrag);
        CornerButton(rootRt, "Home", new Vector2(0, 1), Vector2.Zero, GoToHome);
        CornerButton(rootRt, "X", new Vector2(1, 1), Vector2.Zero, () => Show(false));
        CornerButton(rootRt, "<", new Vector2(0, 0), Vector2.Zero, () => SwitchTab(false));
        CornerButton(rootRt, ">", new Vector2(1, 0), Vector2.Zero, () => SwitchTab(true));

        var tabName = UiKit.Place(UiKit.Child(rootRt.SceneObject, "TabName"), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, itemSize);
        tabText = AddLabel(UiKit.Fill(tabName.SceneObject, "Text"), homeTabName, Alignment.MiddleCenter, Color.White);

        container = CreateScrollView(rootRt, "ScrollView");

        panelWidth = debugPanelRt.Size.X;
        hidePos = new Vector2(panelWidth, 0);
        showPos = Vector2.Zero;

        var home = CreateContainer(container, homeTabName, itemSize);
        containerInfos[homeTabName] = new ContainerInfo { index = 0, root = home };
        tabOrder.Add(homeTabName);
        Show(false);
    }

    /// <summary>Sets the version shown by the frame-rate overlay.</summary>
    public void SetVersion(string version) => versionStr = version ?? "";

    /// <summary>The per-frame step: refreshes the inspectors while the panel is active and smooths the frame time.</summary>
    public void Update()
    {
        if (debugPanelRt is { IsAttached: true } panel && panel.SceneObject.ActiveInHierarchy)
        {
            foreach (var inspector in inspectors)
                Refresh(inspector);
        }
        deltaTime += (Time.DeltaTime - deltaTime) * 0.1f;
    }

    /// <summary>Gives every tab its scroll height and shows "HOME"; run once the last control is added.</summary>
    public void FinishInitialize()
    {
        if (container == null)
            return;
        foreach (var name in tabOrder)
        {
            var info = containerInfos[name];
            float height = 0;
            foreach (var item in info.items)
                height += item.Size.Y + padding;
            info.size = new Vector2(container.SizeDelta.X, height);
        }
        currentTab = 0;
        RefreshTab();
    }

    /// <summary>Hides or shows the whole menu and its overlays.</summary>
    public void ToggleDebug()
    {
        showDebug = !showDebug;
        if (canvas is { IsAttached: true })
            canvas.SceneObject.SetActive(!canvas.SceneObject.ActiveSelf);
    }

    /// <summary>Switches the event-system overlay.</summary>
    public void ToggleEventSystem() => showEventSystem = !showEventSystem;

    /// <summary>Switches the device overlay.</summary>
    public void ToggleDeviceInfo() => showDeviceInfo = !showDeviceInfo;

    /// <summary>Slides the panel in (true) or out; the "Show" button is visible only while it is out.</summary>
    public void Show(bool val)
    {
        if (debugPanelRt == null || rootRt == null || showButtonRt == null)
            return;
        isShow = val;
        debugPanelRt.AnchoredPosition = val ? showPos : hidePos;
        rootRt.SceneObject.SetActive(val);
        showButtonRt.SceneObject.SetActive(!val);
    }

    /// <summary>Shows the panel when hidden and hides it when shown.</summary>
    public void ToggleShow() => Show(!isShow);

    /// <summary>The tab names, "HOME" first, in creation order.</summary>
    public IReadOnlyList<string> TabNames => tabOrder;

    /// <summary>Adds a button to <paramref name="tabName"/>, creating the tab when needed.</summary>
    public void AddButton(string displayName, Action callback, string tabName)
    {
        var tab = AddNewTab(tabName);
        AddToTab(tabName, CreateButton(tab.root, displayName, callback));
    }

    /// <summary>Adds a slider from <paramref name="minValue"/> to <paramref name="maxValue"/>; its callback is told the value at once and on every change.</summary>
    public void AddSlider(string displayName, Action<float> callback, float minValue, float maxValue, float initialValue, string tabName)
    {
        var tab = AddNewTab(tabName);
        AddToTab(tabName, CreateSlider(tab.root, displayName, callback, minValue, maxValue, initialValue));
    }

    /// <summary>Adds a dropdown of <paramref name="options"/>; its callback is told the index on each change.</summary>
    public void AddDropdown(string displayName, Action<int> callback, string[] options, int initialIndex, string tabName)
    {
        var tab = AddNewTab(tabName);
        AddToTab(tabName, CreateDropdown(tab.root, displayName, callback, options, initialIndex));
    }

    /// <summary>Adds a read-only row showing what <paramref name="callback"/> answers, refreshed every frame.</summary>
    public void AddInspector(string displayName, Func<string> callback, string tabName)
    {
        var tab = AddNewTab(tabName);
        AddToTab(tabName, CreateInspector(tab.root, displayName, callback));
    }

    /// <summary>Adds a text input with a button below it: the end of editing tells the text ("0" when empty), the button its own callback.</summary>
    public void AddInput(string displayName, Action<string> finishEditCallback, Action buttonCallback, ContentType contentType, string tabName)
    {
        var tab = AddNewTab(tabName);
        AddToTab(tabName, CreateInput(tab.root, displayName, finishEditCallback, buttonCallback, contentType));
    }

    private ContainerInfo AddNewTab(string tabName)
    {
        if (container == null)
            throw new InvalidOperationException($"{nameof(DebugManager)}.{nameof(Init)} must run before controls are added");
        ArgumentNullException.ThrowIfNull(tabName);
        if (containerInfos.TryGetValue(tabName, out var existing))
            return existing;
        int n = tabOrder.Count;
        var home = containerInfos[homeTabName];
        var button = CreateButton(home.root, tabName, () =>
        {
            currentTab = n;
            RefreshTab();
        });
        home.items.Add(button);
        button.LocalPosition = new Vector3(0, -(n - 1) * (button.Size.Y + padding), 0);

        var root = CreateContainer(container, tabName, itemSize);
        var info = new ContainerInfo { index = n, root = root };
        containerInfos[tabName] = info;
        tabOrder.Add(tabName);
        // a tab that is not the shown one stays out of sight until it is chosen
        root.SceneObject.SetActive(n == currentTab);
        return info;
    }

    private void AddToTab(string tabName, RectTransform target)
    {
        var info = containerInfos[tabName];
        float height = 0;
        foreach (var item in info.items)
            height += item.Size.Y;
        target.LocalPosition = new Vector3(0, -height - padding * info.items.Count, 0);
        info.items.Add(target);
    }

    private void SwitchTab(bool isNext)
    {
        int c = tabOrder.Count;
        if (c > 1)
            currentTab = isNext ? (currentTab + 1) % c : (currentTab + c - 1) % c;
        RefreshTab();
    }

    private void GoToHome()
    {
        currentTab = 0;
        RefreshTab();
    }

    /// <summary>Shows the tab at <paramref name="index"/> (0 is "HOME").</summary>
    public void ShowTab(int index)
    {
        currentTab = index;
        RefreshTab();
    }

    private void RefreshTab()
    {
        if (container == null)
            return;
        var size = Vector2.Zero;
        foreach (var name in tabOrder)
        {
            var info = containerInfos[name];
            bool shown = info.index == currentTab;
            info.root.SceneObject.SetActive(shown);
            if (shown)
            {
                if (tabText != null)
                    tabText.Text = name;
                size = info.size;
            }
        }
        container.SizeDelta = size;
    }

    private static void Refresh(DebugInspector inspector)
    {
        string value;
        try
        {
            value = inspector.callback() ?? "";
        }
        catch (Exception e)
        {
            // one broken inspector must not take the menu down with it
            value = e.GetType().Name + ": " + e.Message;
        }
        if (string.Equals(value, inspector.lastValue, StringComparison.Ordinal))
            return;
        inspector.lastValue = value;
        inspector.inspectorText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "[{0}]\n{1}", inspector.displayName, value);
    }

    // A press that moved the button is not a click: putting the button elsewhere must not open the panel.
    private void OnShowButtonClick()
    {
        if (!showButtonDragged)
            Show(true);
        showButtonDragged = false;
    }

    private void OnShowButtonDrag(PointerEventData data)
    {
        showButtonDragged = true;
        if (showButtonRt == null || debugPanelRt == null)
            return;
        if (debugPanelRt.ScreenToLocal(data.Position, out var local))
            showButtonRt.LocalPosition = new Vector3(local, 0);
    }
}
