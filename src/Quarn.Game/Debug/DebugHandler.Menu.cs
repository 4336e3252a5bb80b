/*
 * Lays out the debug menu as one static table that ties a tab and a label to a DebugHandler
 * method. InitGameDebug walks the table once, in order, and turns each entry into a button or an
 * inspector on the named tab, so moving a line moves its row. The entries take the handler as an
 * argument and hold no instance, which lets the table be static. Buttons run inside Run, which
 * logs exceptions; inspectors are called directly and show the returned text. To add a command,
 * write its method in this class and add an entry here under one of the tab constants.
 */
namespace Game;

// Where each command sits in the menu. HOME lists the tabs; "TIME" and "UI" are built after these.
public partial class DebugHandler
{
    /// <summary>
    /// The tab text doubles as the key that groups rows. InitGameDebug adds the "Master Volume"
    /// slider with the literal "MENU", so changing this value alone would part the slider from the
    /// four toggles. Three of those toggles flip switches that DebugChrome writes to its file from
    /// the next Update, so their effect outlasts the run.
    /// </summary>
    private const string MENU = "MENU";
    /// <summary>
    /// Rows that act on the device itself, mostly through the native wrapper. Two take another way:
    /// "Go To Store" opens an address through Application, and "Take Screenshot" starts a routine
    /// on the scene root. The picture it writes is the one the SHARE rows send, so press it before
    /// trying those.
    /// </summary>
    private const string DEVICE = "DEVICE";
    /// <summary>
    /// These eight rows all go through the native wrapper and do nothing without one. "Save Cloud
    /// Save" and "Load Cloud Save" use the same record name, CLOUD_SAVE_NAME, so a load asks for
    /// what the last save wrote. This is a different path from the cloud data rows under ONLINE,
    /// which go through the online handler.
    /// </summary>
    private const string PLATFORM = "PLATFORM";
    /// <summary>
    /// The three play rows share PlayVideo, which needs the scene root and reports the end or a
    /// failure in an alert. Resume, pause and stop go straight to the video service and take no
    /// address, so they act on whatever that service is playing at the time.
    /// </summary>
    private const string VIDEO = "VIDEO";
    /// <summary>
    /// Holds the table's only two inspectors; they read userData and fall back to 0 and "False"
    /// while it is null. The copy rows leave the game in the language they show. "Clear User Data"
    /// deletes the stored keys and quits the game at once, without asking for confirmation.
    /// </summary>
    private const string DATA = "DATA";
    /// <summary>
    /// The three buy rows go through Purchase, which asks the store handler for the product and
    /// then closes the debug panel. "Restore Purchase" calls the handler directly and leaves the
    /// panel open. Without a store handler a buy row still closes the panel, though no purchase
    /// starts.
    /// </summary>
    private const string STORE = "STORE";
    /// <summary>
    /// "Toggle Interstitial" only flips a flag, and "Show Interstitial" obeys it. The flag starts
    /// true, so the show row works at first, does nothing after one toggle and works again after
    /// two. "Toggle Banner" keeps its own flag, which starts false, so its first press asks for a
    /// visible banner.
    /// </summary>
    private const string ADS = "ADS";
    /// <summary>
    /// Most rows here call the tracking handler, the support pages included. "Push Permission" is
    /// the exception and goes to the Firebase handler, so it can work when tracking is missing, and
    /// the other way round. An exception that leaves "Test Exception" or "Test Crash" on the
    /// calling thread is caught and logged by Run.
    /// </summary>
    private const string TRACKING = "TRACKING";
    /// <summary>
    /// All seven rows go through the social handler and do nothing when the hub has none. "FB
    /// Share" sends the link from the debug settings, while "FB Profile Picture" asks for the
    /// picture of the user ID held in the handler's own profile, so what it requests depends on
    /// that profile.
    /// </summary>
    private const string SOCIAL = "SOCIAL";
    /// <summary>
    /// The first six rows differ just in share type and message: they meet in the private Share
    /// method and pass the same title and screenshot path. "Share Link" and "Send Mail" call the
    /// share handler directly and use no screenshot; the link comes from the debug settings.
    /// </summary>
    private const string SHARE = "SHARE";
    /// <summary>
    /// Rows for the backend. Most go through the online handler and do nothing without it, but the
    /// four inbox rows call the game's inbox service instead. "Upload Cloud Data" also changes the
    /// player's record, raising the test value that the DATA tab shows, so a press is visible there
    /// even before the backend answers.
    /// </summary>
    private const string ONLINE = "ONLINE";

    /// <summary>Every command of the menu, in the order of its tabs and rows.</summary>
    public static IReadOnlyList<DebugCommand> Commands { get; } =
    [
        DebugCommand.Button(MENU, "Toggle Console", nameof(DEBUGToggleConsole), h => h.DEBUGToggleConsole()),
        DebugCommand.Button(MENU, "Toggle Debug", nameof(DEBUGToggleDebug), h => h.DEBUGToggleDebug()),
        DebugCommand.Button(MENU, "Toggle Event System", nameof(DEBUGToggleEventSystem), h => h.DEBUGToggleEventSystem()),
        DebugCommand.Button(MENU, "Toggle Device Info", nameof(DEBUGToggleDeviceInfo), h => h.DEBUGToggleDeviceInfo()),

        DebugCommand.Button(DEVICE, "Show Alert", nameof(DEBUGShowAlert), h => h.DEBUGShowAlert()),
        DebugCommand.Button(DEVICE, "Is Game Installed", nameof(DEBUGIsGameInstalled), h => h.DEBUGIsGameInstalled()),
        DebugCommand.Button(DEVICE, "Rate App", nameof(DEBUGRateApp), h => h.DEBUGRateApp()),
        DebugCommand.Button(DEVICE, "Go To Store", nameof(DEBUGGoToStore), h => h.DEBUGGoToStore()),
        DebugCommand.Button(DEVICE, "Storage Size", nameof(DEBUGGetStorageSize), h => h.DEBUGGetStorageSize()),
        DebugCommand.Button(DEVICE, "Haptic Light", nameof(DEBUGHapticLight), h => h.DEBUGHapticLight()),
        DebugCommand.Button(DEVICE, "Haptic Medium", nameof(DEBUGHapticMedium), h => h.DEBUGHapticMedium()),
        DebugCommand.Button(DEVICE, "Haptic Hard", nameof(DEBUGHapticHard), h => h.DEBUGHapticHard()),
        DebugCommand.Button(DEVICE, "Take Screenshot", nameof(DEBUGTakeScreenshot), h => h.DEBUGTakeScreenshot()),

        DebugCommand.Button(PLATFORM, "Sign In", nameof(DEBUGPlatformServiceSignIn), h => h.DEBUGPlatformServiceSignIn()),
        DebugCommand.Button(PLATFORM, "Sign Out", nameof(DEBUGPlatformServiceSignOut), h => h.DEBUGPlatformServiceSignOut()),
        DebugCommand.Button(PLATFORM, "Save Cloud Save", nameof(DEBUGSaveGoogleCloudSave), h => h.DEBUGSaveGoogleCloudSave()),
        DebugCommand.Button(PLATFORM, "Load Cloud Save", nameof(DEBUGLoadGoogleCloudSave), h => h.DEBUGLoadGoogleCloudSave()),
        DebugCommand.Button(PLATFORM, "Show Leaderboard", nameof(DEBUGPlatformServiceShowLeaderboard), h => h.DEBUGPlatformServiceShowLeaderboard()),
        DebugCommand.Button(PLATFORM, "Show Achievement", nameof(DEBUGPlatformServiceShowAchievement), h => h.DEBUGPlatformServiceShowAchievement()),
        DebugCommand.Button(PLATFORM, "Unlock Achievement", nameof(DEBUGPlatformServiceUnlockAchievement), h => h.DEBUGPlatformServiceUnlockAchievement()),
        DebugCommand.Button(PLATFORM, "Reset Achievements", nameof(DEBUGPlatformServiceResetAllAchievements), h => h.DEBUGPlatformServiceResetAllAchievements()),

        DebugCommand.Button(VIDEO, "Play Video A", nameof(DEBUGPlayVideoA), h => h.DEBUGPlayVideoA()),
        DebugCommand.Button(VIDEO, "Play Video B", nameof(DEBUGPlayVideoB), h => h.DEBUGPlayVideoB()),
        DebugCommand.Button(VIDEO, "Play Local Video", nameof(DEBUGPlayVideoLocal), h => h.DEBUGPlayVideoLocal()),
        DebugCommand.Button(VIDEO, "Resume Video", nameof(DEBUGResumeVideo), h => h.DEBUGResumeVideo()),
        DebugCommand.Button(VIDEO, "Pause Video", nameof(DEBUGPauseVideo), h => h.DEBUGPauseVideo()),
        DebugCommand.Button(VIDEO, "Stop Video", nameof(DEBUGStopVideo), h => h.DEBUGStopVideo()),

        DebugCommand.Inspector(DATA, "Test Value", nameof(DEBUGUserDataVal), h => h.DEBUGUserDataVal()),
        DebugCommand.Inspector(DATA, "Ads Removed", nameof(DEBUGUserDataAdsStatus), h => h.DEBUGUserDataAdsStatus()),
        DebugCommand.Button(DATA, "Copy in ENG", nameof(DEBUGShowCopyENG), h => h.DEBUGShowCopyENG()),
        DebugCommand.Button(DATA, "Copy in IND", nameof(DEBUGShowCopyIND), h => h.DEBUGShowCopyIND()),
        DebugCommand.Button(DATA, "Clear User Data", nameof(DEBUGClearUserData), h => h.DEBUGClearUserData()),

        DebugCommand.Button(STORE, "Buy IAP 1", nameof(DEBUGBuyIAP1), h => h.DEBUGBuyIAP1()),
        DebugCommand.Button(STORE, "Buy IAP 2", nameof(DEBUGBuyIAP2), h => h.DEBUGBuyIAP2()),
        DebugCommand.Button(STORE, "Buy IAP 3", nameof(DEBUGBuyIAP3), h => h.DEBUGBuyIAP3()),
        DebugCommand.Button(STORE, "Restore Purchase", nameof(DEBUGRestorePurchase), h => h.DEBUGRestorePurchase()),

        DebugCommand.Button(ADS, "Toggle Banner", nameof(DEBUGToggleBanner), h => h.DEBUGToggleBanner()),
        DebugCommand.Button(ADS, "Toggle Interstitial", nameof(DEBUGToggleInterstitial), h => h.DEBUGToggleInterstitial()),
        DebugCommand.Button(ADS, "Show Interstitial", nameof(DEBUGShowInterstitial), h => h.DEBUGShowInterstitial()),
        DebugCommand.Button(ADS, "Show Rewarded Video", nameof(DEBUGShowRewardedVideo), h => h.DEBUGShowRewardedVideo()),

        DebugCommand.Button(TRACKING, "Track Virtual Coin 1", nameof(DEBUGTrackVirtualCoin1), h => h.DEBUGTrackVirtualCoin1()),
        DebugCommand.Button(TRACKING, "Track Virtual Coin 2", nameof(DEBUGTrackVirtualCoin2), h => h.DEBUGTrackVirtualCoin2()),
        DebugCommand.Button(TRACKING, "Track Tutorial", nameof(DEBUGTrackTutorial), h => h.DEBUGTrackTutorial()),
        DebugCommand.Button(TRACKING, "Gameplay Ready (IAM)", nameof(DEBUGToggleIAMCampaign), h => h.DEBUGToggleIAMCampaign()),
        DebugCommand.Button(TRACKING, "Push Permission", nameof(DEBUGRequestPushNotifPermission), h => h.DEBUGRequestPushNotifPermission()),
        DebugCommand.Button(TRACKING, "Support FAQ", nameof(DEBUGShowHelpshiftFAQ), h => h.DEBUGShowHelpshiftFAQ()),
        DebugCommand.Button(TRACKING, "Support Conversations", nameof(DEBUGShowHelpshiftConversations), h => h.DEBUGShowHelpshiftConversations()),
        DebugCommand.Button(TRACKING, "Test Exception", nameof(DEBUGTestException), h => h.DEBUGTestException()),
        DebugCommand.Button(TRACKING, "Test Crash", nameof(DEBUGTestCrash), h => h.DEBUGTestCrash()),

        DebugCommand.Button(SOCIAL, "FB Login", nameof(DEBUGFBLogin), h => h.DEBUGFBLogin()),
        DebugCommand.Button(SOCIAL, "FB Logout", nameof(DEBUGFBLogout), h => h.DEBUGFBLogout()),
        DebugCommand.Button(SOCIAL, "FB Share", nameof(DEBUGFBShare), h => h.DEBUGFBShare()),
        DebugCommand.Button(SOCIAL, "FB Invite", nameof(DEBUGFBInvite), h => h.DEBUGFBInvite()),
        DebugCommand.Button(SOCIAL, "FB Friends", nameof(DEBUGGetFBFriends), h => h.DEBUGGetFBFriends()),
        DebugCommand.Button(SOCIAL, "FB Profile Picture", nameof(DEBUGGetProfilePicture), h => h.DEBUGGetProfilePicture()),
        DebugCommand.Button(SOCIAL, "FB Permission Reset", nameof(DEBUGFBPermissionReset), h => h.DEBUGFBPermissionReset()),

        DebugCommand.Button(SHARE, "Share Instagram", nameof(DEBUGShareInstagram), h => h.DEBUGShareInstagram()),
        DebugCommand.Button(SHARE, "Share Facebook", nameof(DEBUGShareFacebook), h => h.DEBUGShareFacebook()),
        DebugCommand.Button(SHARE, "Share Twitter", nameof(DEBUGShareTwitter), h => h.DEBUGShareTwitter()),
        DebugCommand.Button(SHARE, "Share Mail", nameof(DEBUGShareMail), h => h.DEBUGShareMail()),
        DebugCommand.Button(SHARE, "Share Whatsapp", nameof(DEBUGShareWhatsapp), h => h.DEBUGShareWhatsapp()),
        DebugCommand.Button(SHARE, "Share Message", nameof(DEBUGShareMessage), h => h.DEBUGShareMessage()),
        DebugCommand.Button(SHARE, "Share Link", nameof(DEBUGShareLink), h => h.DEBUGShareLink()),
        DebugCommand.Button(SHARE, "Send Mail", nameof(DEBUGSendMail), h => h.DEBUGSendMail()),

        DebugCommand.Button(ONLINE, "Upload Cloud Data", nameof(DEBUGUploadCloudData), h => h.DEBUGUploadCloudData()),
        DebugCommand.Button(ONLINE, "Download Cloud Data", nameof(DEBUGDownloadCloudData), h => h.DEBUGDownloadCloudData()),
        DebugCommand.Button(ONLINE, "List Cloud Versions", nameof(DEBUGListCloudDataVersions), h => h.DEBUGListCloudDataVersions()),
        DebugCommand.Button(ONLINE, "Server Get Time", nameof(DEBUGServerGetTime), h => h.DEBUGServerGetTime()),
        DebugCommand.Button(ONLINE, "Server Cloud List", nameof(DEBUGServerGetCloudList), h => h.DEBUGServerGetCloudList()),
        DebugCommand.Button(ONLINE, "Server Cloud Preview", nameof(DEBUGServerUpdateCloudSavePreview), h => h.DEBUGServerUpdateCloudSavePreview()),
        DebugCommand.Button(ONLINE, "Server Referral Link", nameof(DEBUGServerGetReferralLink), h => h.DEBUGServerGetReferralLink()),
        DebugCommand.Button(ONLINE, "Server Update Referral", nameof(DEBUGServerUpdateReferral), h => h.DEBUGServerUpdateReferral()),
        DebugCommand.Button(ONLINE, "Server Reset Referrals", nameof(DEBUGServerResetReferralCount), h => h.DEBUGServerResetReferralCount()),
        DebugCommand.Button(ONLINE, "Server Referral Count", nameof(DEBUGServerGetReferralCount), h => h.DEBUGServerGetReferralCount()),
        DebugCommand.Button(ONLINE, "Server Get Inbox", nameof(DEBUGServerGetInbox), h => h.DEBUGServerGetInbox()),
        DebugCommand.Button(ONLINE, "Server Claim Inbox", nameof(DEBUGServerClaimInbox), h => h.DEBUGServerClaimInbox()),
        DebugCommand.Button(ONLINE, "Server Delete Inbox", nameof(DEBUGServerDeleteInbox), h => h.DEBUGServerDeleteInbox()),
        DebugCommand.Button(ONLINE, "Server Read Inbox", nameof(DEBUGServerReadInbox), h => h.DEBUGServerReadInbox()),
        DebugCommand.Button(ONLINE, "Server Promo Code", nameof(DEBUGServerClaimPromoCode), h => h.DEBUGServerClaimPromoCode()),
        DebugCommand.Button(ONLINE, "Server Get Leaderboard", nameof(DEBUGServerGetLeaderboard), h => h.DEBUGServerGetLeaderboard()),
        DebugCommand.Button(ONLINE, "Server Update Leaderboard", nameof(DEBUGServerUpdateLeaderboard), h => h.DEBUGServerUpdateLeaderboard()),
        DebugCommand.Button(ONLINE, "Server Log Error", nameof(DEBUGServerLogError), h => h.DEBUGServerLogError()),
        DebugCommand.Button(ONLINE, "Open Web View", nameof(DEBUGOpenWebView), h => h.DEBUGOpenWebView()),
        DebugCommand.Button(ONLINE, "Open Web View 2", nameof(DEBUGOpenWebView2), h => h.DEBUGOpenWebView2()),
    ];
}
