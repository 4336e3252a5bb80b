/*
 * Lays out a column of buttons that open popups and a panel or queue a reward, and rewrites a
 * status label every frame. Build must come first, since it hands over the hub and the label that
 * the handlers and Update use. A handler acts through the hub's UI manager or trigger queue and
 * leaves a short phrase with Note, which Update puts into the status text. A queued reward opens
 * its popup in ShowReward, when the trigger queue calls it. ButtonCentre lets a caller aim a click
 * by caption.
 */
using System.Numerics;
using System.Text;
using Game;
using QuarnEngine;
using QuarnEngine.Rendering;
using QuarnEngine.UI;

namespace QuarnSamples.ScreensDemo;

/// <summary>
/// The demo's buttons, in the HUD layer under every panel and popup, and the status strip kept up to date each
/// frame. Escape reaches the scene root as the device's back button does.
/// </summary>
internal sealed class DemoBoard : Behaviour
{
    /// <summary>
    /// Gap is the step from one button's top to the next, so 10 units stay free between buttons 50
    /// high. 32 + 386 leaves another 32 of the 450 design width on the right.
    /// </summary>
    private const float Left = 32, ButtonWidth = 386, ButtonHeight = 50, FirstButton = 150, Gap = 60;

    /// <summary>
    /// Null until Build assigns it just after AddComponent, so nothing that runs during
    /// AddComponent may use it.
    /// </summary>
    private ServiceLocator hub = null!;
    private Label status = null!;
    /// <summary>
    /// Its count sets the place and shade of the next button, so the order of the AddButton calls
    /// is the order on screen.
    /// </summary>
    private readonly List<(string Caption, RectTransform Rect)> buttons = [];
    private string lastAction = "nothing yet";
    private readonly StringBuilder text = new();

    private const string PanelText =
        "A panel slides up from below the screen and settles with a small overshoot; a popup scales up from 40 %.\n\n" +
        "While one of them animates, an invisible cover over everything swallows every tap.\n\n" +
        "While any panel or popup is open, the trigger queue holds its triggers; the reward queued with this panel " +
        "shows once the last one has closed.\n\n" +
        "Escape, the back button, closes the newest panel or popup first.";

    public static DemoBoard Build(ServiceLocator hub, Label status)
    {
        var root = UIManager.CreateRect("Demo Board", hub.UI.hudRoot);
        // one column of the design width, centred on a wide window
        root.AnchorMin = new Vector2(0.5f, 0);
        root.AnchorMax = new Vector2(0.5f, 1);
        // The anchors meet at x = 0.5, so 450 is the real width; they span the full height, so 0
        // adds nothing to the parent's height.
        root.SizeDelta = new Vector2(DemoScene.Width, 0);
        var board = root.SceneObject.AddComponent<DemoBoard>();
        // Set before the buttons are added, because AddButton takes their sprite from the hub.
        board.hub = hub;
        board.status = status;
        AddTitle(root);
        board.AddButton(root, "General popup", board.OpenGeneral);
        board.AddButton(root, "No-internet popup", board.OpenNoInternet);
        board.AddButton(root, "Ad-multiplier popup", board.OpenAdMultiplier);
        board.AddButton(root, "Information panel", board.OpenPanel);
        board.AddButton(root, "Reward by the trigger queue", board.QueueReward);
        board.AddButton(root, "Panel, then a queued reward", board.PanelThenReward);
        return board;
    }

    /// <summary>Where the button of that caption is, in screen pixels.</summary>
    public Vector2 ButtonCentre(string caption) => buttons.First(b => b.Caption == caption).Rect.ScreenRect.Center;

    public void OpenGeneral()
    {
        var popup = hub.UI.ShowGeneralPopup();
        popup?.Setup("Welcome back!", "Your businesses earned <b>1,250</b> coins while you were away.", "Collect",
            hub.asset.GetSprite(SpriteType.Popup, "IconCoin"), () => Note("collected the coins"));
        // ShowReward tints its popup's image teal; white clears that tint should the same popup
        // object be shown here again.
        if (popup?.popupImage != null)
            popup.popupImage.Color = Color.White;
        Note("opened the general popup");
    }

    public void OpenNoInternet()
    {
        hub.UI.ShowNoInternetPopup(() => Note("retry pressed"));
        Note("opened the no-internet popup");
    }

    public void OpenAdMultiplier()
    {
        hub.UI.ShowAdMultiplierPopup();
        Note("opened the ad-multiplier popup");
    }

    public void OpenPanel()
    {
        // An existing panel is shown again, so its text is set just once, on creation.
        var panel = hub.UI.panels.OfType<DemoPanel>().FirstOrDefault();
        if (panel == null)
        {
            // The template is the one DemoContent writes into the panel bundle. If creation gives
            // null, the text and the animation are skipped.
            panel = hub.UI.CreateUIComponent<DemoPanel>(DemoContent.PanelTemplate, "Information Panel", UIManager.UIType.Panel);
            if (panel?.bodyRect?.SceneObject.Find("Content")?.GetComponent<RichLabel>() is { } content)
                content.Text = PanelText;
        }
        panel?.ShowAnimate(null);
        Note("opened the information panel");
    }

    public void QueueReward()
    {
        // The queue gets ShowReward as a callback and decides when to run it. If that happens
        // inside Add, the note below replaces the one ShowReward left.
        hub.triggerQueue.Add(new Trigger("DailyReward", ShowReward, TriggerPriority.High), true);
        Note(hub.triggerQueue.lockStatus ? "queued a reward: held while screens are open" : "queued a reward: it ran at once");
    }

    public void PanelThenReward()
    {
        // The panel must open first so that the queue is already held when the reward arrives; the
        // other way round, the reward could run at once.
        OpenPanel();
        QueueReward();
    }

    protected override void Update()
    {
        if (Input.BackButtonPressed)
        {
            hub.main.OnBackButtonPressed("1");
            Note("back button");
        }
        // Written last, so a back press handled above shows in the same frame's text.
        status.Text = Status();
    }

    private void ShowReward()
    {
        var popup = hub.UI.ShowGeneralPopup();
        popup?.Setup("Daily reward", "The trigger queue waited until every panel and popup had closed.", "OK",
            hub.asset.GetSprite(SpriteType.Popup, "IconCheck"), () => Note("took the daily reward"));
        // the check mark is a white shape tinted by its image
        if (popup?.popupImage != null && Color.TryParseHex("#14A89A", out var teal))
            popup.popupImage.Color = teal;
        Note("the queued reward ran");
    }

    private void Note(string what) => lastAction = what;

    private string Status()
    {
        var ui = hub.UI;
        var queue = hub.triggerQueue;
        var buff = hub.buff.buffProgress;
        // The builder is reused between frames; without this the text would grow with each one.
        text.Clear();
        text.Append("UI queue: ");
        text.Append(ui.queue.Entries.Count == 0 ? "empty" : string.Join("  >  ", ui.queue.Entries.Select(e => e.Name)));
        text.Append("\nTrigger queue: ").Append(queue.lockStatus ? "held by " + queue.lockNames.Trim() : "open");
        text.Append(queue.Count > 0 ? ", waiting " + queue.triggerNames.Trim() : ", nothing waiting");
        text.Append("\nAd multiplier: ").Append(buff.isAdMultiplierActive ? buff.adMultiplierTimer.GetString() + " left" : "off");
        // A missing cover counts as down, just like an inactive one.
        text.Append("    Block cover: ").Append(ui.Block is { } b && b.SceneObject.ActiveSelf ? "up" : "down");
        text.Append("\nLast: ").Append(lastAction);
        text.Append("\nEsc closes the newest panel or popup");
        return text.ToString();
    }

    private static void AddTitle(RectTransform root)
    {
        // The title spans 104 to 136, which leaves 14 units above the first button at 150.
        var title = Place(root, "Title", Left, 104, ButtonWidth, 32).SceneObject.AddComponent<Label>();
        title.Text = "Screens: panels, popups, triggers";
        title.FontSize = 20;
        title.Style = TextStyle.Bold;
        title.Color = Color.White;
        title.Alignment = Alignment.MiddleLeft;
        title.RaycastTarget = false;
    }

    private void AddButton(RectTransform root, string caption, Action onClick)
    {
        // The first button lands at y = 150, the second at 210 and the sixth at 450, ending at
        // 500.
        var rect = Place(root, caption, Left, FirstButton + buttons.Count * Gap, ButtonWidth, ButtonHeight);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Sprite = hub.asset.GetSprite(SpriteType.Popup, "Pill");
        image.Type = ImageType.Sliced;
        // Even positions get the lighter teal and odd ones the darker; gray stands in if the hex
        // text does not parse.
        image.Color = Color.TryParseHex(buttons.Count % 2 == 0 ? "#14A89A" : "#0E7F75", out var c) ? c : Color.Gray;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        var label = UIManager.CreateRect("Label", rect).SceneObject.AddComponent<Label>();
        label.Text = caption;
        label.FontSize = 18;
        label.Style = TextStyle.Bold;
        label.Color = Color.White;
        label.Alignment = Alignment.MiddleCenter;
        // Keeps the caption out of hit tests, so a press on it reaches the image beneath.
        label.RaycastTarget = false;
        // Added last, because the position and shade above need the count without this button.
        buttons.Add((caption, rect));
    }

    // a rectangle at (x, y) from the parent's top-left corner, y down
    private static RectTransform Place(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var rt = new SceneObject(name, parent.SceneObject).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        // Anchors and pivot sit at the top-left corner and the layout's y grows upward, so a y of
        // 150 becomes -150.
        rt.AnchoredPosition = new Vector2(x, -y);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }
}
