using System.Text.Json;
using QuarnFramework;
using QuarnFramework.Config;
using QuarnFramework.Online;
namespace Game;

/// <summary>
/// The game's side of the backend and the cloud save: sets the backend client up, hands its results over once a
/// second, offers one operation per service with the player's ids filled in, refuses to go online without a
/// connection (the no-internet alert), and keeps the leaderboards, the referral links and the store configuration.
/// </summary>
public class OnlineHandler
{
    /// <summary>The key prefix of the cloud saves.</summary>
    public const string S3_ENDPOINT = "quarnframework/cloudsave";

    /// <summary>What the referral ids are set to before they are sent.</summary>
    public const string REFERRAL_IDS = "1223372036854775807";

    public List<LeaderboardItem>? globalLeaderboard;
    public List<LeaderboardItem>? regionLeaderboard;
    public List<LeaderboardItem>? friendLeaderboard;
    public bool iapConfigCheck;
    private bool retrievingIAPConfig;
    private Main? main;
    private GameSupport? gameSupport;
    private UserData? userData;
    private float requestTimeout;
    private float updateTick;
    private float dtBuff;
    private string s3BucketName = "";
    private string s3Endpoint = "";
    private string vendrelEndpoint = "";

    /// <summary>The social profile's user id (the social handler plugs itself in here); empty when never logged in.</summary>
    public Func<string>? SocialUserId { get; set; }

    /// <summary>The social profile's first and last name, with a space between (the social handler plugs in here).</summary>
    public Func<string>? SocialFullName { get; set; }

    /// <summary>The analytics user id (the remote-configuration handler plugs in here).</summary>
    public Func<string>? AnalyticsUserId { get; set; }

    /// <summary>
    /// Takes the store configuration (a JSON array of store-configuration records) as the game configuration's
    /// store list and saves the cached configuration; answers false when it could not. The remote-configuration
    /// handler plugs in here.
    /// </summary>
    public Func<string, bool>? ApplyStoreConfiguration { get; set; }

    /// <summary>Starts the store with the game configuration it has now (the store flow plugs in here).</summary>
    public Action? StartStoreWithConfiguration { get; set; }

    /// <summary>A promo-code claim answered: success and the answer's code (<see cref="ClaimPromoCodeResponseCode"/>).</summary>
    public event Action<bool, int>? PromoCodeClaimed;

    /// <summary>The leaderboards were fetched (true, and kept in the three lists) or the fetch failed.</summary>
    public event Action<bool>? LeaderboardReceived;

    /// <summary>The player's score was sent: success and the score the backend kept.</summary>
    public event Action<bool, double>? LeaderboardUpdated;

    /// <summary>Today's daily event arrived (or the fetch failed, with null).</summary>
    public event Action<bool, DailyEventItem?>? DailyEventReceived;

    /// <summary>A daily-event value was sent: success, the event and the backend's status code.</summary>
    public event Action<bool, int, int>? DailyEventUpdated;

    /// <summary>A store-configuration fetch is under way.</summary>
    public bool RetrievingIAPConfig => retrievingIAPConfig;

    /// <summary>Seconds of frame time gathered towards the next delivery of object-store results.</summary>
    public float DtBuff => dtBuff;

    /// <summary>Sets the backend client up and fetches the store configuration.</summary>
    public void Init(Main inMain)
    {
        main = inMain ?? throw new ArgumentNullException(nameof(inMain));
        gameSupport = inMain.gameSupport;
        userData = inMain.userData;
        dtBuff = 0;
        iapConfigCheck = false;
        retrievingIAPConfig = false;

        requestTimeout = 60;
        updateTick = 1;
        s3BucketName = AppConfig.Instance.GetCloudSaveBucket();
        s3Endpoint = S3_ENDPOINT;
        vendrelEndpoint = AppConfig.Instance.GetVendrelEndpoint();

        int osVersion = gameSupport?.nativeWrapper?.GetOSVersion() ?? 0;
        Quarn.Online.Init(main.SceneObject, s3BucketName, s3Endpoint, vendrelEndpoint, requestTimeout, osVersion);
        ServerGetIAPConfig();
    }

    /// <summary>Hands the object-store results over about once a second of frame time.</summary>
    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        if (dtBuff >= updateTick)
        {
            Quarn.Online.Update();
            dtBuff = 0;
        }
    }

    /// <summary>Uploads the player's save with its preview.</summary>
    public void UploadCloudSave(string data, string previewData)
    {
        if (!Online())
            return;
        Quarn.Online.UploadCloudSave(data, previewData, CheckFBLoggedIn(), OnUploadFinished);
    }

    /// <summary>Downloads the latest version of the player's save.</summary>
    public void DownloadCloudSave()
    {
        if (!Online())
            return;
        Quarn.Online.DownloadCloudSave(CheckFBLoggedIn(), "", OnDownloadFinished);
    }

    /// <summary>Finds the latest version among at most 5 versions of the player's save.</summary>
    public void ListCloudDataVersions()
    {
        if (!Online())
            return;
        Quarn.Online.ListVersions(CheckFBLoggedIn(), 5, OnListVersionsFinished);
    }

    /// <summary>
    /// Uploads <paramref name="data"/> with <paramref name="previewData"/> as the save of the player logged in to the
    /// social network; <paramref name="onFinished"/> hears the result. False, with nothing sent, when offline (the
    /// no-internet alert) or when no one is logged in: without a user id every such save would share one key.
    /// </summary>
    public bool UploadCloudSave(string data, string previewData, OnAWSRequestFinished onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!CloudUser(out string userId))
            return false;
        Quarn.Online.UploadCloudSave(data, previewData, userId, onFinished);
        return true;
    }

    /// <summary>Downloads version <paramref name="versionId"/> (the latest when empty) of the logged-in player's save; false as for the upload.</summary>
    public bool DownloadCloudSave(string versionId, OnAWSRequestFinished onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!CloudUser(out string userId))
            return false;
        Quarn.Online.DownloadCloudSave(userId, versionId, onFinished);
        return true;
    }

    /// <summary>Fetches the previews of the logged-in player's saved versions, newest first; false as for the upload.</summary>
    public bool ServerGetCloudList(OnServerGetCloudListFinished onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!CloudUser(out string userId))
            return false;
        Quarn.Online.ServerGetCloudList(userId, onFinished);
        return true;
    }

    public void ServerGetTime()
    {
        if (Online())
            Quarn.Online.ServerGetTime(OnServerGetTimeFinished);
    }

    public void ServerGetCloudList()
    {
        if (Online())
            Quarn.Online.ServerGetCloudList(CheckFBLoggedIn(), OnServerGetCloudListFinished);
    }

    /// <summary>Only the connection check: the preview goes with each upload.</summary>
    public void ServerUpdateCloudSavePreview() => Online();

    /// <summary>Fetches the player's referral user id and links and keeps them in the player record.</summary>
    public void ServerGetReferralLink()
    {
        if (Online())
            Quarn.Online.ServerGetReferralLink("", OnServerGetReferralLinkFinished);
    }

    public void ServerUpdateReferral()
    {
        if (!Online())
            return;
        var record = UserRecord;
        record.SetReferralIds(REFERRAL_IDS);
        string ids = record.referralData.referralIds;
        if (!string.IsNullOrEmpty(ids))
            Quarn.Online.ServerUpdateReferral(ids, ReferralUserId, OnServerUpdateReferralFinished);
    }

    public void ServerGetReferralCount(int overrideCount)
    {
        if (Online())
            Quarn.Online.ServerGetReferralCount(ReferralUserId, overrideCount, OnServerGetReferralCountFinished);
    }

    public void ServerResetReferralCount()
    {
        if (Online())
            Quarn.Online.ServerResetReferralCount(ReferralUserId, OnServerResetReferralCountFinished);
    }

    public void ServerClaimPromoCode(string promoCode)
    {
        if (Online())
            Quarn.Online.ServerClaimPromoCode(ReferralUserId, promoCode, OnServerClaimPromoCodeFinished);
    }

    /// <summary>Fetches the three leaderboards and keeps them.</summary>
    public void ServerGetLeaderboard(int limit)
    {
        if (Online())
            Quarn.Online.ServerGetLeaderboard(CheckFBLoggedIn(), CountryCode, limit, OnServerGetLeaderboardFinished);
    }

    public void ServerUpdateLeaderboard(double score)
    {
        if (Online())
            Quarn.Online.ServerUpdateLeaderboard(CheckFBLoggedIn(), CountryCode, score, SocialFullName?.Invoke() ?? "",
                OnServerUpdateLeaderboardFinished);
    }

    public void ServerGetDailyEvent()
    {
        if (Online())
            Quarn.Online.ServerGetDailyEvent(QuarnEngine.Device.AppVersion, AnalyticsId, Quarn.Copy.GetCurrentLanguageString(),
                OnServerGetDailyEventFinished);
    }

    public void ServerUpdateDailyEvent(int eventId, long val)
    {
        if (Online())
            Quarn.Online.ServerUpdateDailyEvent(eventId, val, AnalyticsId, OnServerUpdateDailyEventFinished);
    }

    /// <summary>
    /// Fetches the store configuration, at start and on every return from the background; offline, or while a
    /// fetch runs, only marks the step done. Whatever the answer, the store then starts with what it has.
    /// </summary>
    public void ServerGetIAPConfig()
    {
        if (main != null && main.internetAvailable && !retrievingIAPConfig)
        {
            retrievingIAPConfig = true;
            Quarn.Online.ServerGetIAPConfig(QuarnEngine.Device.AppVersion, AnalyticsId, OnServerGetIAPConfigFinished);
            return;
        }
        iapConfigCheck = true;
    }

    public void ServerUpdateGDPRAnalytics()
    {
        if (Online())
            Quarn.Online.ServerUpdateGDPRAnalytics(Quarn.GDPR.data.analyticsEnabled, AnalyticsId, "null",
                OnServerUpdateGDPRAnalyticsFinished);
    }

    public void ServerUpdateGDPRFacebook()
    {
        if (Online())
            Quarn.Online.ServerUpdateGDPRFacebook(Quarn.GDPR.data.facebookEnabled, CheckFBLoggedIn(),
                OnServerUpdateGDPRFacebookFinished);
    }

    public void ServerLogError(string version, string errorName, string stackTrace)
    {
        if (Online())
            Quarn.Online.ServerLogError(CheckFBLoggedIn(), version, errorName, stackTrace, OnServerLogErrorFinished);
    }

    /// <summary>Shows <paramref name="url"/> in the in-app web view; a survey's "done-survey" or "exit-survey" closes it.</summary>
    public void ShowWebView(string url)
    {
        if (Online())
            Quarn.Online.ShowWebView(url, OnWebViewShouldClose, OnWebViewFinished, OnWebViewMessageReceived);
    }

    private UserData UserRecord => main?.userData ?? userData ?? new UserData();

    private string ReferralUserId => UserRecord.referralData.userId;

    private string CountryCode => gameSupport?.nativeWrapper?.GetCountryCode() ?? "";

    private string AnalyticsId => AnalyticsUserId?.Invoke() ?? "";

    private string CheckFBLoggedIn() => SocialUserId?.Invoke() ?? "";

    private bool CloudUser(out string userId)
    {
        userId = "";
        if (!Online())
            return false;
        userId = CheckFBLoggedIn();
        return userId.Length > 0;
    }

    private bool Online()
    {
        if (main != null && main.internetAvailable)
            return true;
        gameSupport?.nativeWrapper?.ShowNoInternetPopUp();
        return false;
    }

    private void OnUploadFinished(bool success, string data) { }

    // The game takes no record from the cloud on its own; the line tells a developer what arrived.
    private void OnDownloadFinished(bool success, string data) =>
        Quarn.Log(QuarnLogType.GameOnline, success ? "Cloud save downloaded: {0} characters" : "Cloud save download failed ({0} characters)",
            data?.Length ?? 0);

    private void OnListVersionsFinished(bool success, string data) =>
        Quarn.Log(QuarnLogType.GameOnline, success ? "Cloud save versions listed; the latest is {0}" : "Cloud save versions not listed: {0}",
            data ?? "");

    private void OnServerGetTimeFinished(bool success, long time) { }

    // The place where a game shows its cloud saves' previews.
    private void OnServerGetCloudListFinished(bool success, List<CloudSaveItem>? result) { }

    private void OnServerGetReferralLinkFinished(bool success, string userId, string[]? links)
    {
        if (success)
            UserRecord.SetReferralData(userId, links ?? []);
    }

    private void OnServerUpdateReferralFinished(bool success) { }

    private void OnServerGetReferralCountFinished(bool success, int installedCount) { }

    private void OnServerResetReferralCountFinished(bool success) { }

    private void OnServerClaimPromoCodeFinished(bool success, int errorCode) => PromoCodeClaimed?.Invoke(success, errorCode);

    private void OnServerGetLeaderboardFinished(bool success, List<LeaderboardItem>? global, List<LeaderboardItem>? region,
        List<LeaderboardItem>? friend)
    {
        if (success)
        {
            globalLeaderboard = global;
            regionLeaderboard = region;
            friendLeaderboard = friend;
        }
        LeaderboardReceived?.Invoke(success);
    }

    private void OnServerUpdateLeaderboardFinished(bool success, double score, string name) => LeaderboardUpdated?.Invoke(success, score);

    private void OnServerGetDailyEventFinished(bool success, DailyEventItem? data) => DailyEventReceived?.Invoke(success, success ? data : null);

    private void OnServerUpdateDailyEventFinished(bool success, int eventId, int statusCode) => DailyEventUpdated?.Invoke(success, eventId, statusCode);

    private void OnServerGetIAPConfigFinished(bool success, string result)
    {
        if (success)
        {
            if (IsJsonArray(result))
            {
                if (ApplyStoreConfiguration?.Invoke(result) == false)
                    Quarn.Log(QuarnLogType.GameOnline, "The store configuration could not be applied; the store keeps the one it has");
            }
            else
                // An answer that is not a list of products must not replace the configuration the store has.
                Quarn.Log(QuarnLogType.GameOnline, "The store configuration answer is not a JSON array; the store keeps the one it has");
        }
        StartStoreWithConfiguration?.Invoke();
        iapConfigCheck = true;
        retrievingIAPConfig = false;
    }

    private void OnServerUpdateGDPRAnalyticsFinished(bool success) { }

    private void OnServerUpdateGDPRFacebookFinished(bool success) { }

    private void OnServerLogErrorFinished(bool success, string message) { }

    private void OnWebViewShouldClose() { }

    private void OnWebViewFinished(string url) { }

    private void OnWebViewMessageReceived(WebViewMessage message)
    {
        if (message.Path is "done-survey" or "exit-survey")
            Quarn.Online.CloseWebView();
    }

    private static bool IsJsonArray(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Array;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
