/*
 * Keeps the user properties as one text dictionary, which TrackingHandler sends on. Init fills it
 * with starting values from the app configuration, the native wrapper and the tracking record, and
 * UpdateProperties later overwrites the ones that change. Both stop early when tracking is
 * disabled, leaving out the play-time, social, attribution and consent entries.
 */
using System.Globalization;
using QuarnFramework;
using QuarnFramework.Config;

namespace Game;

/// <summary>The analytics user properties: build, device, consent and social-login state.</summary>
public class UserProperties
{
    public Dictionary<string, string> data = [];
    public GameSupport? gameSupport;
    public TrackingData? trackingData;

    public void Init(GameSupport? inGameSupport, TrackingData inTrackingData)
    {
        gameSupport = inGameSupport;
        trackingData = inTrackingData;
        data = [];
        var config = AppConfig.Instance;
        var native = gameSupport?.nativeWrapper;
        data["user_QADevice"] = Word(config.isQADevice);
        data["user_installBuildVersion"] = trackingData.installBuildVersion;
        data["user_buildVersion"] = native?.GetBundleAppVersion() ?? "";
        data["user_jailbrokenIOS"] = Word(native?.GetJailbreakStatus() ?? false);
        // Missing ids are the text "null", so the key is present before an id is known.
        data["user_userID"] = "null";
        if (!config.isTrackingEnabled)
            return;
        data["user_playtimeFirstSession"] = FirstSession();
        data["user_fbID"] = "null";
        data["user_isConnectFB"] = "false";
        data["user_appsflyerID"] = "null";
        SetConsent();
    }

    public void UpdateProperties(FBHandler? fbHandler)
    {
        // Set ahead of the tracking check, so the user id is refreshed even with tracking
        // disabled.
        data["user_userID"] = gameSupport?.firebaseHandler?.GetUserID() ?? "null";
        if (!AppConfig.Instance.isTrackingEnabled)
            return;
        // A missing handler counts as logged out, so the profile is read only when a handler
        // exists.
        bool loggedIn = fbHandler?.IsLoggedIn() ?? false;
        data["user_playtimeFirstSession"] = FirstSession();
        data["user_fbID"] = loggedIn ? fbHandler!.profile.userID : "null";
        SetConsent();
        data["user_isConnectFB"] = Word(loggedIn);
        data["user_appsflyerID"] = gameSupport?.trackingHandler?.GetAppsflyerID() ?? "null";
    }

    /// <summary>
    /// Minutes with three decimals; "0.000" until the first session end has been tracked.
    /// </summary>
    private string FirstSession() =>
        string.Format(CultureInfo.InvariantCulture, "{0:0.000}", trackingData?.playTimeFirstSessionInMinutes ?? 0);

    /// <summary>
    /// Reads the consent state anew on each call, so a changed choice shows after the next update.
    /// </summary>
    private void SetConsent()
    {
        var consent = QuarnFramework.Engagement.ConsentState.Data;
        data["user_gdprArea"] = Word(consent.affectedArea);
        data["user_analyticsEnabled"] = Word(consent.analyticsEnabled);
        data["user_supportEnabled"] = Word(consent.supportEnabled);
        data["user_advertisingEnabled"] = Word(consent.advertisingEnabled);
        data["user_facebookEnabled"] = Word(consent.facebookEnabled);
    }

    private static string Word(bool value) => value ? "True" : "False";
}
