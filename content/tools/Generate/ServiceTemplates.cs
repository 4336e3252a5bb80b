/*
 * Builds the service bar and its popups as trees of nodes: objects with a rectangle, images,
 * labels and components whose fields point at other objects by path. Each popup method prepares a
 * field object, gets the common frame from Popup, hangs its own content on the returned body and
 * hands back the root. Paths are plain strings, counted from the popup's root or, for the bar,
 * from the screen's root. The compiler checks the field names through nameof but not the paths, so
 * renaming or moving an object means changing each path that leads to it.
 */
using System.Text.Json.Nodes;
using Engine = QuarnEngine.UI;
using static QuarnContentGenerator.Ui;

namespace QuarnContentGenerator;

/// <summary>
/// The game screen's bar of services and the popups it opens: store, inbox, leaderboards, daily event and the
/// rest (promo code, share, support). Captions carry a "CopyText" with their copy id; the English text here is
/// what shows before the copy is applied.
/// </summary>
internal static class ServiceTemplates
{
    private const string A = Templates.BundleAtlas;

    /// <summary>Height of the service bar on the game screen, and its distance from the screen's foot.</summary>
    public const float BarHeight = 64, BarBottom = 104;

    /// <summary>
    /// One entry per button, in order from left to right: the object's name, the bar's field that
    /// receives it, the English caption and its copy id. ServiceBar divides the width by the number
    /// of entries, so adding one narrows the others. It also colours the first entry differently
    /// and looks for "InboxButton" by name to attach the badge, so order and names both matter.
    /// </summary>
    private static readonly (string Name, string Field, string Text, string Id)[] barButtons =
    [
        ("ShopButton", nameof(Game.ServiceBar.shopButton), "Shop", "STR_SVC_SHOP"),
        ("InboxButton", nameof(Game.ServiceBar.inboxButton), "Inbox", "STR_SVC_INBOX"),
        ("BoardButton", nameof(Game.ServiceBar.boardButton), "Ranks", "STR_SVC_BOARD"),
        ("EventButton", nameof(Game.ServiceBar.eventButton), "Event", "STR_SVC_EVENT"),
        ("MoreButton", nameof(Game.ServiceBar.moreButton), "More", "STR_SVC_MORE"),
    ];

    /// <summary>An object <paramref name="name"/> with a label whose text is the copy of <paramref name="id"/>.</summary>
    private static Node CopyText(string name, JsonObject rect, string text, string id, float size, string color, string alignment = "MiddleCenter", bool bold = false) =>
        Obj(name, rect, Label(text, size, color, alignment, bold), C(nameof(Game.CopyText), new JsonObject { [nameof(Game.CopyText.copyId)] = id }));

    /// <summary>A pill button at <paramref name="path"/> whose caption is a copy id.</summary>
    private static Node CopyButton(string path, JsonObject rect, string color, string text, string id, float size = 20)
    {
        // The object's name is whatever follows the last slash, so "Body/Promo/RedeemButton" gives
        // "RedeemButton". Without a slash LastIndexOf returns -1, the range starts at 0 and the
        // whole path is the name.
        var name = path[(path.LastIndexOf('/') + 1)..];
        // The button names its own pill as target graphic through the full path, so the caller
        // must add the node at exactly that place in the tree. The caption child is called
        // "Label", a name the daily event relies on to reach its claim caption.
        return Obj(name, rect, Image("Pill", A, color, sliced: true), C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) }),
            CopyText("Label", Fill(4), text, id, size, Palette.Card, bold: true));
    }

    /// <summary>The bar on the game screen, at <paramref name="path"/> from the screen's root.</summary>
    public static Node ServiceBar(string path)
    {
        // Spans the screen's width less 24 units. The node is named "Services", so the path passed
        // in has to end with that name for the references below to lead to it.
        var bar = Obj("Services", Rect(0, 0, 1, 0, 0.5f, 0, 0, BarBottom, -24, BarHeight), Image("RoundRect", A, Palette.NightLight, sliced: true, raycast: false));
        // Filled while the buttons are made and attached as a component only at the end, when each
        // reference is in place.
        var fields = new JsonObject();
        for (int i = 0; i < barButtons.Length; i++)
        {
            var (name, field, text, id) = barButtons[i];
            var buttonPath = path + "/" + name;
            // Each button gets an equal share of the width as its anchors: with five buttons, the
            // one at index 1 runs from 0.2 to 0.4. The cast matters, because integer division
            // would turn i / 5 into 0 for each index. The gap between neighbours comes from the -8
            // in the rectangle's width.
            float from = i / (float)barButtons.Length, to = (i + 1) / (float)barButtons.Length;
            var button = Obj(name, Rect(from, 0, to, 1, 0.5f, 0.5f, 0, 0, -8, -14), Image("Pill", A, i == 0 ? Palette.Amber : Palette.Teal, sliced: true),
                C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(buttonPath) }),
                CopyText("Label", Fill(2), text, id, 16, Palette.Card, bold: true));
            // Only the inbox carries a count. The badge sits on the button's top right corner and
            // starts hidden with "0" as its text; its image takes no raycast, so it does not
            // intercept a press meant for the button.
            if (name == "InboxButton")
                button.With(Obj("Badge", Rect(1, 1, 1, 1, 0.5f, 0.5f, -6, -4, 28, 28), Image("Circle", A, Palette.Coral, raycast: false),
                    Obj("Text", Fill(), Label("0", 14, Palette.Card, bold: true))).Hidden());
            // The results of With are dropped here and for the badge above, so this loop counts on
            // With changing the node it is called on.
            bar.With(button);
            fields[field] = Ref(buttonPath);
        }
        // These two paths repeat the literal names "InboxButton", "Badge" and "Text" from the loop
        // above and must change together with them.
        fields[nameof(Game.ServiceBar.inboxBadge)] = Ref(path + "/InboxButton/Badge");
        fields[nameof(Game.ServiceBar.inboxBadgeText)] = Ref(path + "/InboxButton/Badge/Text");
        return bar.With(C(nameof(Game.ServiceBar), fields));
    }

    // the parts every service popup has: the dim cover, the card, its title, the close button and the status line
    private static (Node Root, Node Body) Popup(string type, JsonObject fields, float width, float height, string title, string titleId)
    {
        // Adds the four references the popups have in common to the caller's own fields. An entry
        // the caller had already set under one of these names would be replaced.
        fields[nameof(Game.ServicePopup.cover)] = Ref("Cover");
        fields[nameof(Game.ServicePopup.bodyRect)] = Ref("Body");
        fields[nameof(Game.ServicePopup.closeButton)] = Ref("Body/CloseButton");
        fields[nameof(Game.ServicePopup.statusText)] = Ref("Body/Status");
        // The body is returned apart from the root so that callers can add their content after the
        // title, close button and status line. The title is 100 units narrower than the card,
        // which leaves room at the right for the close button on the corner. The status label
        // starts empty.
        var body = Obj("Body", Center(width, height), Image("RoundRect", A, Palette.Card, sliced: true),
            CopyText("Title", Top(width - 100, 44, 24), title, titleId, 26, Palette.Ink, bold: true),
            IconButton("Body/CloseButton", Rect(1, 1, 1, 1, 0.5f, 0.5f, -8, -8, 48, 48), A, Palette.Coral, "IconClose"),
            Obj("Status", Bottom(width - 40, 40, 18), Label("", 16, Palette.TealDark, bold: true)));
        // The type string serves both as the object's name and as the component's type, so it must
        // match the popup's class name. ShopPopup and InboxPopup go on adding to fields after this
        // call, and so depend on the component holding this same object.
        var root = Obj(type, Fill(), C(type, fields), Cover(A), body);
        return (root, body);
    }

    /// <summary>The store: the currency pack, the ad removal and the subscription, each with its price button.</summary>
    public static Node ShopPopup()
    {
        // Handed to Popup while still empty; the loop and the line after it add the shop's own
        // references to the same object.
        var fields = new JsonObject();
        var (root, body) = Popup("ShopPopup", fields, 400, 460, "Shop", "STR_SHOP_TITLE");
        (string Row, string Text, string Id, string Desc, string DescId, string Button, string Price)[] rows =
        [
            ("Pack", "Gems", "", "A bag of gems for your empire", "STR_SHOP_PACK_DESC", nameof(Game.ShopPopup.packButton), nameof(Game.ShopPopup.packPrice)),
            ("NoAds", "Remove Ads", "STR_SHOP_NOADS", "No more banners, for good", "STR_SHOP_NOADS_DESC", nameof(Game.ShopPopup.noAdsButton), nameof(Game.ShopPopup.noAdsPrice)),
            ("Sub", "Tycoon Pass", "STR_SHOP_SUB", "The studio's pass for 30 days", "STR_SHOP_SUB_DESC", nameof(Game.ShopPopup.subButton), nameof(Game.ShopPopup.subPrice)),
        ];
        // Row centres lie at 110, 2 and -106 from the middle of the card. With a step of 108 and a
        // height of 96, there are 12 units between rows.
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            var path = "Body/" + r.Row;
            var nameRect = Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 16, 16, -160, 30);
            // A row with an empty copy id gets a plain label without CopyText. That is the case
            // for "Pack" only, whose name label is handed to the popup as packName below.
            var name = r.Id.Length > 0 ? CopyText("Name", nameRect, r.Text, r.Id, 20, Palette.Ink, "MiddleLeft", bold: true) : Obj("Name", nameRect, Label(r.Text, 20, Palette.Ink, "MiddleLeft", bold: true));
            body.With(Obj(r.Row, Center(360, 96, 0, 110 - i * 108), Image("RoundRect", A, Palette.CardSoft, sliced: true, raycast: false),
                name,
                CopyText("Desc", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 16, -16, -160, 36), r.Desc, r.DescId, 14, Palette.InkSoft, "MiddleLeft"),
                Obj("BuyButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -12, 0, 124, 56), Image("Pill", A, i == 0 ? Palette.Amber : Palette.Teal, sliced: true),
                    C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path + "/BuyButton") }),
                    Obj("Price", Fill(4), Label("-", 18, Palette.Card, bold: true)))));
            // Button and Price hold names of fields, not of objects: the objects are called
            // "BuyButton" and "Price" in each row, and only the row's name in the path tells them
            // apart.
            fields[r.Button] = Ref(path + "/BuyButton");
            fields[r.Price] = Ref(path + "/BuyButton/Price");
        }
        // Fixed to the row named "Pack" in the table above, so this path has to follow if that row
        // is renamed.
        fields[nameof(Game.ShopPopup.packName)] = Ref("Body/Pack/Name");
        return root;
    }

    /// <summary>The inbox: five message rows, each with its claim button, and the empty text.</summary>
    /// <summary>Rows the inbox can list, in a list that scrolls; the backend keeps fewer messages than this.</summary>
    public const int InboxRows = 20;

    /// <summary>
    /// Makes InboxRows rows up front, each hidden and with empty title and message, and gives the
    /// popup their references in order. The rows sit inside a content object within a masked
    /// viewport, which is what lets the list scroll.
    /// </summary>
    public static Node InboxPopup()
    {
        var fields = new JsonObject();
        var (root, body) = Popup("InboxPopup", fields, 410, 680, "Inbox", "STR_INBOX_TITLE");
        var rows = new JsonArray();
        // Must spell out the nesting assembled further down, List over Viewport over Content,
        // because row references are made before that nesting exists.
        const string content = "Body/List/Viewport/Content";
        // Anchored to the top edge and created with height 0; its RectTransform goes to the popup
        // as listContent.
        var list = Obj("Content", Rect(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 0));
        for (int i = 0; i < InboxRows; i++)
        {
            // Rows are placed downwards from the top in steps of 104: row 0 at 0, row 1 at -104,
            // row 19 at -1976. Each is 96 high, which leaves 8 units between them.
            var path = content + "/Row" + i;
            list.With(Obj("Row" + i, Rect(0, 1, 1, 1, 0.5f, 1, 0, -i * 104, 0, 96), Image("RoundRect", A, Palette.CardSoft, sliced: true, raycast: false),
                C(nameof(Game.InboxRow), new JsonObject
                {
                    [nameof(Game.InboxRow.titleText)] = Ref(path + "/Title"),
                    [nameof(Game.InboxRow.messageText)] = Ref(path + "/Message"),
                    [nameof(Game.InboxRow.claimButton)] = Ref(path + "/ClaimButton"),
                    [nameof(Game.InboxRow.claimLabel)] = Ref(path + "/ClaimButton/Label"),
                }),
                Obj("Title", Rect(0, 1, 1, 1, 0, 1, 14, -8, -132, 26), Label("", 17, Palette.Ink, "MiddleLeft", bold: true)),
                Obj("Message", Rect(0, 0, 1, 1, 0, 0.5f, 14, -14, -132, -40), Label("", 14, Palette.InkSoft, "UpperLeft")),
                Obj("ClaimButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 104, 48), Image("Pill", A, Palette.Amber, sliced: true),
                    C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path + "/ClaimButton") }),
                    Obj("Label", Fill(4), Label("Claim", 17, Palette.Card, bold: true)))).Hidden());
            rows.Add(Ref(path));
        }
        fields[nameof(Game.InboxPopup.rows)] = rows;
        fields[nameof(Game.InboxPopup.listContent)] = Ref(content, nameof(Engine.RectTransform));
        fields[nameof(Game.InboxPopup.emptyText)] = Ref("Body/Empty");
        // between the title and the status line; the rows scroll when there are more than fit
        var scroll = Obj("List", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, -8, -24, -176), Image("Square", A, Palette.Clear, sliced: true),
            C(nameof(Engine.ScrollView), new JsonObject { [nameof(Engine.ScrollView.Content)] = Ref(content), [nameof(Engine.ScrollView.Viewport)] = Ref("Body/List/Viewport"), [nameof(Engine.ScrollView.ScrollSensitivity)] = 40 }),
            Obj("Viewport", Fill(), Image("Square", A, Palette.Clear, sliced: true), C(nameof(Engine.Mask), new JsonObject { [nameof(Engine.Mask.ShowGraphic)] = false }), list));
        // The list takes 504 of the card's 680 units, from 96 below its top to 80 above its foot,
        // clear of the title and the status line. Five rows need 4 * 104 + 96 = 512, so slightly
        // less than five show at once. The empty text starts hidden, like the rows.
        body.With(scroll, CopyText("Empty", Center(340, 60), "Nothing here yet.", "STR_INBOX_EMPTY", 18, Palette.InkSoft).Hidden());
        return root;
    }

    /// <summary>Rows of the leaderboard.</summary>
    public const int BoardRows = 10;

    /// <summary>The leaderboards: the player's score, the board's best as rows with the player's own picked out, and the share button.</summary>
    public static Node LeaderboardPopup()
    {
        var rows = new JsonArray();
        // The panel is sized from BoardRows, 10 * 34 = 340, so a change in the number of rows
        // changes its height too. Besides the rows it holds one text filling the panel, which the
        // popup gets as listText.
        var list = Obj("List", Rect(0.5f, 1, 0.5f, 1, 0.5f, 1, 0, -116, 356, BoardRows * 34), Image("RoundRect", A, Palette.CardSoft, sliced: true, raycast: false),
            Obj("Text", Fill(14), Label("", 16, Palette.Ink, "UpperLeft")));
        for (int i = 0; i < BoardRows; i++)
        {
            var path = "Body/List/Row" + i;
            // Rows start 2 units down and step by 34, so row 9 begins at 308 and ends at 340,
            // exactly the panel's height. Each starts hidden.
            list.With(Obj("Row" + i, Rect(0, 1, 1, 1, 0.5f, 1, 0, -2 - i * 34, -8, 32), Image("RoundRect", A, Palette.CardSoft, sliced: true, raycast: false),
                C(nameof(Game.LeaderboardRow), new JsonObject
                {
                    [nameof(Game.LeaderboardRow.background)] = Ref(path, nameof(Engine.Image)),
                    [nameof(Game.LeaderboardRow.rankText)] = Ref(path + "/Rank"),
                    [nameof(Game.LeaderboardRow.nameText)] = Ref(path + "/Name"),
                    [nameof(Game.LeaderboardRow.scoreText)] = Ref(path + "/Score"),
                }),
                Obj("Rank", Rect(0, 0, 0, 1, 0, 0.5f, 8, 0, 40, 0), Label("", 16, Palette.TealDark, "MiddleLeft", bold: true)),
                Obj("Name", Rect(0, 0, 1, 1, 0, 0.5f, 52, 0, -160, 0), Label("", 16, Palette.Ink, "MiddleLeft")),
                Obj("Score", Rect(1, 0, 1, 1, 1, 0.5f, -10, 0, 104, 0), Label("", 16, Palette.Ink, "MiddleRight", bold: true))).Hidden());
            rows.Add(Ref(path));
        }
        // Complete before Popup is called, because the rows were built first; Popup then adds the
        // common references to it.
        var fields = new JsonObject
        {
            [nameof(Game.LeaderboardPopup.scoreText)] = Ref("Body/Score"),
            [nameof(Game.LeaderboardPopup.listText)] = Ref("Body/List/Text"),
            [nameof(Game.LeaderboardPopup.rows)] = rows,
            [nameof(Game.LeaderboardPopup.shareButton)] = Ref("Body/ShareButton"),
        };
        var (root, body) = Popup("LeaderboardPopup", fields, 400, 620, "Leaderboard", "STR_BOARD_TITLE");
        // From the card's top the score ends at 108 and the list runs from 116 to 456. The share
        // button starts at 494 of 620, so about one more row of 34 fits before the two meet.
        body.With(
            Obj("Score", Top(360, 32, 76), Label("", 19, Palette.TealDark, bold: true)),
            list,
            CopyButton("Body/ShareButton", Bottom(260, 56, 70), Palette.Amber, "Share my score", "STR_BOARD_SHARE"));
        return root;
    }

    /// <summary>The daily event: its goal, the player's count and the claim button.</summary>
    public static Node DailyEventPopup()
    {
        // The paths name objects created below. "Body/ClaimButton/Label" is the caption child that
        // CopyButton makes, so it does not appear by name in this method.
        var fields = new JsonObject
        {
            [nameof(Game.DailyEventPopup.nameText)] = Ref("Body/Name"),
            [nameof(Game.DailyEventPopup.progressText)] = Ref("Body/Progress"),
            [nameof(Game.DailyEventPopup.claimButton)] = Ref("Body/ClaimButton"),
            [nameof(Game.DailyEventPopup.claimLabel)] = Ref("Body/ClaimButton/Label"),
            [nameof(Game.DailyEventPopup.hintText)] = Ref("Body/Hint"),
        };
        var (root, body) = Popup("DailyEventPopup", fields, 400, 460, "Daily event", "STR_EVENT_TITLE");
        // Name and progress start empty, while hint and claim caption show English text and carry
        // a copy id. The clock is decoration: no field refers to it.
        body.With(
            Obj("Clock", Center(64, 64, 0, 120), Image("IconClock", A, Palette.TealDark, raycast: false)),
            Obj("Name", Center(340, 56, 0, 46), Label("", 20, Palette.Ink, bold: true)),
            Obj("Progress", Center(340, 48, 0, -16), Label("", 32, Palette.AmberDark, bold: true)),
            CopyText("Hint", Center(340, 40, 0, -60), "Reach the goal today to win its reward.", "STR_EVENT_HINT", 15, Palette.InkSoft),
            CopyButton("Body/ClaimButton", Bottom(240, 60, 70), Palette.Teal, "Claim", "STR_EVENT_CLAIM"));
        return root;
    }

    /// <summary>The rest: the promo-code field and its button, share, and the support desk.</summary>
    public static Node MorePopup()
    {
        // The promo controls lie one level deeper than the other buttons, inside the "Promo"
        // panel, and their paths include it.
        var fields = new JsonObject
        {
            [nameof(Game.MorePopup.promoInput)] = Ref("Body/Promo/Input"),
            [nameof(Game.MorePopup.redeemButton)] = Ref("Body/Promo/RedeemButton"),
            [nameof(Game.MorePopup.shareButton)] = Ref("Body/ShareButton"),
            [nameof(Game.MorePopup.faqButton)] = Ref("Body/FaqButton"),
            [nameof(Game.MorePopup.contactButton)] = Ref("Body/ContactButton"),
        };
        var (root, body) = Popup("MorePopup", fields, 400, 560, "More", "STR_MORE_TITLE");
        // Built ahead of the tree so that wrapping can be switched off in the label's "fields"
        // object, which keeps a code of up to 24 characters on one line. The node must have that
        // object, or the line that sets Wrap would throw.
        var text = Label("", 18, Palette.Ink, "MiddleLeft", bold: true);
        ((JsonObject)text["fields"]!)[nameof(Engine.Label.Wrap)] = false;
        // Inside the 360 wide panel the input ends at 224 and the redeem button starts at 230.
        // Below it, three buttons 56 high follow in steps of 68, which leaves 12 units between
        // them.
        body.With(
            Obj("Promo", Top(360, 120, 80), Image("RoundRect", A, Palette.CardSoft, sliced: true, raycast: false),
                CopyText("Caption", Rect(0, 1, 1, 1, 0.5f, 1, 0, -8, -28, 30), "Promo code", "STR_PROMO_CAPTION", 17, Palette.Ink, "MiddleLeft", bold: true),
                Obj("Input", Rect(0, 0, 0, 0, 0, 0, 14, 14, 210, 52), Image("RoundRect", A, Palette.Card, sliced: true),
                    C(nameof(Engine.InputField), new JsonObject
                    {
                        [nameof(Engine.InputField.TextComponent)] = Ref("Body/Promo/Input/Text"),
                        [nameof(Engine.InputField.Placeholder)] = Ref("Body/Promo/Input/Placeholder"),
                        [nameof(Engine.InputField.ContentType)] = "Alphanumeric",
                        [nameof(Engine.InputField.CharacterLimit)] = 24,
                    }),
                    Obj("Text", Fill(10), text),
                    CopyText("Placeholder", Fill(10), "Enter a code", "STR_PROMO_HINT", 17, Palette.Mist, "MiddleLeft")),
                CopyButton("Body/Promo/RedeemButton", Rect(1, 0, 1, 0, 1, 0, -14, 14, 116, 52), Palette.Teal, "Redeem", "STR_PROMO_REDEEM", 18)),
            CopyButton("Body/ShareButton", Center(300, 56, 0, -10), Palette.Amber, "Share the game", "STR_MORE_SHARE"),
            CopyButton("Body/FaqButton", Center(300, 56, 0, -78), Palette.Teal, "Help and FAQ", "STR_MORE_FAQ"),
            CopyButton("Body/ContactButton", Center(300, 56, 0, -146), Palette.TealDark, "Contact support", "STR_MORE_CONTACT"));
        return root;
    }
}
