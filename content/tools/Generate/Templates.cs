/*
 * Builds the game's UI templates as trees of Node objects carrying JSON component data, and
 * returns them to the caller. Each public method assembles one template from the helpers of Ui,
 * such as Obj, Rect, Image, C and Ref; the private methods build parts that recur inside a
 * template, such as action buttons and consent pages. Component members are filled with Ref paths
 * counted from the template's root, without the root's own name. The compiler checks the member
 * names through nameof but not the path strings, so an object and the Refs that lead to it have to
 * be renamed together.
 */
using System.Text.Json.Nodes;
using Engine = QuarnEngine.UI;
using static QuarnContentGenerator.Ui;

namespace QuarnContentGenerator;

/// <summary>
/// The templates of the game template. Components of the system ("GeneralPopup", "GDPRPrefab", ...) name the
/// members the system reads, set here by reference. Bundle templates use the "Popup" atlas of the "atlas" bundle;
/// built-in ones use the resource atlas "Sprites/UI".
/// </summary>
internal static class Templates
{
    /// <summary>
    /// GeneralPopup can be drawn from either atlas, and Square, RoundRect, Pill, Bar and IconClose
    /// are asked for by the same name from both. A sprite renamed in one atlas therefore needs the
    /// same change in the other, or the templates that use it will ask for a name that is gone.
    /// </summary>
    public const string BundleAtlas = "Popup";
    /// <summary>
    /// MainScene, ConsentPanels and WebView draw from this atlas and ask nothing of the bundle's.
    /// MainScene also passes it to GeneralPopup, so it has to hold IconWifiOff and RoundRect for
    /// the no-internet popup as well as the sprites named directly in those three methods.
    /// </summary>
    public const string ResourceAtlas = "Sprites/UI";

    /// <summary>Size of the game's mark on the splash's game page and on the loading screen that follows it.</summary>
    private const float GameMarkSize = 260;

    /// <summary>The general popup (and the no-internet popup of the scene): title, picture, description, OK.</summary>
    public static Node GeneralPopup(string name, string atlas, string prefix = "")
    {
        // Puts the popup's place in a larger tree in front of a path, since Ref counts from the
        // outermost root. With no prefix "Body" stays "Body"; inside MainScene it becomes
        // "MainCanvas/StartupContainer/NoInternetPopup/Body". The prefix has to end in a slash,
        // because nothing is added between the two parts.
        string p(string path) => prefix + path;
        // Only the Refs and the button's path go through p; the objects take bare names, as their
        // nesting already places them. The parts are fitted tightly into the 430-unit body: the
        // picture spans 6 to 118 above the middle, the description 2 to 102 below it, and the
        // button's top edge lies 121 below it. A taller description box therefore needs a taller
        // body too.
        return Obj(name, Fill(),
            C(nameof(Game.GeneralPopup), new JsonObject
            {
                [nameof(Game.GeneralPopup.cover)] = Ref(p("Cover")),
                [nameof(Game.GeneralPopup.bodyRect)] = Ref(p("Body")),
                [nameof(Game.GeneralPopup.okButton)] = Ref(p("Body/OkButton")),
                [nameof(Game.GeneralPopup.popupImage)] = Ref(p("Body/Picture")),
                [nameof(Game.GeneralPopup.titleLabel)] = Ref(p("Body/Title")),
                [nameof(Game.GeneralPopup.descLabel)] = Ref(p("Body/Description")),
                [nameof(Game.GeneralPopup.okButtonLabel)] = Ref(p("Body/OkButton/Label")),
            }),
            Cover(atlas),
            Obj("Body", Center(380, 430), Image("RoundRect", atlas, Palette.Card, sliced: true),
                Obj("Title", Top(340, 44, 28), Rich("Title", 26, Palette.Ink, bold: true)),
                Obj("Picture", Center(112, 112, 0, 62), Image("IconWifiOff", atlas, Palette.Card, raycast: false)),
                Obj("Description", Center(330, 100, 0, -52), Rich("Description", 18, Palette.InkSoft)),
                Button(p("Body/OkButton"), Bottom(220, 64, 30), atlas, Palette.Teal, "OK", richCaption: true)));
    }

    /// <summary>
    /// Offer to double the income by watching a video. Neither button carries a click call of its
    /// own; the popup component receives both by reference, together with the timer text, and has
    /// to attach what they do. The 2 and 30 minutes in the description are plain text, so they do
    /// not follow a change of the durations in the game's rules.
    /// </summary>
    public static Node AdMultiplierPopup()
    {
        const string a = BundleAtlas;
        // The watch button is put together by hand because it holds an icon beside its caption.
        // Its TargetGraphic is a Ref to the button object itself, so the path repeats the object's
        // own place in the tree. The caption's box is moved 18 to the right and made 40 narrower
        // than the button, which centres the words in the space beside the icon; the timer pill
        // uses the same arrangement.
        return Obj("AdMultiplierPopup", Fill(),
            C(nameof(Game.AdMultiplierPopup), new JsonObject
            {
                [nameof(Game.AdMultiplierPopup.cover)] = Ref("Cover"),
                [nameof(Game.AdMultiplierPopup.bodyRect)] = Ref("Body"),
                [nameof(Game.AdMultiplierPopup.timerText)] = Ref("Body/Timer/Text"),
                [nameof(Game.AdMultiplierPopup.watchButton)] = Ref("Body/WatchButton"),
                [nameof(Game.AdMultiplierPopup.closeButton)] = Ref("Body/CloseButton"),
            }),
            Cover(a),
            Obj("Body", Center(380, 480), Image("RoundRect", a, Palette.Card, sliced: true),
                Obj("Title", Top(320, 44, 28), Rich("Double income", 26, Palette.Ink, bold: true)),
                Obj("Coin", Center(104, 104, 0, 104), Image("IconCoin", a, Palette.Card, raycast: false)),
                Obj("Description", Center(330, 84, 0, 6),
                    Rich("Watch a short video to earn twice as much for 2 minutes. Watch again to add time, up to 30 minutes.", 17, Palette.InkSoft)),
                Obj("Timer", Center(200, 48, 0, -74), Image("Pill", a, Palette.CardSoft, sliced: true, raycast: false),
                    Obj("Icon", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 14, 0, 30, 30), Image("IconClock", a, Palette.TealDark, raycast: false)),
                    Obj("Text", Rect(0, 0, 1, 1, 0.5f, 0.5f, 18, 0, -44, 0), Rich("00:00", 22, Palette.TealDark, bold: true))),
                Obj("WatchButton", Bottom(260, 64, 30), Image("Pill", a, Palette.Amber, sliced: true), C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref("Body/WatchButton") }),
                    Obj("Icon", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 22, 0, 34, 34), Image("IconPlay", a, Palette.Card, raycast: false)),
                    Obj("Label", Rect(0, 0, 1, 1, 0.5f, 0.5f, 18, 0, -40, 0), Label("Watch video", 22, Palette.Card, bold: true))),
                IconButton("Body/CloseButton", Rect(1, 1, 1, 1, 0.5f, 0.5f, -8, -8, 48, 48), a, Palette.Coral, "IconClose")));
    }

    /// <summary>The block and panel cover: one image the cover fades.</summary>
    public static Node CoverTemplate() =>
        Obj("Cover", Fill(), Image("Square", BundleAtlas, "#0B122000", sliced: true), C(nameof(Game.Cover)));

    /// <summary>A full-screen information panel, the panel body sliding from below; its close button hides it.</summary>
    public static Node InfoPanel()
    {
        // Unlike the popups built above, this panel wires its close button in the template: the
        // click is a Call to UIPanel.OnCloseClick, so that method's name is part of the stored
        // data. The component itself is given just the cover and the body, the two parts named in
        // its references.
        const string a = BundleAtlas;
        // The content box keeps 24 units of margin inside the 450 by 800 body. Its height is 800 -
        // 144 = 656 and its centre is moved down by 48, so it runs from 24 above the bottom edge
        // to 120 below the top edge, which is 24 under the 96-unit header. A change of the
        // header's height has to be carried into both numbers: half of it into the offset, all of
        // it into the height.
        return Obj("InfoPanel", Fill(),
            C(nameof(Game.UIPanel), new JsonObject { [nameof(Game.UIPanel.cover)] = Ref("Cover"), [nameof(Game.UIPanel.bodyRect)] = Ref("Body") }),
            Cover(a),
            Obj("Body", Center(450, 800), Image("Square", a, Palette.CardSoft, sliced: true),
                Obj("Header", TopStretch(96), Image("Square", a, Palette.Teal, sliced: true),
                    Obj("Title", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -120, 0), Rich("Information", 26, Palette.Card, bold: true)),
                    IconButton("Body/Header/CloseButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -20, 0, 52, 52), a, Palette.TealDark, "IconClose",
                        Call("", nameof(Game.UIPanel), nameof(Game.UIPanel.OnCloseClick)))),
                Obj("Content", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, -48, -48, -144), Rich("", 18, Palette.Ink, "UpperLeft"))));
    }

    /// <summary>The money bar at the top of the game screen.</summary>
    public static Node HudHeader()
    {
        // This bar has no game component and no Refs, unlike the header inside GameScreen, which
        // is a separate and taller build with a coin to tap, gems and a settings button. A change
        // to one header does not reach the other.
        const string a = BundleAtlas;
        // The coin ends at 14 + 56 = 70 and the texts begin 12 further on, at 82. Their width of
        // -96 is that left inset plus 14 on the right, so both numbers have to move together if
        // the coin changes size.
        return Obj("HUDHeader", TopStretch(84, 12, 12), Image("RoundRect", a, Palette.NightLight, sliced: true),
            Obj("Coin", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 14, 0, 56, 56), Image("IconCoin", a, Palette.Card, raycast: false)),
            Obj("Money", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 82, 10, -96, 36), Rich("0", 26, Palette.Card, "MiddleLeft", bold: true)),
            Obj("Rate", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 82, -18, -96, 24), Rich("0 / sec", 16, Palette.Mist, "MiddleLeft")));
    }

    /// <summary>Top of the business list below the goal strip and the tool row, and its bottom above the service bar.</summary>
    private const float ListTop = 232, ListBottom = ServiceTemplates.BarBottom + ServiceTemplates.BarHeight + 8;

    /// <summary>
    /// The sample game's screen: the money bar with the coin to tap and the gems, the goal strip (the player's level,
    /// the next goal and its bar), the tool row (buy amount, the VIP badge, the prestige reset), the list of
    /// businesses that scrolls between them and the service bar, and the action bar with the income multiplier, the
    /// gem speed-up and the gem time warp.
    /// </summary>
    public static Node GameScreen()
    {
        // The bands are stacked from the top with gaps of 8: the header covers 12 to 112, the goal
        // strip 120 to 172, the tool row 180 to 224, and the list starts at ListTop, 232. These
        // offsets are written out one by one, so a taller header means moving the goal strip, the
        // tool row and ListTop by the same amount.
        const string a = BundleAtlas;
        // These four prefixes must match the names of the objects built below, since they form the
        // start of the Ref paths. Where the screen needs one particular component, the Ref names
        // it after the path: the coin is an image with a button on it, and coinButton asks for the
        // Button.
        const string header = "Header/";
        // The goal bar's Fill begins with no width, its left and right anchors both at 0. The
        // screen receives its RectTransform, not its image, so progress is a matter of changing
        // the fill's extent within the bar. The texts start at 134, which is the level pill's 8 +
        // 118 plus a gap of 8.
        const string goal = "Goal/";
        // The VIP badge starts hidden and sits between the other two tools at a fixed place, so
        // showing it moves nothing. Below this row the list fills what is left: its height is the
        // screen's less ListTop and ListBottom, and its centre shifts by half their difference. On
        // an 800-unit screen with a bottom of 200, say, the height is 368 and the centre 16 below
        // the middle, which puts the top edge at 232 from the top.
        const string tools = "Tools/";
        // The list's Content starts empty and with no height, and it has no layout component.
        // Whoever adds BusinessRow instances through listContent also has to place them and set
        // the height, or there is nothing to scroll. The viewport's mask clips the rows without
        // drawing its own graphic.
        const string actions = "Actions/";
        // one column of the design width, centred: on a wide window the rows do not stretch across it
        return Obj("GameScreen", Rect(0.5f, 0, 0.5f, 1, 0.5f, 0.5f, 0, 0, 450, 0),
            C(nameof(Game.GameScreen), new JsonObject
            {
                [nameof(Game.GameScreen.moneyText)] = Ref(header + "Money"),
                [nameof(Game.GameScreen.rateText)] = Ref(header + "Rate"),
                [nameof(Game.GameScreen.gemsText)] = Ref(header + "Gems/Text"),
                [nameof(Game.GameScreen.coinButton)] = Ref(header + "Coin", nameof(Engine.Button)),
                [nameof(Game.GameScreen.listContent)] = Ref("List/Viewport/Content"),
                [nameof(Game.GameScreen.multiplierButton)] = Ref(actions + "MultiplierButton", nameof(Engine.Button)),
                [nameof(Game.GameScreen.multiplierText)] = Ref(actions + "MultiplierButton/Label"),
                [nameof(Game.GameScreen.settingsButton)] = Ref(header + "SettingsButton", nameof(Engine.Button)),
                [nameof(Game.GameScreen.serviceBar)] = Ref("Services"),
                [nameof(Game.GameScreen.levelText)] = Ref(goal + "Level/Text"),
                [nameof(Game.GameScreen.goalText)] = Ref(goal + "Text"),
                [nameof(Game.GameScreen.goalFill)] = Ref(goal + "Bar/Fill", nameof(Engine.RectTransform)),
                [nameof(Game.GameScreen.buyModeButton)] = Ref(tools + "BuyMode", nameof(Engine.Button)),
                [nameof(Game.GameScreen.buyModeText)] = Ref(tools + "BuyMode/Label"),
                [nameof(Game.GameScreen.vipBadge)] = Ref(tools + "Vip", nameof(Engine.Image)),
                [nameof(Game.GameScreen.vipText)] = Ref(tools + "Vip/Label"),
                [nameof(Game.GameScreen.prestigeButton)] = Ref(tools + "Prestige", nameof(Engine.Button)),
                [nameof(Game.GameScreen.prestigeText)] = Ref(tools + "Prestige/Label"),
                [nameof(Game.GameScreen.boostButton)] = Ref(actions + "BoostButton", nameof(Engine.Button)),
                [nameof(Game.GameScreen.boostText)] = Ref(actions + "BoostButton/Label"),
                [nameof(Game.GameScreen.warpButton)] = Ref(actions + "WarpButton", nameof(Engine.Button)),
                [nameof(Game.GameScreen.warpText)] = Ref(actions + "WarpButton/Label"),
            }),
            Obj("Header", TopStretch(100, 12, 12), Image("RoundRect", a, Palette.NightLight, sliced: true),
                Obj("Coin", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 14, 0, 68, 68), Image("IconCoin", a, Palette.Card),
                    C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(header + "Coin") })),
                Obj("Money", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 94, 13, -226, 40), Rich("0", 30, Palette.Card, "MiddleLeft", bold: true)),
                Obj("Rate", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 94, -20, -226, 24), Label("0 / sec", 16, Palette.Mist, "MiddleLeft")),
                Obj("Gems", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -14, 0, 112, 46), Image("Pill", a, Palette.TealDark, sliced: true, raycast: false),
                    Obj("Icon", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 8, 0, 30, 30), Image("IconGem", a, Palette.Card, raycast: false)),
                    Obj("Text", Rect(0, 0, 1, 1, 0.5f, 0.5f, 16, 0, -44, 0), Label("0", 20, Palette.Card, bold: true))),
                IconButton(header + "SettingsButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -138, 0, 52, 52), a, Palette.TealDark, "IconGear")),
            // the player's level and the next goal, with how far along it is
            Obj("Goal", TopStretch(52, 120, 12), Image("RoundRect", a, Palette.NightLight, sliced: true, raycast: false),
                Obj("Level", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 8, 0, 118, 36), Image("Pill", a, Palette.TealDark, sliced: true, raycast: false),
                    Obj("Text", Fill(4), Label("Level 0", 15, Palette.Card, bold: true))),
                Obj("Text", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 134, 5, -144, 36), Label("", 14, Palette.Card, "MiddleLeft")),
                Obj("Bar", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 134, -19, -146, 8), Image("Bar", a, Palette.Night, sliced: true, raycast: false),
                    Obj("Fill", Rect(0, 0, 0, 1, 0, 0.5f, 0, 0, 0, 0), Image("Bar", a, Palette.Amber, sliced: true, raycast: false)))),
            Obj("Tools", TopStretch(44, 180, 12),
                Obj("BuyMode", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 0, 0, 112, 44), Image("Pill", a, Palette.Teal, sliced: true),
                    C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(tools + "BuyMode") }),
                    Obj("Label", Fill(4), Label("Buy x1", 17, Palette.Card, bold: true))),
                Obj("Vip", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 120, 0, 112, 44), Image("Pill", a, Palette.Amber, sliced: true, raycast: false),
                    Obj("Label", Fill(4), Label("VIP x2", 16, Palette.Ink, bold: true))).Hidden(),
                Obj("Prestige", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, 0, 0, 186, 44), Image("Pill", a, Palette.Violet, sliced: true),
                    C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(tools + "Prestige") }),
                    Obj("Label", Fill(6), Label("Reset", 15, Palette.Card, bold: true)))),
            // between the tool row and the service bar
            Obj("List", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, (ListBottom - ListTop) / 2, -24, -(ListTop + ListBottom)), Image("Square", a, Palette.Clear, sliced: true),
                C(nameof(Engine.ScrollView), new JsonObject { [nameof(Engine.ScrollView.Content)] = Ref("List/Viewport/Content"), [nameof(Engine.ScrollView.Viewport)] = Ref("List/Viewport"), [nameof(Engine.ScrollView.ScrollSensitivity)] = 40 }),
                Obj("Viewport", Fill(), Image("Square", a, Palette.Clear, sliced: true), C(nameof(Engine.Mask), new JsonObject { [nameof(Engine.Mask.ShowGraphic)] = false }),
                    Obj("Content", Rect(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 0)))),
            Obj("Actions", Rect(0, 0, 1, 0, 0.5f, 0, 0, 12, -24, 84), Image("RoundRect", a, Palette.NightLight, sliced: true),
                ActionButton(actions + "MultiplierButton", -139, Palette.Amber, "x2 income"),
                ActionButton(actions + "BoostButton", 0, Palette.Teal, "Speed-up"),
                ActionButton(actions + "WarpButton", 139, Palette.TealDark, "Time warp")),
            ServiceTemplates.ServiceBar("Services"));
    }

    /// <summary>
    /// Builds one of the three buttons in GameScreen's action bar, with x as the distance of its
    /// centre from the bar's middle. The buttons are 131 wide and stand 139 apart, which leaves 8
    /// between them; together they take 409 of the bar's 426 units, so a fourth button would need
    /// narrower ones.
    /// </summary>
    private static Node ActionButton(string path, float x, string color, string caption)
    {
        // The object's name is the part after the last slash, so "Actions/BoostButton" gives
        // "BoostButton". A path without a slash is used whole, because LastIndexOf then returns -1
        // and the range starts at 0.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // TargetGraphic needs the full path while the object takes the short name. The caller must
        // therefore place the node under the parent that the path names, or the reference leads
        // nowhere. The caption sits in a child called Label, which is the name GameScreen's text
        // references expect.
        return Obj(name, Center(131, 62, x), Image("Pill", BundleAtlas, color, sliced: true),
            C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) }),
            Obj("Label", Fill(6), Label(caption, 16, Palette.Card, bold: true)));
    }

    /// <summary>
    /// One business of the game screen: name, level and income, the next milestone, the manager's button, and the
    /// button with the price of the levels the buy amount takes.
    /// </summary>
    public static Node BusinessRow()
    {
        // A row is a template of its own, so its Refs start at the row and need no prefix,
        // wherever the row is later placed. It is anchored to the top of its parent at offset 0;
        // several rows in one list would lie on top of each other until each gets its own offset.
        const string a = BundleAtlas;
        // The row is 104 high: name 8 to 34, info 34 to 54, milestone 54 to 72 and manager button
        // 74 to 98, counted from the top. The three texts and the manager button all stop 180
        // short of the right edge, which is the buy button's 12 + 156 and a gap of 12. A wider buy
        // button therefore means changing four widths. The manager button starts hidden, and its
        // space stays reserved.
        return Obj("BusinessRow", Rect(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 104), Image("RoundRect", a, Palette.Card, sliced: true, raycast: false),
            C(nameof(Game.BusinessRow), new JsonObject
            {
                [nameof(Game.BusinessRow.nameText)] = Ref("Name"),
                [nameof(Game.BusinessRow.infoText)] = Ref("Info"),
                [nameof(Game.BusinessRow.buyButton)] = Ref("BuyButton", nameof(Engine.Button)),
                [nameof(Game.BusinessRow.buyCaption)] = Ref("BuyButton/Caption"),
                [nameof(Game.BusinessRow.costText)] = Ref("BuyButton/Cost"),
                [nameof(Game.BusinessRow.milestoneText)] = Ref("Milestone"),
                [nameof(Game.BusinessRow.managerButton)] = Ref("ManagerButton", nameof(Engine.Button)),
                [nameof(Game.BusinessRow.managerText)] = Ref("ManagerButton/Label"),
            }),
            Obj("Name", Rect(0, 1, 1, 1, 0, 1, 16, -8, -196, 26), Label("", 19, Palette.Ink, "MiddleLeft", bold: true)),
            Obj("Info", Rect(0, 1, 1, 1, 0, 1, 16, -34, -196, 20), Label("", 14, Palette.InkSoft, "MiddleLeft")),
            Obj("Milestone", Rect(0, 1, 1, 1, 0, 1, 16, -54, -196, 18), Label("", 14, Palette.TealDark, "MiddleLeft", bold: true)),
            Obj("ManagerButton", Rect(0, 0, 1, 0, 0, 0, 12, 6, -192, 24), Image("Pill", a, Palette.Violet, sliced: true),
                C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref("ManagerButton") }),
                Obj("Label", Fill(2), Label("", 14, Palette.Card, bold: true))).Hidden(),
            Obj("BuyButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -12, 0, 156, 72), Image("Pill", a, Palette.Teal, sliced: true),
                C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref("BuyButton") }),
                Obj("Caption", Rect(0, 1, 1, 1, 0.5f, 1, 0, -10, -20, 20), Label("", 14, Palette.Card)),
                Obj("Cost", Rect(0, 0, 1, 0, 0.5f, 0, 0, 10, -20, 28), Label("", 19, Palette.Card, bold: true))));
    }

    /// <summary>A short message near the bottom of the screen.</summary>
    public static Node Toast() =>
        Obj("Toast", Bottom(360, 56, 96), Image("Pill", BundleAtlas, "#16233AE6", sliced: true, raycast: false),
            Obj("Text", Fill(), Rich("", 18, Palette.Card)));

    /// <summary>
    /// The "Main" scene: the main canvas with its scaler, the content container, and the start-up container with the
    /// loading panel, the no-internet popup and the splash (drawn on top, in that order).
    /// </summary>
    public static Node MainScene()
    {
        // Besides this atlas the scene loads three pictures by their own paths: the backdrop, the
        // game's mark and the studio's mark. The backdrop is used twice, once behind the content
        // and once inside the loading panel, where it covers the content container while the panel
        // is showing.
        const string a = ResourceAtlas;
        // The paths run from the scene's root, so they name MainCanvas but not Main. GeneralPopup
        // gets this prefix with its own name and a slash added, which is what makes the popup's
        // references work this deep in the tree.
        const string startup = "MainCanvas/StartupContainer/";
        // Prefix for the loading panel's parts. The slider's fill is found through
        // "ProgressBar/FillArea/Fill", so the area between the bar and its fill, which keeps the
        // fill 3 units inside the edge, is part of the path and cannot be dropped without changing
        // it.
        const string loading = startup + "LoadingPanel/";
        // Sibling order is drawing order, so the start-up container has to come after the content
        // container, and the splash last within it. At load only the loading panel is active among
        // the start-up parts: the popup, the splash and the splash's cover are hidden and need to
        // be switched on. The splash gets its pages as an array, whose order is separate from the
        // order of the objects below.
        return Obj("Main",
            C(nameof(Game.Main), new JsonObject
            {
                [nameof(Game.Main.mainCanvas)] = Ref("MainCanvas"),
                [nameof(Game.Main.contentContainer)] = Ref("MainCanvas/ContentContainer"),
                [nameof(Game.Main.startupContainer)] = Ref("MainCanvas/StartupContainer"),
                [nameof(Game.Main.splashScreen)] = Ref(startup + "SplashScreen"),
                [nameof(Game.Main.loadingPanel)] = Ref(startup + "LoadingPanel"),
                [nameof(Game.Main.noInternetPopup)] = Ref(startup + "NoInternetPopup"),
            }),
            Obj("MainCanvas", C(nameof(Engine.RectTransform)), C(nameof(Engine.Canvas)),
                C(nameof(Engine.CanvasScaler), new JsonObject { [nameof(Engine.CanvasScaler.Mode)] = "ScaleWithScreenSize", [nameof(Engine.CanvasScaler.ReferenceResolution)] = V(450, 800), [nameof(Engine.CanvasScaler.MatchMode)] = "MatchWidthOrHeight", [nameof(Engine.CanvasScaler.MatchWidthOrHeight)] = 1 }),
                Obj("Backdrop", Fill(), C(nameof(Engine.Image), new JsonObject { [nameof(Engine.Image.Sprite)] = new JsonObject { ["sprite"] = "Sprites/Backdrop" }, [nameof(Engine.Image.RaycastTarget)] = false })),
                Obj("ContentContainer", Fill()),
                Obj("StartupContainer", Fill(),
                    Obj("LoadingPanel", Fill(), C(nameof(Engine.CanvasGroup)),
                        C(nameof(Game.LoadingPanel), new JsonObject
                        {
                            [nameof(Game.LoadingPanel.canvasGroup)] = Ref(startup + "LoadingPanel"),
                            [nameof(Game.LoadingPanel.downloadTextContainer)] = Ref(loading + "TextContainer"),
                            [nameof(Game.LoadingPanel.progressText)] = Ref(loading + "TextContainer/ProgressText"),
                            [nameof(Game.LoadingPanel.progressBar)] = Ref(loading + "ProgressBar"),
                        }),
                        Obj("Backdrop", Fill(), C(nameof(Engine.Image), new JsonObject { [nameof(Engine.Image.Sprite)] = new JsonObject { ["sprite"] = "Sprites/Backdrop" } })),
                        // the mark and title where the splash's game page has them, so the hand-over does not jump
                        Obj("Mark", Center(GameMarkSize, GameMarkSize, 0, 60), C(nameof(Engine.Image), new JsonObject { [nameof(Engine.Image.Sprite)] = new JsonObject { ["sprite"] = "Sprites/GameMark" }, [nameof(Engine.Image.RaycastTarget)] = false })),
                        Obj("Title", Center(400, 48, 0, -GameMarkSize / 2 - 10), Label("Idle Tycoon", 30, Palette.Card, bold: true)),
                        Obj("ProgressBar", Bottom(320, 22, 150), Image("Bar", a, Palette.NightLight, sliced: true, raycast: false),
                            C(nameof(Engine.Slider), new JsonObject { [nameof(Engine.Slider.FillRect)] = Ref(loading + "ProgressBar/FillArea/Fill"), [nameof(Engine.Slider.MinValue)] = 0, [nameof(Engine.Slider.MaxValue)] = 1, [nameof(Engine.Slider.Value)] = 0, [nameof(Engine.Slider.Interactable)] = false }),
                            Obj("FillArea", Fill(3),
                                Obj("Fill", Fill(), Image("Bar", a, Palette.Amber, sliced: true, raycast: false)))),
                        Obj("TextContainer", Bottom(320, 32, 104),
                            Obj("ProgressText", Fill(), Rich("", 18, Palette.Mist)))),
                    GeneralPopup("NoInternetPopup", a, startup + "NoInternetPopup/").Hidden(),
                    Obj("SplashScreen", Fill(),
                        C(nameof(Game.SplashScreen), new JsonObject
                        {
                            [Game.SplashScreen.TemplateFields.Pages] = new JsonArray(Ref(startup + "SplashScreen/StudioPage"), Ref(startup + "SplashScreen/GamePage")),
                            [Game.SplashScreen.TemplateFields.PageDuration] = 1.25,
                            [Game.SplashScreen.TemplateFields.Fade] = 0.35,
                            [Game.SplashScreen.TemplateFields.LaunchCover] = Ref(startup + "SplashScreen/Cover"),
                        }),
                        // the launch frame's colour, under the first page as it fades in, so the loading panel
                        // below does not show before the studio's page; gone once the last page is fully shown
                        Obj("Cover", Fill(), Image("Square", ResourceAtlas, Palette.Night, sliced: true)).Hidden(),
                        SplashPage("StudioPage", Palette.Night, "Sprites/StudioMark", 200, "Quarn Studio"),
                        SplashPage("GamePage", Palette.NightLight, "Sprites/GameMark", GameMarkSize, "Idle Tycoon")).Hidden())));
    }

    /// <summary>
    /// Builds one full-screen page of the splash, fully transparent at first so that it can be
    /// faded in. The caption's offset follows the mark's size: a mark of 200 ends 40 below the
    /// middle and its caption begins at 86, a mark of 260 ends at 70 and its caption begins at 116,
    /// a gap of 46 both times. The loading panel repeats the same sums with GameMarkSize, so a
    /// change here has to be made there too.
    /// </summary>
    private static Node SplashPage(string name, string color, string mark, float size, string caption) =>
        Obj(name, Fill(), C(nameof(Engine.CanvasGroup), new JsonObject { [nameof(Engine.CanvasGroup.Alpha)] = 0 }), Image("Square", ResourceAtlas, color, sliced: true),
            Obj("Mark", Center(size, size, 0, 60), C(nameof(Engine.Image), new JsonObject { [nameof(Engine.Image.Sprite)] = new JsonObject { ["sprite"] = mark }, [nameof(Engine.Image.RaycastTarget)] = false })),
            Obj("Caption", Center(400, 48, 0, -size / 2 - 10), Label(caption, 30, Palette.Card, bold: true)));

    /// <summary>
    /// The consent panel set: an introduction, a detail page, a data-setting page with the social switch and the
    /// switch for analytics, support and advertising, a data-limited page and a warning page; every button and
    /// switch calls the panel set's operation of the same purpose. The pages sit in one scrolling area, so that a
    /// page kept at a readable size on a small window scrolls instead of shrinking; each fixed text carries its copy
    /// id, written in the current language whenever the panels show.
    /// </summary>
    public static Node ConsentPanels()
    {
        // The pages form a fixed route. The introduction leads to the details and these to the
        // data settings, with accepting as the way out on the first page. The limited-data page
        // goes back to the settings or closes, and the warning page opens the settings or closes.
        // Each step is a click Call that names a GDPRPrefab method, so renaming or removing such a
        // method changes the stored templates as well.
        const string a = ResourceAtlas;
        // The pages lie under the scrolling area's content object, and both names belong to each
        // page's path. Buttons receive the path with the page's name in it, because their own
        // references count from PanelGDPR and not from the page.
        const string root = "PanelsRoot/Pages/";
        // The component's name is both what the root object carries and what the click calls aim
        // at. Link and the two switches end up at the same component, so the whole set depends on
        // a single GDPRPrefab at the root.
        const string c = nameof(QuarnFramework.Engagement.GDPRPrefab);
        // The settings page is addressed most often: the panel set holds references to the On and
        // Off visuals of both switches under it. These paths end in "Switch/On" and "Switch/Off",
        // names that SwitchRow gives its children.
        var setting = root + "PanelDataSetting/";
        // PanelsRoot is hidden as a whole, and inside it four of the five pages are hidden, so
        // showing the root alone brings up the introduction. A new page should start hidden as
        // well, or it would lie over the introduction, since all pages share the same centred
        // place. It also needs a member in the component's list to be reachable.
        return Obj("PanelGDPR", Fill(),
            C(c, new JsonObject
            {
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelsRoot)] = Ref("PanelsRoot"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelIntroduction)] = Ref(root + "PanelIntroduction"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelDetail)] = Ref(root + "PanelDetail"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelDataSetting)] = Ref(root + "PanelDataSetting"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelDataLimited)] = Ref(root + "PanelDataLimited"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.PanelWarningButton)] = Ref(root + "PanelWarningButton"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.SocialOn)] = Ref(setting + "SocialRow/Switch/On"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.SocialOff)] = Ref(setting + "SocialRow/Switch/Off"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.OthersOn)] = Ref(setting + "OthersRow/Switch/On"),
                [nameof(QuarnFramework.Engagement.GDPRPrefab.OthersOff)] = Ref(setting + "OthersRow/Switch/Off"),
            }),
            Obj("PanelsRoot", Fill(), Image("Square", a, Palette.Dim, sliced: true),
                C(nameof(Engine.ScrollView), new JsonObject { [nameof(Engine.ScrollView.Content)] = Ref("PanelsRoot/Pages"), [nameof(Engine.ScrollView.ScrollSensitivity)] = 40 }),
                Obj("Pages", Fill(),
                    Page("PanelIntroduction", "STR_GDPR_INTRO_TITLE", "Your privacy", "IconShield", "STR_GDPR_INTRO_TEXT",
                        "We and our partners use data to run the game, to understand how it is played and to show ads that fit you. You decide what we may use.",
                        PageButton(root + "PanelIntroduction/AcceptButton", 104, Palette.Teal, "STR_GDPR_ACCEPT", "Accept", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.OnAcceptPressed))),
                        PageButton(root + "PanelIntroduction/ManageButton", 32, Palette.InkSoft, "STR_GDPR_MANAGE", "Manage settings", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.ANIM_PlayAnimPanelIntroToPanelDetail))),
                        Link(root + "PanelIntroduction/PolicyLink", Rect(0, 1, 1, 1, 0.5f, 1, 0, -96, -100, 32), "STR_GDPR_POLICY", "Privacy policy", "https://quarn.example/privacy")),
                    Page("PanelDetail", "STR_GDPR_DETAIL_TITLE", "How we use data", null, "STR_GDPR_DETAIL_TEXT",
                        "Analytics: how the game is played, so we can make it better.\nSupport: what our support team needs to help you.\nAdvertising: ads chosen for you by our partners.\nSocial network: signing in and playing with friends.",
                        PageButton(root + "PanelDetail/NextButton", 32, Palette.Teal, "STR_GDPR_NEXT", "Next", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.ANIM_PlayAnimPanelDetailToPanelDataSetting)))).Hidden(),
                    Page("PanelDataSetting", "STR_GDPR_SETTING_TITLE", "Data settings", null, "STR_GDPR_SETTING_TEXT", "Choose what we may use. You can change this later in the game's settings.", 70,
                        SwitchRow(setting + "SocialRow", 70, "STR_GDPR_SWITCH_SOCIAL", "Social network", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.UI_SocialSwitchPressed))),
                        SwitchRow(setting + "OthersRow", -10, "STR_GDPR_SWITCH_OTHERS", "Analytics, support and advertising", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.UI_AnalyticsAdvertisingSupportSwitchPressed))),
                        PageButton(setting + "ConfirmButton", 32, Palette.Teal, "STR_GDPR_CONFIRM", "Confirm", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.UI_DataSettingConfirmPressed)))).Hidden(),
                    // the body is written for the switches the player turned off when the page opens
                    Page("PanelDataLimited", "STR_GDPR_LIMITED_TITLE", "Some features are limited", null, null,
                        "Without this data some parts of the game work less well: friends, help from support and ads that fit you. You can turn it back on at any time.",
                        PageButton(root + "PanelDataLimited/BackButton", 104, Palette.InkSoft, "STR_GDPR_BACK", "Back to settings", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.ANIM_PlayAnimPanelDataLimitedToPanelDataSetting))),
                        PageButton(root + "PanelDataLimited/ContinueButton", 32, Palette.Teal, "STR_GDPR_CONTINUE", "Continue", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.OnClosePressed)))).Hidden(),
                    Page("PanelWarningButton", "STR_GDPR_WARNING_TITLE", "Before you change this", "IconShield", "STR_GDPR_WARNING_TEXT",
                        "Your current choices are saved. Changing them may limit some features of the game.",
                        PageButton(root + "PanelWarningButton/ChangeButton", 104, Palette.Teal, "STR_GDPR_CHANGE", "Change settings", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.ANIM_PlayAnimPanelWarningToPanelPanelDataSetting))),
                        PageButton(root + "PanelWarningButton/CloseButton", 32, Palette.InkSoft, "STR_GDPR_CLOSE", "Close", Call("", c, nameof(QuarnFramework.Engagement.GDPRPrefab.OnClosePressed)))).Hidden())).Hidden());
    }

    /// <summary>A fixed text of the consent panels looked up by copy id (the framework's caption, not the game's).</summary>
    private static JsonObject ConsentCopy(string copyId) => C(nameof(QuarnFramework.Content.CopyCaption), new JsonObject { [nameof(QuarnFramework.Content.CopyCaption.copyId)] = copyId });

    // Page parts stretch across the card with fixed insets, so that a card narrowed to a small window keeps them
    // inside it; on the full 400-unit card they have the widths they always had.
    private static Node Page(string name, string titleId, string title, string? icon, string? textId, string text, params Node[] controls) =>
        Page(name, titleId, title, icon, textId, text, 200, controls);

    /// <param name="textHeight">Height of the body text's box under its fixed top, kept clear of the page's controls.</param>
    private static Node Page(string name, string titleId, string title, string? icon, string? textId, string text, float textHeight, params Node[] controls)
    {
        // The shorter overload ends up here with a text height of 200. The data-settings page
        // passes 70 instead, because a box of 200 would reach down behind its two switch rows.
        const string a = ResourceAtlas;
        // The card is 400 by 620, and the positions further down are measured from its middle, 310
        // units from either end. The title takes 28 to 72 from the top; its text is given here and
        // also has a copy id, so the English wording is what the template itself contains.
        var page = Obj(name, Center(400, 620), Image("RoundRect", a, Palette.Card, sliced: true),
            Obj("Title", Rect(0, 1, 1, 1, 0.5f, 1, 0, -28, -40, 44), Label(title, 26, Palette.Ink, bold: true), ConsentCopy(titleId)));
        // The icon covers 140 to 236 from the top, which is 170 to 74 above the middle. The
        // introduction's policy link fits between title and icon at 96 to 128, so moving the icon
        // up would run into it. A page that passes null for the icon gets no empty object in its
        // place.
        if (icon != null)
            page.With(Obj("Icon", Top(96, 96, 140), Image(icon, a, Palette.Card, raycast: false)));
        // the box's top stays where it is whatever its height
        float top = (icon != null ? -40 : 60) + 100;
        // Placing the centre half a height below top keeps the upper edge fixed. With an icon top
        // is 60, which is 14 under the icon, and a height of 200 reaches down to -140, just clear
        // of an upper button whose top edge is at -146. Without an icon top is 160, and the text
        // is aligned left instead of centred.
        var body = Obj("Text", Rect(0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, top - textHeight / 2, -48, textHeight), Label(text, 17, Palette.InkSoft, icon != null ? "UpperCenter" : "UpperLeft"));
        // Without a copy id no caption component is attached, so nothing replaces the text by id.
        // The limited-data page relies on this: its body is composed at run time, and a fixed copy
        // would overwrite it.
        if (textId != null)
            body.With(ConsentCopy(textId));
        // Body and controls are added after the icon, and since later siblings are drawn on top,
        // buttons and switches stay above the text box where the two meet.
        page.With(body);
        return page.With(controls);
    }

    /// <summary>
    /// Buttons are 60 high with 50 free on either side, so they are 300 wide on the full card and
    /// shrink with it. The callers use 32 for the lower and 104 for the upper place, which leaves
    /// 12 between two buttons. The copy id goes on the button object and not on its caption child,
    /// unlike the page's title and text, where it sits beside the label.
    /// </summary>
    private static Node PageButton(string path, float fromBottom, string color, string copyId, string caption, JsonObject click) =>
        Button(path, Rect(0, 0, 1, 0, 0.5f, 0, 0, fromBottom, -100, 60), ResourceAtlas, color, caption, false, click).With(ConsentCopy(copyId));

    /// <summary>
    /// Makes a line of text act as a button that passes its url to the panel set's
    /// UI_HyperlinkPressed. The path serves only to name the object, because nothing in the link
    /// refers back to itself.
    /// </summary>
    private static Node Link(string path, JsonObject rect, string copyId, string caption, string url)
    {
        // Takes the last part of the path, as ActionButton does, so callers can pass the same kind
        // of full path to all the consent controls.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // The label is the link's only graphic, so it has to receive the pointer itself; that is
        // why its RaycastTarget is switched on after it is built. The change reaches into the
        // "fields" object of the component's JSON and would throw if the helper stopped storing
        // its members under that key.
        var label = Label(caption, 17, Palette.TealDark, bold: true);
        ((JsonObject)label["fields"]!)[nameof(Engine.Label.RaycastTarget)] = true;
        // No TargetGraphic is set, so the link names no graphic for the button to tint. OnClick is
        // an array of calls, and the url travels inside the call as its argument.
        return Obj(name, rect, label, ConsentCopy(copyId),
            C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.OnClick)] = new JsonArray(Call("", nameof(QuarnFramework.Engagement.GDPRPrefab), nameof(QuarnFramework.Engagement.GDPRPrefab.UI_HyperlinkPressed), url)) }));
    }

    /// <summary>A labelled switch: a toggle whose "On" and "Off" children are the two visuals the panel set shows.</summary>
    private static Node SwitchRow(string path, float y, string copyId, string caption, JsonObject changed)
    {
        // The path passed in must be the row's full path from the PanelGDPR root, as the toggle's
        // TargetGraphic is built by adding "/Switch" to it. The changed call is stored in
        // OnValueChanged and so runs when the toggle's value changes, not on a plain click.
        const string a = ResourceAtlas;
        // The row's short name, "SocialRow" or "OthersRow", which has to agree with the On and Off
        // references in ConsentPanels.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // Toggle and visuals start out in agreement: IsOn is true, On is shown and Off hidden. The
        // toggle is not given the two visuals, so the panel set has to swap them through its own
        // references. Both have raycasts off, which leaves the clear image on Switch to take the
        // press in either state. The caption ends 104 before the right edge, 14 clear of the
        // switch with its 14 + 76.
        return Obj(name, Rect(0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, y, -48, 64), Image("RoundRect", a, Palette.CardSoft, sliced: true, raycast: false),
            Obj("Caption", Rect(0, 0, 1, 1, 0, 0.5f, 16, 0, -120, 0), Label(caption, 17, Palette.Ink, "MiddleLeft", bold: true), ConsentCopy(copyId)),
            Obj("Switch", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -14, 0, 76, 40), Image("Pill", a, Palette.Clear, sliced: true),
                C(nameof(Engine.Toggle), new JsonObject { [nameof(Engine.Toggle.IsOn)] = true, [nameof(Engine.Toggle.TargetGraphic)] = Ref(path + "/Switch"), [nameof(Engine.Toggle.OnValueChanged)] = new JsonArray(changed) }),
                Obj("On", Fill(), Image("Pill", a, Palette.Teal, sliced: true, raycast: false),
                    Obj("Knob", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -2, 0, 36, 36), Image("Knob", a, Palette.Card, raycast: false))),
                Obj("Off", Fill(), Image("Pill", a, Palette.Mist, sliced: true, raycast: false),
                    Obj("Knob", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 2, 0, 36, 36), Image("Knob", a, Palette.Card, raycast: false))).Hidden()));
    }

    /// <summary>The in-app web view: a bar with the page title and a close button over the page area.</summary>
    public static Node WebView()
    {
        // The close button has no click call here; the WebView component receives it by reference
        // and has to react to it itself, as it also fills in the title, which is empty in the
        // template.
        const string a = ResourceAtlas;
        // The page area is the screen without the 64-unit bar: its height is reduced by 64 and its
        // centre lowered by 32, so on 800 units it runs from 0 to 736. All three numbers belong
        // together. Page has no image or other component of its own and serves as the rectangle
        // that pageRect refers to, with the card colour of the root behind it.
        return Obj("WebView", Fill(), Image("Square", a, Palette.Card, sliced: true),
            C(nameof(QuarnFramework.Online.WebView), new JsonObject
            {
                [nameof(QuarnFramework.Online.WebView.closeButton)] = Ref("Bar/CloseButton"),
                [nameof(QuarnFramework.Online.WebView.titleLabel)] = Ref("Bar/Title"),
                [nameof(QuarnFramework.Online.WebView.pageRect)] = Ref("Page"),
            }),
            Obj("Bar", TopStretch(64), Image("Square", a, Palette.Teal, sliced: true),
                Obj("Title", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -120, 0), Label("", 20, Palette.Card, bold: true)),
                IconButton("Bar/CloseButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -12, 0, 44, 44), a, Palette.TealDark, "IconClose")),
            Obj("Page", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, -32, 0, -64)));
    }
}
