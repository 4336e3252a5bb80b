/*
 * Builds the settings popup as one tree of nodes, and separately the row used for a single cloud
 * save. SettingsPopup stacks its rows with a running offset, takes the height of the scrolling
 * content from where that offset ends, then wires the popup's component to the finished objects by
 * path. The private helpers each make one kind of row or button. References are strings counted
 * from the popup's root, or from the row's own root for a cloud save, so names, nesting and paths
 * must be changed together.
 */
using System.Text.Json.Nodes;
using Engine = QuarnEngine.UI;
using static QuarnContentGenerator.Ui;

namespace QuarnContentGenerator;

/// <summary>
/// The settings popup of the sample game and its cloud-save row. Every fixed caption carries a "CopyText" with its
/// copy id, so it follows the language; the popup writes the texts that change itself.
/// </summary>
internal static class SettingsTemplates
{
    private const string a = Templates.BundleAtlas;
    /// <summary>
    /// Both prefixes end with a slash so that a child's name can be appended directly. Where the
    /// content object itself is meant, the slash is trimmed off again.
    /// </summary>
    private const string body = "Body/";
    private const string content = body + "Scroll/Viewport/Content/";

    /// <summary>Size of the card; it shrinks to fit a smaller screen, and its content scrolls.</summary>
    private const float BodyWidth = 420, BodyHeight = 760, HeaderHeight = 64, StatusHeight = 48;

    /// <summary>Height of one setting row and the step from one row to the next.</summary>
    private const float RowHeight = 60, RowStep = 68;

    /// <summary>Height of one cloud-save row; the list holds up to five.</summary>
    public const float CloudRowHeight = 60, CloudListHeight = 5 * (CloudRowHeight + 4);

    /// <summary>
    /// The rows have to be created before the tree that holds them, because the content's height is
    /// known only once the last one has taken its place.
    /// </summary>
    public static Node SettingsPopup()
    {
        float y = 8;
        // Hands out the current offset and then moves it on by the given height, so a row gets the
        // position before its own step is added. Calls run in the order the rows are written:
        // music gets 8, sound 76, language 144. Moving a row in the list below therefore moves it
        // on screen, with no offsets to adjust.
        float Next(float height = RowStep)
        {
            float at = y;
            y += height;
            return at;
        }
        // The step passed to Next is the row's height plus the gap after it, for instance 44 for
        // the 36 high version row. The cloud list starts at 584 and reserves 328, for five rows of
        // 64 and 8 units of space.
        var rows = new List<Node>
        {
            SwitchRow("MusicRow", Next(), "STR_SETTINGS_MUSIC", "Music"),
            SwitchRow("SoundRow", Next(), "STR_SETTINGS_SOUND", "Sound"),
            Row("LanguageRow", Next(), "STR_SETTINGS_LANGUAGE", "Language", 130,
                ChoiceButton(content + "LanguageRow/EnglishButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -132, 0, 116, 44), "English"),
                ChoiceButton(content + "LanguageRow/IndonesianButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 116, 44), "Indonesia")),
            Row("PrivacyRow", Next(), "STR_SETTINGS_PRIVACY", "Privacy", 180,
                SmallButton(content + "PrivacyRow/ConsentButton", 164, Palette.Teal, "STR_SETTINGS_CONSENT", "Consent settings")),
            AccountRow(Next()),
            IdRow(Next()),
            Obj("VersionRow", TopBlock(Next(44), 36),
                Obj("Text", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -28, 0), Label("Version", 16, Palette.InkSoft, "MiddleLeft"))),
            // the cloud save last: its list of versions is what grows
            Row("CloudRow", Next(), "STR_SETTINGS_CLOUD", "Cloud save", 140,
                SmallButton(content + "CloudRow/UploadButton", 124, Palette.Teal, "STR_SETTINGS_UPLOAD", "Upload")),
            CloudProgress(Next(56)),
            Obj("CloudList", TopBlock(Next(CloudListHeight + 8), CloudListHeight)),
        };
        // Read after the list is built, when y has reached 912; with 8 units of margin at the foot
        // the content is 920 high. Reading it earlier would cut off the rows still to come.
        float contentHeight = y + 8;

        // The card is 760 high and the scroll area takes 640 of it, shifted down by 8 because the
        // header is taller than the status line. It thus runs from 68 below the top to 52 above
        // the foot, 4 units clear of both. The 920 units of content do not fit in that, hence the
        // masked viewport. The confirm overlay is the body's last child, after everything it has
        // to cover.
        return Obj("SettingsPopup", Fill(),
            C(nameof(Game.SettingsPopup), new JsonObject
            {
                [nameof(Game.SettingsPopup.cover)] = Ref("Cover"),
                [nameof(Game.SettingsPopup.bodyRect)] = Ref("Body"),
                [nameof(Game.SettingsPopup.closeButton)] = Ref(body + "Header/CloseButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.scrollContent)] = Ref(content.TrimEnd('/')),
                [nameof(Game.SettingsPopup.musicToggle)] = Ref(content + "MusicRow/Switch", nameof(Engine.Toggle)),
                [nameof(Game.SettingsPopup.soundToggle)] = Ref(content + "SoundRow/Switch", nameof(Engine.Toggle)),
                [nameof(Game.SettingsPopup.englishButton)] = Ref(content + "LanguageRow/EnglishButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.indonesianButton)] = Ref(content + "LanguageRow/IndonesianButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.consentButton)] = Ref(content + "PrivacyRow/ConsentButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.accountText)] = Ref(content + "AccountRow/Name", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.loginButton)] = Ref(content + "AccountRow/LoginButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.logoutButton)] = Ref(content + "AccountRow/LogoutButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.uploadButton)] = Ref(content + "CloudRow/UploadButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.uploadProgress)] = Ref(content + "CloudProgress/Bar", nameof(Engine.Slider)),
                [nameof(Game.SettingsPopup.cloudStatusText)] = Ref(content + "CloudProgress/Text", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.cloudList)] = Ref(content + "CloudList"),
                [nameof(Game.SettingsPopup.versionText)] = Ref(content + "VersionRow/Text", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.playerIdText)] = Ref(content + "IdRow/Id", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.copyIdButton)] = Ref(content + "IdRow/CopyButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.statusText)] = Ref(body + "Status/Text", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.confirmRoot)] = Ref(body + "Confirm"),
                [nameof(Game.SettingsPopup.confirmText)] = Ref(body + "Confirm/Card/Text", nameof(Engine.Label)),
                [nameof(Game.SettingsPopup.confirmYesButton)] = Ref(body + "Confirm/Card/RestoreButton", nameof(Engine.Button)),
                [nameof(Game.SettingsPopup.confirmNoButton)] = Ref(body + "Confirm/Card/CancelButton", nameof(Engine.Button)),
            }),
            Cover(a),
            Obj("Body", Center(BodyWidth, BodyHeight), Image("RoundRect", a, Palette.CardSoft, sliced: true),
                Obj("Header", TopStretch(HeaderHeight), Image("RoundRect", a, Palette.Teal, sliced: true),
                    Obj("Title", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -120, 0), Label("Settings", 26, Palette.Card, bold: true), Copy("STR_SETTINGS_TITLE")),
                    IconButton(body + "Header/CloseButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 48, 48), a, Palette.TealDark, "IconClose")),
                Obj("Scroll", Rect(0, 0, 1, 1, 0.5f, 0.5f, 0, (StatusHeight - HeaderHeight) / 2, -24, -(HeaderHeight + StatusHeight + 8)),
                    C(nameof(Engine.ScrollView), new JsonObject { [nameof(Engine.ScrollView.Content)] = Ref(content.TrimEnd('/')), [nameof(Engine.ScrollView.Viewport)] = Ref(body + "Scroll/Viewport"), [nameof(Engine.ScrollView.ScrollSensitivity)] = 40 }),
                    Obj("Viewport", Fill(), Image("Square", a, Palette.Clear, sliced: true), C(nameof(Engine.Mask), new JsonObject { [nameof(Engine.Mask.ShowGraphic)] = false }),
                        Obj("Content", Rect(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, contentHeight)).With(rows))),
                Obj("Status", Rect(0, 0, 1, 0, 0.5f, 0, 0, 6, -24, StatusHeight - 10),
                    Obj("Text", Fill(), Label("", 16, Palette.TealDark, bold: true))),
                ConfirmOverlay()));
    }

    /// <summary>One saved version in the settings popup's list: its date, money and level, and the restore button.</summary>
    public static Node CloudSaveRow() =>
        Obj("CloudSaveRow", Rect(0, 1, 1, 1, 0.5f, 1, 0, 0, 0, CloudRowHeight), Image("RoundRect", a, Palette.Card, sliced: true, raycast: false),
            C(nameof(Game.CloudSaveRow), new JsonObject
            {
                [nameof(Game.CloudSaveRow.dateText)] = Ref("Date", nameof(Engine.Label)),
                [nameof(Game.CloudSaveRow.infoText)] = Ref("Info", nameof(Engine.Label)),
                [nameof(Game.CloudSaveRow.restoreButton)] = Ref("RestoreButton", nameof(Engine.Button)),
            }),
            Obj("Date", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 14, 11, -150, 24), Label("", 16, Palette.Ink, "MiddleLeft", bold: true)),
            Obj("Info", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 14, -12, -150, 22), Label("", 14, Palette.InkSoft, "MiddleLeft")),
            Obj("RestoreButton", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -10, 0, 116, 40), Image("Pill", a, Palette.Amber, sliced: true),
                C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref("RestoreButton") }),
                Obj("Label", Fill(), Label("Restore", 17, Palette.Card, bold: true), Copy("STR_SETTINGS_RESTORE"))));

    // a card row: the caption on the left, the controls on the right (the caption leaves them captionRoom units)
    private static Node Row(string name, float top, string copyId, string caption, float captionRoom, params Node[] controls) =>
        Obj(name, TopBlock(top, RowHeight), Image("RoundRect", a, Palette.Card, sliced: true, raycast: false),
            Obj("Caption", Rect(0, 0, 1, 1, 0, 0.5f, 14, 0, -(captionRoom + 24), 0), Label(caption, 18, Palette.Ink, "MiddleLeft", bold: true), Copy(copyId)))
            .With(controls);

    /// <summary>
    /// A block across the full width, placed by the distance of its top edge from the parent's top.
    /// Positions grow upwards, so the distance is negated: a top of 76 becomes -76.
    /// </summary>
    private static JsonObject TopBlock(float top, float height) => Rect(0, 1, 1, 1, 0.5f, 1, 0, -top, 0, height);

    /// <summary>A switch whose "On" and "Off" children are the two looks the popup shows.</summary>
    private static Node SwitchRow(string name, float top, string copyId, string caption)
    {
        // Assumes the row is added straight under the content object, as SettingsPopup does.
        string path = content + name + "/Switch";
        // The starting state is set in three places that have to agree: IsOn is true, "On" is
        // visible and "Off" is hidden. The switch's own pill is clear and serves as the press
        // area, since the images of both looks take no raycast. The knob sits 2 units from the
        // right edge when on and 2 from the left when off. The 90 units kept free of caption cover
        // the switch's 76 plus its 12 of margin.
        return Row(name, top, copyId, caption, 90,
            Obj("Switch", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -12, 0, 76, 40), Image("Pill", a, Palette.Clear, sliced: true),
                C(nameof(Engine.Toggle), new JsonObject { [nameof(Engine.Toggle.IsOn)] = true, [nameof(Engine.Toggle.TargetGraphic)] = Ref(path) }),
                Obj("On", Fill(), Image("Pill", a, Palette.Teal, sliced: true, raycast: false),
                    Obj("Knob", Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, -2, 0, 36, 36), Image("Knob", a, Palette.Card, raycast: false))),
                Obj("Off", Fill(), Image("Pill", a, Palette.Mist, sliced: true, raycast: false),
                    Obj("Knob", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 2, 0, 36, 36), Image("Knob", a, Palette.Card, raycast: false))).Hidden()));
    }

    // a language: its name in its own language, so it can be found whatever the current one; "Check" marks the one in use
    private static Node ChoiceButton(string path, JsonObject rect, string caption)
    {
        // Takes the last part of the path as the object's name: "LanguageRow/EnglishButton" gives
        // "EnglishButton".
        var name = path[(path.LastIndexOf('/') + 1)..];
        // The caption has no CopyText, so a change of language leaves it alone. "Check" starts
        // hidden on both languages, and the label is shifted right and narrowed to leave it room.
        return Obj(name, rect, Image("Pill", a, Palette.CardSoft, sliced: true),
            C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) }),
            Obj("Check", Rect(0, 0.5f, 0, 0.5f, 0, 0.5f, 6, 0, 26, 26), Image("IconCheck", a, Palette.Teal, raycast: false)).Hidden(),
            Obj("Label", Rect(0, 0, 1, 1, 0.5f, 0.5f, 10, 0, -24, 0), Label(caption, 16, Palette.Ink, bold: true)));
    }

    /// <summary>
    /// A button held to the right edge of its row, halfway up, with x as its distance from that
    /// edge. The path must lead to the row it is added to, because the button refers to its own
    /// pill through it. Login and logout share the same position and width, which works because
    /// logout starts hidden.
    /// </summary>
    private static Node SmallButton(string path, float width, string color, string copyId, string caption, float x = -10)
    {
        var name = path[(path.LastIndexOf('/') + 1)..];
        // The copy id goes on the "Label" child, next to the text it replaces, and not on the
        // button.
        return Obj(name, Rect(1, 0.5f, 1, 0.5f, 1, 0.5f, x, 0, width, 44), Image("Pill", a, color, sliced: true),
            C(nameof(Engine.Button), new JsonObject { [nameof(Engine.Button.TargetGraphic)] = Ref(path) }),
            Obj("Label", Fill(), Label(caption, 17, Palette.Card, bold: true), Copy(copyId)));
    }

    // the name of the player logged in (or that no one is) and the one of the two buttons that applies
    private static Node AccountRow(float top) =>
        Obj("AccountRow", TopBlock(top, RowHeight), Image("RoundRect", a, Palette.Card, sliced: true, raycast: false),
            Obj("Name", Rect(0, 0, 1, 1, 0, 0.5f, 14, 0, -164, 0), Label("", 16, Palette.Ink, "MiddleLeft", bold: true)),
            SmallButton(content + "AccountRow/LoginButton", 124, Palette.Teal, "STR_SETTINGS_LOGIN", "Log in"),
            SmallButton(content + "AccountRow/LogoutButton", 124, Palette.Coral, "STR_SETTINGS_LOGOUT", "Log out").Hidden());

    /// <summary>
    /// Holds the upload bar above a status text. In the 48 high block the bar ends 16 units down
    /// and the text begins at 20, so the two do not touch. Only the bar starts hidden; the text is
    /// present but empty.
    /// </summary>
    private static Node CloudProgress(float top)
    {
        // Kept in a variable because the slider needs the path of its fill, two levels below the
        // bar. The slider runs from 0 to 1 and is not interactable, so it shows progress but
        // cannot be dragged.
        string bar = content + "CloudProgress/Bar";
        return Obj("CloudProgress", TopBlock(top, 48),
            Obj("Bar", Rect(0, 1, 1, 1, 0.5f, 1, 0, -2, -8, 14), Image("Bar", a, Palette.Mist, sliced: true, raycast: false),
                C(nameof(Engine.Slider), new JsonObject { [nameof(Engine.Slider.FillRect)] = Ref(bar + "/FillArea/Fill"), [nameof(Engine.Slider.MinValue)] = 0, [nameof(Engine.Slider.MaxValue)] = 1, [nameof(Engine.Slider.Value)] = 0, [nameof(Engine.Slider.Interactable)] = false }),
                Obj("FillArea", Fill(2),
                    Obj("Fill", Fill(), Image("Bar", a, Palette.Teal, sliced: true, raycast: false)))).Hidden(),
            Obj("Text", Rect(0, 0, 1, 0, 0.5f, 0, 0, 0, -8, 28), Label("", 15, Palette.InkSoft, "MiddleLeft")));
    }

    /// <summary>
    /// Caption and id share the left side, centred 11 units above and below the row's middle. Both
    /// end 136 units from the right edge, and the 110 wide copy button begins at 120, which leaves
    /// 16 between them. Only the caption has a copy id; the id's label starts empty and is handed
    /// to the popup as playerIdText.
    /// </summary>
    private static Node IdRow(float top) =>
        Obj("IdRow", TopBlock(top, RowHeight), Image("RoundRect", a, Palette.Card, sliced: true, raycast: false),
            Obj("Caption", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 14, 11, -150, 22), Label("Player ID", 14, Palette.InkSoft, "MiddleLeft"), Copy("STR_SETTINGS_PLAYER_ID")),
            Obj("Id", Rect(0, 0.5f, 1, 0.5f, 0, 0.5f, 14, -11, -150, 24), Label("", 14, Palette.Ink, "MiddleLeft")),
            SmallButton(content + "IdRow/CopyButton", 110, Palette.TealDark, "STR_SETTINGS_COPY", "Copy"));

    // asks before a restore replaces the progress: over the card, so nothing else can be pressed meanwhile
    private static Node ConfirmOverlay()
    {
        // Full path of the card, needed because the two buttons are given their own paths. The
        // popup's confirmYesButton and confirmNoButton refer to "RestoreButton" and "CancelButton"
        // under it.
        const string card = body + "Confirm/Card/";
        // Fills the whole body and starts hidden. Its image keeps raycasts on, unlike the row
        // backgrounds, and that is what stops presses from reaching the settings behind it. The
        // two buttons are 150 wide and centred at -82 and 82, so they span -157 to -7 and 7 to
        // 157, with 14 units between them. The text between title and buttons starts empty.
        return Obj("Confirm", Fill(), Image("RoundRect", a, Palette.Dim, sliced: true),
            Obj("Card", Center(360, 260), Image("RoundRect", a, Palette.Card, sliced: true),
                Obj("Title", Top(320, 36, 20), Label("Restore this save?", 22, Palette.Ink, bold: true), Copy("STR_SETTINGS_RESTORE_TITLE")),
                Obj("Text", Center(320, 90, 0, 14), Label("", 16, Palette.InkSoft)),
                Button(card + "CancelButton", Bottom(150, 52, 22, -82), a, Palette.InkSoft, "Cancel").With(Copy("STR_SETTINGS_CANCEL")),
                Button(card + "RestoreButton", Bottom(150, 52, 22, 82), a, Palette.Amber, "Restore").With(Copy("STR_SETTINGS_RESTORE")))).Hidden();
    }

    // the copy id of a caption: on the label's own object, or on a button whose "Label" child shows it
    private static JsonObject Copy(string copyId) => C(nameof(Game.CopyText), new JsonObject { [nameof(Game.CopyText.copyId)] = copyId });
}
