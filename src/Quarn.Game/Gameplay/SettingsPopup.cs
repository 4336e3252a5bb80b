using QuarnFramework;
using QuarnEngine.UI;
using QuarnFramework.Audio;
using QuarnFramework.Content;
using QuarnFramework.Debug;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>
/// The game screen's settings: music and sound switches (the audio manager's own saved settings), the language
/// (kept across starts), the consent manager's settings page, social login and logout, the cloud save (upload,
/// the list of saved versions with their previews, restore after a confirmation) and the game's version and the
/// player id to copy. Every action goes through the hub's services and the handler hub; the popup only shows.
/// </summary>
public partial class SettingsPopup : UIPopup
{
    /// <summary>Template of the popup and of one saved version, in the popup bundle.</summary>
    public const string TEMPLATE = nameof(SettingsPopup), ROW_TEMPLATE = nameof(CloudSaveRow);

    public Button? closeButton;
    public RectTransform? scrollContent;
    public Toggle? musicToggle;
    public Toggle? soundToggle;
    public Button? englishButton;
    public Button? indonesianButton;
    public Button? consentButton;
    public Label? accountText;
    public Button? loginButton;
    public Button? logoutButton;
    public Label? versionText;
    public Label? playerIdText;
    public Button? copyIdButton;
    public Label? statusText;

    private ServiceLocator? hub;
    private CopyManager? boundCopy;
    private Message status;
    private bool wired;

    // what the account row shows, so that it is written again only when it changes
    private bool shownLoggedIn;
    private string? shownFirstName, shownLastName;
    private bool accountShown;

    // a login under way ends when the social service is idle again: logged in, or not (refused, failed)
    private bool loggingIn;

    /// <summary>A text of the popup by copy id with its two values, kept so it can be written again in another language.</summary>
    private readonly record struct Message(string Id, string Value = "", string Name = "")
    {
        public string Render(CopyManager copy) =>
            string.IsNullOrEmpty(Id) ? "" : StringUtil.Format(StringUtil.Format(copy.GetCopy(Id), STag.Value, Value), STag.Name, Name);
    }

    /// <summary>The copy id of the message the status line shows; empty when it shows none.</summary>
    public string StatusId => status.Id ?? "";

    /// <summary>Opens the popup (made from its template on first use) over the hub's UI and fills it; none without its template.</summary>
    public static SettingsPopup? Open(ServiceLocator hub, ref SettingsPopup? popup)
    {
        ArgumentNullException.ThrowIfNull(hub);
        hub.UI.InitiateAndShowPopup(ref popup, true);
        popup?.Setup(hub);
        return popup;
    }

    /// <summary>Takes the hub and writes everything from the current state of the services.</summary>
    public void Setup(ServiceLocator serviceLocator)
    {
        hub = serviceLocator ?? throw new ArgumentNullException(nameof(serviceLocator));
        if (boundCopy != hub.copy)
        {
            if (boundCopy != null)
                boundCopy.LanguageChanged -= OnLanguageChanged;
            boundCopy = hub.copy;
            boundCopy.LanguageChanged += OnLanguageChanged;
            CopyText.BindAll(SceneObject, boundCopy);
        }
        status = default;
        accountShown = false;
        CancelConfirm();
        ShowSwitch(musicToggle, Audio.IsAudioEnabled(AudioType.BGM));
        ShowSwitch(soundToggle, Audio.IsAudioEnabled(AudioType.SFX));
        WriteTexts();
        OpenCloud();
    }

    /// <summary>The audio manager whose settings the switches show: the hub's.</summary>
    private AudioManager Audio => Hub.Audio;

    private ServiceLocator Hub => hub ?? throw new InvalidOperationException($"popup '{Name}' has no service hub; open it with {nameof(Open)}");

    private FBHandler? Social => hub?.main.gameSupport?.fbHandler;

    /// <summary>The music switch: music on or off, saved by the audio manager.</summary>
    public void OnMusicChanged(bool on)
    {
        Audio.SetAudio(on, AudioType.BGM);
        ShowSwitch(musicToggle, on);
    }

    /// <summary>The sound switch: effects on or off, saved by the audio manager.</summary>
    public void OnSoundChanged(bool on)
    {
        Audio.SetAudio(on, AudioType.SFX);
        ShowSwitch(soundToggle, on);
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
    }

    /// <summary>A language button: every text on screen follows at once, and the choice is kept.</summary>
    public void OnLanguageClick(LangSupport language)
    {
        var h = Hub;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        LanguageChoice.Choose(h.copy, h.main.SaveManager, language);
    }

    /// <summary>The consent button: the consent manager's own settings page (outside the consent area, the privacy policy).</summary>
    public void OnConsentClick()
    {
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        var panels = Quarn.GDPR.gdprPrefab;
        if (panels == null)
        {
            SetStatus(new Message("STR_SETTINGS_CONSENT_MISSING"));
            return;
        }
        panels.Show(GDPRPopupShowSource.ButtonSetting);
    }

    /// <summary>The login button: the social handler's login; offline, the player is told so.</summary>
    public void OnLoginClick()
    {
        var social = Social;
        if (social == null || social.IsProcessingFB())
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        if (!Hub.main.internetAvailable)
            SetStatus(new Message("STR_SETTINGS_OFFLINE"));
        else
        {
            SetStatus(new Message("STR_SETTINGS_LOGGING_IN"));
            loggingIn = true;
        }
        // offline the handler shows the device's no-internet alert itself
        social.Login();
    }

    /// <summary>The logout button: the social handler's logout; the cloud list goes with the account.</summary>
    public void OnLogoutClick()
    {
        var social = Social;
        if (social == null)
            return;
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        social.Logout();
        loggingIn = false;
        SetStatus(new Message("STR_SETTINGS_LOGGED_OUT"));
        ClearCloudList();
        SetCloudStatus(new Message("STR_SETTINGS_CLOUD_LOGIN"));
        WriteAccount();
    }

    /// <summary>The copy button: the player id onto the clipboard.</summary>
    public void OnCopyIdClick()
    {
        SoundManager.PlaySFX(SoundManager.SFX.OKButton);
        bool copied = PlatformServices.Current.Clipboard?.SetText(PlayerId) ?? false;
        SetStatus(new Message(copied ? "STR_SETTINGS_COPIED" : "STR_SETTINGS_COPY_FAILED"));
    }

    /// <summary>The id a player gives the support desk: this installation's own id.</summary>
    public static string PlayerId => QuarnEngine.Device.UniqueId;

    /// <summary>The back button: first the restore question, then the popup.</summary>
    public override void OnAndroidBackButtonClick()
    {
        if (IsConfirming)
        {
            CancelConfirm();
            return;
        }
        base.OnAndroidBackButtonClick();
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        base.Awake();
        Wire(true);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (hub == null)
            return;
        FollowLogin();
        if (AccountChanged())
            WriteAccount();
        StepUpload(QuarnEngine.Time.DeltaTime);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        Wire(false);
        if (boundCopy != null)
            boundCopy.LanguageChanged -= OnLanguageChanged;
        boundCopy = null;
        base.OnDestroy();
    }

    private void Wire(bool on)
    {
        if (on == wired)
            return;
        wired = on;
        Listen(closeButton, OnCloseClick, on);
        Listen(englishButton, OnEnglishClick, on);
        Listen(indonesianButton, OnIndonesianClick, on);
        Listen(consentButton, OnConsentClick, on);
        Listen(loginButton, OnLoginClick, on);
        Listen(logoutButton, OnLogoutClick, on);
        Listen(uploadButton, OnUploadClick, on);
        Listen(copyIdButton, OnCopyIdClick, on);
        Listen(confirmYesButton, OnConfirmRestore, on);
        Listen(confirmNoButton, CancelConfirm, on);
        if (on)
        {
            musicToggle?.OnValueChanged.AddListener(OnMusicChanged);
            soundToggle?.OnValueChanged.AddListener(OnSoundChanged);
        }
        else
        {
            musicToggle?.OnValueChanged.RemoveListener(OnMusicChanged);
            soundToggle?.OnValueChanged.RemoveListener(OnSoundChanged);
        }
    }

    private static void Listen(Button? button, Action action, bool on)
    {
        if (button == null)
            return;
        if (on)
            button.OnClick.AddListener(action);
        else
            button.OnClick.RemoveListener(action);
    }

    private void OnEnglishClick() => OnLanguageClick(LangSupport.ENG);

    private void OnIndonesianClick() => OnLanguageClick(LangSupport.IDN);

    private void OnLanguageChanged(LangSupport language) => WriteTexts();

    // every text the popup writes itself, in the current language; the fixed captions follow on their own
    private void WriteTexts()
    {
        var copy = Hub.copy;
        MarkLanguage(englishButton, copy.CurrentLanguage == LangSupport.ENG);
        MarkLanguage(indonesianButton, copy.CurrentLanguage == LangSupport.IDN);
        if (versionText != null)
            versionText.Text = new Message("STR_SETTINGS_VERSION", QuarnEngine.Device.AppVersion).Render(copy);
        if (playerIdText != null)
            playerIdText.Text = PlayerId;
        if (statusText != null)
            statusText.Text = status.Render(copy);
        WriteAccount();
        WriteCloudTexts(copy);
    }

    private void SetStatus(Message message)
    {
        status = message;
        if (statusText != null && hub != null)
            statusText.Text = status.Render(hub.copy);
    }

    private bool AccountChanged()
    {
        var social = Social;
        bool loggedIn = social?.IsLoggedIn() ?? false;
        return !accountShown || loggedIn != shownLoggedIn
            || (social != null && (!ReferenceEquals(social.profile.firstName, shownFirstName) || !ReferenceEquals(social.profile.lastName, shownLastName)));
    }

    // the name when logged in (the profile arrives a moment after the login), and the one button that applies
    private void WriteAccount()
    {
        if (hub == null)
            return;
        var social = Social;
        bool loggedIn = social?.IsLoggedIn() ?? false;
        bool cameIn = accountShown && loggedIn && !shownLoggedIn;
        accountShown = true;
        shownLoggedIn = loggedIn;
        shownFirstName = social?.profile.firstName;
        shownLastName = social?.profile.lastName;
        loginButton?.SceneObject.SetActive(!loggedIn);
        logoutButton?.SceneObject.SetActive(loggedIn);
        if (accountText != null)
            accountText.Text = AccountText(hub.copy);
        if (cameIn)
            OpenCloud();
    }

    /// <summary>What the account row says: the profile's name when logged in, else that no one is.</summary>
    public string AccountText(CopyManager copy)
    {
        ArgumentNullException.ThrowIfNull(copy);
        var social = Social;
        if (social == null || !social.IsLoggedIn())
            return copy.GetCopy("STR_SETTINGS_NOT_LOGGED_IN");
        string name = social.GetUserFullName().Trim();
        return name.Length == 0 ? copy.GetCopy("STR_SETTINGS_LOGGED_IN_NO_NAME") : new Message("STR_SETTINGS_LOGGED_IN", Name: name).Render(copy);
    }

    private void FollowLogin()
    {
        var social = Social;
        if (!loggingIn || social == null || social.IsProcessingFB())
            return;
        loggingIn = false;
        if (social.IsLoggedIn())
            SetStatus(default);
        else if (status.Id == "STR_SETTINGS_LOGGING_IN")
            SetStatus(new Message("STR_SETTINGS_LOGIN_FAILED"));
    }

    private static void ShowSwitch(Toggle? toggle, bool on)
    {
        if (toggle == null)
            return;
        toggle.SetIsOnWithoutNotify(on);
        toggle.SceneObject.Find("On")?.SetActive(on);
        toggle.SceneObject.Find("Off")?.SetActive(!on);
    }

    private static void MarkLanguage(Button? button, bool current) => button?.SceneObject.Find("Check")?.SetActive(current);
}
