/*
 * Runs the debug menu's commands for the store, ads, tracking, social, sharing and online
 * handlers, plus the inbox. The private properties find each handler through gameSupport at call
 * time, and the commands pass it fixed test values or entries from the debug settings. Answers are
 * not returned to the menu: these methods start the work and leave the outcome to the handler. The
 * banner and interstitial flags and the user record are shared with the rest of the class.
 */
using QuarnEngine;
using QuarnFramework;
using QuarnFramework.Debug;

namespace Game;

// The commands of the services the handler hub brings: ads and store, tracking, the social network, the support
// desk, the backend's online glue, cloud save, the inbox and the web view. A command whose handler is missing
// (a hub built without it) does nothing, like the rest of the menu.
public partial class DebugHandler
{
    /// <summary>The error name the error-report command sends to the backend.</summary>
    public const string TEST_ERROR_NAME = "DEBUGTestError";

    /// <summary>The preview text the cloud upload command sends with the record.</summary>
    public const string CLOUD_PREVIEW = "previewData";

    /// <summary>
    /// Like the properties below, this is null until gameSupport is set, and it follows any later
    /// change of it.
    /// </summary>
    private TrackingHandler? Tracking => gameSupport?.trackingHandler;

    private IAPHandler? Store => gameSupport?.iapHandler;

    private AdsHandler? Ads => gameSupport?.adsHandler;

    private FBHandler? Social => gameSupport?.fbHandler;

    private ShareHandler? Sharing => gameSupport?.shareHandler;

    private OnlineHandler? OnlineGlue => gameSupport?.onlineHandler;

    public void DEBUGShowHelpshiftFAQ() => Tracking?.ShowFAQs();

    public void DEBUGShowHelpshiftConversations() => Tracking?.ShowConversations();

    public void DEBUGBuyIAP1() => Purchase(IAPType.IAPType1);

    public void DEBUGBuyIAP2() => Purchase(IAPType.IAPType2);

    public void DEBUGBuyIAP3() => Purchase(IAPType.IAPType3);

    public void DEBUGRestorePurchase() => Store?.RestorePurchase();

    public void DEBUGToggleBanner()
    {
        // Flipped even without an ads handler; from its initial false, the first press passes
        // true.
        DEBUGShowBanner = !DEBUGShowBanner;
        Ads?.SetBannerVisibility(DEBUGShowBanner);
    }

    public void DEBUGShowInterstitial()
    {
        if (DEBUGShouldShowInterstitial)
            Ads?.ShowInterstitial();
    }

    public void DEBUGShowRewardedVideo() => Ads?.ShowRewardedVideo("DEBUG", null, null);

    public void DEBUGTrackVirtualCoin1() => Tracking?.TrackVirtualItem(TrackingType.VirtualCoin1, 20, 1, 0, "DEBUG");

    public void DEBUGTrackVirtualCoin2() => Tracking?.TrackVirtualItem(TrackingType.VirtualCoin2, 40, 1, 0, "DEBUG");

    public void DEBUGTrackTutorial() => Tracking?.TrackTutorial(0, "TUTORIAL_1");

    public void DEBUGFBLogin() => Social?.Login();

    public void DEBUGFBLogout() => Social?.Logout();

    public void DEBUGFBShare() => Social?.Share(settings.SocialVideoLink);

    public void DEBUGFBInvite() => Social?.InviteFriends();

    public void DEBUGGetFBFriends() => Social?.GetFriends();

    public void DEBUGGetProfilePicture()
    {
        // The handler is taken once, so the profile read and the request use the same object.
        if (Social is { } social)
            social.GetProfilePictureFor(social.profile.userID);
    }

    public void DEBUGFBPermissionReset() => Social?.ResetFBPermission();

    public void DEBUGTestException() => Tracking?.TestException();

    public void DEBUGTestCrash() => Tracking?.TestCrash();

    public void DEBUGSendMail() => Sharing?.SendSupportMail();

    public void DEBUGShareLink() => Sharing?.ShareLink("Test Title", settings.StudioSite);

    public void DEBUGUploadCloudData()
    {
        // Without a record there is nothing to send, and the test value stays as it was.
        if (userData == null)
            return;
        // Raised before the record is turned into JSON, so the upload carries the new value: a
        // stored 4 is sent as 5. It rises even when there is no online handler.
        userData.testVal++;
        OnlineGlue?.UploadCloudSave(StringUtil.ToJSON(userData), CLOUD_PREVIEW);
    }

    public void DEBUGDownloadCloudData() => OnlineGlue?.DownloadCloudSave();

    public void DEBUGListCloudDataVersions() => OnlineGlue?.ListCloudDataVersions();

    public void DEBUGServerGetTime() => OnlineGlue?.ServerGetTime();

    public void DEBUGServerGetCloudList() => OnlineGlue?.ServerGetCloudList();

    public void DEBUGServerUpdateCloudSavePreview() => OnlineGlue?.ServerUpdateCloudSavePreview();

    public void DEBUGServerGetReferralLink() => OnlineGlue?.ServerGetReferralLink();

    public void DEBUGServerUpdateReferral() => OnlineGlue?.ServerUpdateReferral();

    public void DEBUGServerResetReferralCount() => OnlineGlue?.ServerResetReferralCount();

    public void DEBUGServerGetReferralCount() => OnlineGlue?.ServerGetReferralCount(-1);

    /// <summary>
    /// The inbox commands bypass the handler hub, so a missing handler does not silence them; an
    /// exception ends up in Run's log.
    /// </summary>
    public void DEBUGServerGetInbox() => Quarn.Inbox.SyncInbox();

    public void DEBUGServerClaimInbox() => Quarn.Inbox.Claim(0);

    // Claims inbox id 0 as well: the backend has no delete for one item.
    public void DEBUGServerDeleteInbox() => Quarn.Inbox.Claim(0);

    public void DEBUGServerReadInbox() => Quarn.Inbox.Read(0);

    public void DEBUGServerClaimPromoCode() => OnlineGlue?.ServerClaimPromoCode(settings.TestPromoCode);

    public void DEBUGServerGetLeaderboard() => OnlineGlue?.ServerGetLeaderboard(100);

    public void DEBUGServerUpdateLeaderboard() => OnlineGlue?.ServerUpdateLeaderboard(100);

    /// <summary>
    /// The trace is a fixed text, so no exception is raised to send a report, and renaming this
    /// method does not change it.
    /// </summary>
    public void DEBUGServerLogError() =>
        OnlineGlue?.ServerLogError(Device.AppVersion, TEST_ERROR_NAME, "at Game.DebugHandler.DEBUGServerLogError()");

    /// <summary>
    /// The device ID and "/1" are appended as they are, so the resolved address must end in a slash
    /// for the ID to be its own segment: a page ending in "survey/" and the ID abc give
    /// "survey/abc/1".
    /// </summary>
    public void DEBUGOpenWebView() =>
        OnlineGlue?.ShowWebView(DebugSettings.Resolve(settings.SurveyPage, Backend) + Device.UniqueId + "/1");

    public void DEBUGOpenWebView2() => OnlineGlue?.ShowWebView(settings.SocialPage);

    private void Purchase(IAPType type)
    {
        Store?.PurchaseIAP(type);
        // Closes the panel once the request has been made. If PurchaseIAP throws, this line is
        // skipped, Run logs the error and the panel stays open.
        DebugManager.Instance.Show(false);
    }
}
