/*
 * Turns each service command into a piece of text naming the operation it stands for; the text is
 * reported, not executed. Most commands hand it straight to NotBuiltYet, which logs it through
 * NotBuiltLine and raises a device alert, while the three buy commands go through Purchase, which
 * also calls Show(false) on the debug manager. DEBUGServerGetReferralLink is the exception that
 * really calls its handler. The banner and cloud-upload commands change shared state before they
 * report, so pressing them has an effect even though no service runs.
 */
using Quarn.Engine;
using QuarnFramework;

namespace Game;

// The commands of the services that other parts of the template bring: ads and store, tracking, the social
// network, the support desk, the backend's online glue, cloud save, the inbox and the web view. Until a handler
// has its operation, its command says so in the log and on screen instead of doing nothing.
public partial class DebugHandler
{
    public void DEBUGShowHelpshiftFAQ() => NotBuiltYet("TrackingHandler.ShowFAQs");

    public void DEBUGShowHelpshiftConversations() => NotBuiltYet("TrackingHandler.ShowConversations");

    /// <summary>
    /// Goes through Purchase rather than NotBuiltYet, so the debug manager gets Show(false) after
    /// the report; restoring purchases leaves it as it is.
    /// </summary>
    public void DEBUGBuyIAP1() => Purchase("IAPHandler.PurchaseIAP(IAPType1)");

    public void DEBUGBuyIAP2() => Purchase("IAPHandler.PurchaseIAP(IAPType2)");

    public void DEBUGBuyIAP3() => Purchase("IAPHandler.PurchaseIAP(IAPType3)");

    public void DEBUGRestorePurchase() => NotBuiltYet("IAPHandler.RestorePurchase");

    public void DEBUGToggleBanner()
    {
        // Flipped before the text is built, so the report carries the new state: from false, the
        // first press reports SetBannerVisibility(true) and the second SetBannerVisibility(false).
        DEBUGShowBanner = !DEBUGShowBanner;
        NotBuiltYet("AdsHandler.SetBannerVisibility(" + (DEBUGShowBanner ? "true" : "false") + ")");
    }

    public void DEBUGShowInterstitial()
    {
        // With the flag down the command ends here, with neither a log line nor an alert.
        if (DEBUGShouldShowInterstitial)
            NotBuiltYet("AdsHandler.ShowInterstitial");
    }

    public void DEBUGShowRewardedVideo() => NotBuiltYet("AdsHandler.ShowRewardedVideo(\"DEBUG\")");

    public void DEBUGTrackVirtualCoin1() => NotBuiltYet("TrackingHandler.TrackVirtualItem(VirtualCoin1, 20, 1, 0, \"DEBUG\")");

    public void DEBUGTrackVirtualCoin2() => NotBuiltYet("TrackingHandler.TrackVirtualItem(VirtualCoin2, 40, 1, 0, \"DEBUG\")");

    public void DEBUGTrackTutorial() => NotBuiltYet("TrackingHandler.TrackTutorial(0, \"TUTORIAL_1\")");

    public void DEBUGFBLogin() => NotBuiltYet("FBHandler.Login");

    public void DEBUGFBLogout() => NotBuiltYet("FBHandler.Logout");

    public void DEBUGFBShare() => NotBuiltYet("FBHandler.Share(" + settings.SocialVideoLink + ")");

    public void DEBUGFBInvite() => NotBuiltYet("FBHandler.InviteFriends");

    public void DEBUGGetFBFriends() => NotBuiltYet("FBHandler.GetFriends");

    public void DEBUGGetProfilePicture() => NotBuiltYet("FBHandler.GetProfilePictureFor");

    public void DEBUGFBPermissionReset() => NotBuiltYet("FBHandler.ResetFBPermission");

    public void DEBUGTestException() => NotBuiltYet("TrackingHandler.TestException");

    public void DEBUGTestCrash() => NotBuiltYet("TrackingHandler.TestCrash");

    public void DEBUGSendMail() => NotBuiltYet("ShareHandler.SendSupportMail");

    public void DEBUGShareLink() => NotBuiltYet("ShareHandler.ShareLink(\"Test Title\", " + settings.StudioSite + ")");

    public void DEBUGUploadCloudData()
    {
        // Changes the player record in memory on every press, giving successive uploads different
        // content; nothing here saves it. Without a record the step is skipped and the report
        // still goes out.
        if (userData != null)
            userData.testVal++;
        NotBuiltYet("OnlineHandler.UploadCloudSave");
    }

    public void DEBUGDownloadCloudData() => NotBuiltYet("OnlineHandler.DownloadCloudSave");

    public void DEBUGListCloudDataVersions() => NotBuiltYet("OnlineHandler.ListCloudDataVersions");

    public void DEBUGServerGetTime() => NotBuiltYet("OnlineHandler.ServerGetTime");

    public void DEBUGServerGetCloudList() => NotBuiltYet("OnlineHandler.ServerGetCloudList");

    public void DEBUGServerUpdateCloudSavePreview() => NotBuiltYet("OnlineHandler.ServerUpdateCloudSavePreview");

    /// <summary>
    /// Calls the live handler instead of reporting. If gameSupport or its online handler is null,
    /// the call is skipped silently, with no log line or alert.
    /// </summary>
    public void DEBUGServerGetReferralLink() => gameSupport?.onlineHandler?.ServerGetReferralLink();

    public void DEBUGServerUpdateReferral() => NotBuiltYet("OnlineHandler.ServerUpdateReferral");

    public void DEBUGServerResetReferralCount() => NotBuiltYet("OnlineHandler.ServerResetReferralCount");

    public void DEBUGServerGetReferralCount() => NotBuiltYet("OnlineHandler.ServerGetReferralCount(-1)");

    public void DEBUGServerGetInbox() => NotBuiltYet("InboxManager.SyncInbox");

    public void DEBUGServerClaimInbox() => NotBuiltYet("InboxManager.Claim(0)");

    // Claims inbox id 0 as well: the backend has no delete for one item.
    public void DEBUGServerDeleteInbox() => NotBuiltYet("InboxManager.Claim(0)");

    public void DEBUGServerReadInbox() => NotBuiltYet("InboxManager.Read(0)");

    public void DEBUGServerClaimPromoCode() => NotBuiltYet("OnlineHandler.ServerClaimPromoCode(" + settings.TestPromoCode + ")");

    public void DEBUGServerGetLeaderboard() => NotBuiltYet("OnlineHandler.ServerGetLeaderboard(100)");

    public void DEBUGServerUpdateLeaderboard() => NotBuiltYet("OnlineHandler.ServerUpdateLeaderboard(100)");

    public void DEBUGServerLogError() => NotBuiltYet("OnlineHandler.ServerLogError");

    /// <summary>
    /// The page is resolved against Backend, then the device id and "/1" are appended. No separator
    /// is added before the id, so the resolved page has to end with its own.
    /// </summary>
    public void DEBUGOpenWebView() => NotBuiltYet("OnlineHandler.ShowWebView(" + DebugSettings.Resolve(settings.SurveyPage, Backend)
        + Device.UniqueId + "/1)");

    /// <summary>
    /// Uses the page setting as written, without resolving it against Backend as the survey page
    /// is.
    /// </summary>
    public void DEBUGOpenWebView2() => NotBuiltYet("OnlineHandler.ShowWebView(" + settings.SocialPage + ")");

    /// <summary>The log line a command writes while its service's operation is not part of this build.</summary>
    public static string NotBuiltLine(string call) => "DEBUG command: " + call + " is not in this build yet";

    private void Purchase(string call)
    {
        NotBuiltYet(call);
        QuarnFramework.Debug.DebugManager.Instance.Show(false);
    }

    private void NotBuiltYet(string call)
    {
        // The finished line is passed as the argument of "{0}", not as the format, so braces
        // inside a link or code taken from the settings are not read as placeholders.
        QuarnFacade.Log(QuarnLogType.GameDebug, "{0}", NotBuiltLine(call));
        // The title already says DEBUG, so the body omits the log line's prefix: "FBHandler.Login
        // is not in this build yet". Without a native wrapper the log line is the sole report.
        gameSupport?.nativeWrapper?.ShowAlert("DEBUG", call + " is not in this build yet");
    }
}
