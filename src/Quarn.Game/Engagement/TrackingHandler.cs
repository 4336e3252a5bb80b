/*
 * Turns calls made at game moments into named events with text payloads and passes them to the
 * tracking service's Firebase, AppsFlyer and Facebook calls. Init has to run first: it builds the
 * table of reusable items, looked up by TrackingType, and loads the record whose counters the
 * Track methods read and raise. Update adds play time to that record, and FillPayloadBasic writes
 * it into payloads. SendAnalytics sends to Firebase and counts the event; SendGeneric does the
 * same and repeats it under one name on the other two channels.
 */
using QuarnFramework;
using QuarnEngine.UI;
using System.Globalization;
using QuarnEngine;
using QuarnFramework.Core;
using QuarnFramework.Engagement;

namespace Game;

/// <summary>
/// The game's analytics vocabulary: owns the saved tracking record, counts play time and turns game moments into
/// named events for the analytics, attribution and social channels of the tracking service.
/// </summary>
public class TrackingHandler
{
    /// <summary>
    /// Full days since install on which CheckRetention sends an event; a session on day 5 sends
    /// none.
    /// </summary>
    private static readonly int[] RetentionDays = [1, 3, 7, 14, 30, 60, 90];

    public TrackingData trackingData = new();
    public string virtualItemCurrency = "coin";
    public GameSupport? gameSupport;
    public UserData? userData;
    public TrackingItem?[] trackingItems = new TrackingItem?[(int)TrackingType.TrackingTypeCount];
    public UserProperties userProperties = new();
    public float updateTick = 5;
    /// <summary>
    /// Frame seconds gathered since the last tick. Update sets it back to 0, so any excess over
    /// updateTick is dropped.
    /// </summary>
    public float dtBuff;
    /// <summary>
    /// Unix second of the last tick; 0 means none since Init or OnResume, so the next tick has no
    /// earlier time to measure from.
    /// </summary>
    public long lastRecordedTime;
    /// <summary>
    /// Ad counts that earn an extra event carrying the count in its name; past the last entry no
    /// more are sent.
    /// </summary>
    public int[] adsCounter = [1, 5, 10, 15, 20, 30, 40, 50];

    private static TrackingManager Service => TrackingManager.Instance;

    /// <summary>Loads the tracking record (or starts one), makes it the one the scene root saves, and starts the service.</summary>
    public void Init(Main inMain)
    {
        ArgumentNullException.ThrowIfNull(inMain);
        gameSupport = inMain.gameSupport;
        userData = inMain.userData;
        updateTick = 5;
        dtBuff = 0;
        lastRecordedTime = 0;
        adsCounter = [1, 5, 10, 15, 20, 30, 40, 50];
        BuildItems();
        virtualItemCurrency = "coin";
        var stored = inMain.SaveManager.GetData<TrackingData>(Parameter.TRACKINGDATA_KEY);
        if (stored != null)
        {
            trackingData = stored;
            trackingData.SetStartTime();
        }
        else
        {
            trackingData = new TrackingData();
            trackingData.Init(gameSupport?.nativeWrapper?.GetBundleAppVersion() ?? Device.AppVersion);
        }
        // Handed over after both branches, because the root must hold the very object whose
        // counters change here, not the default one it replaced.
        inMain.TrackingRecord = trackingData;
        userProperties = new UserProperties();
        // Copies the install version and first-session minutes out of the record, so the record
        // has to be loaded or created by now.
        userProperties.Init(gameSupport, trackingData);
        Service.Init(inMain.SceneObject.GetComponent<Transform>(), OnReceivedConversionData);
    }

    /// <summary>Adds the wall-clock time since the last tick to both play-time counts every 5 seconds of frames.</summary>
    public void Update(float dtSec)
    {
        dtBuff += dtSec;
        if (dtBuff < updateTick)
            return;
        long now = trackingData.GetCurrentTime();
        // Later ticks are measured on the device clock: a last tick at 1000 and now at 1006 adds
        // 6, whatever dtBuff reached. The first tick after Init or a resume counts a flat 5, which
        // matches updateTick and has to change together with it.
        int tick = lastRecordedTime != 0 ? (int)(now - lastRecordedTime) : 5;
        trackingData.playTimeActiveInSeconds += tick;
        trackingData.playTimeTotalInSeconds += tick;
        lastRecordedTime = now;
        dtBuff = 0;
    }

    /// <summary>
    /// The app is back in the foreground: the next tick counts from here, so the time spent away is not counted
    /// as active play (the resume already adds it to the total).
    /// </summary>
    public void OnResume() => lastRecordedTime = 0;

    /// <summary>The type's payload "val" set to <paramref name="val"/>, to all three channels.</summary>
    public void TrackEvent(TrackingType type, string val)
    {
        // The cast turns a negative value into a huge one, so one comparison covers both ends. The
        // virtual-coin markers are inside the range but have no item, which the null test catches.
        if ((uint)type >= (uint)trackingItems.Length || trackingItems[(int)type] == null)
        {
            Quarn.Log(QuarnFramework.QuarnLogType.GameTracking, "{0} has no event", type);
            return;
        }
        var item = Item(type);
        // The payload is shared by all events of the type, so this overwrites the previous "val",
        // while other keys written earlier are sent along.
        item.payload["val"] = val;
        SendGeneric(item.eventName, item.payload);
    }

    public void TrackSessionStart()
    {
        var item = Item(TrackingType.SessionStart);
        FillPayloadBasic(item.payload);
        SendGeneric("sessionStart", item.payload);
        CheckRetention();
    }

    /// <summary>
    /// Goes to Firebase alone, with the play times as they stand at the call.
    /// </summary>
    public void TrackGameplayReady()
    {
        var item = Item(TrackingType.GameplayReady);
        FillPayloadBasic(item.payload);
        SendAnalytics("gameplayReady", item.payload);
    }

    public void TrackSessionEnd()
    {
        if (!trackingData.sentFirstSession)
        {
            // Fixed once, at the first session end the record sees: 150 active seconds give 2.5
            // minutes. The flag below is part of the record, so later session ends skip this
            // block.
            trackingData.playTimeFirstSessionInMinutes = trackingData.playTimeActiveInSeconds / 60.0;
            var first = Item(TrackingType.FirstSession);
            FillPayloadBasic(first.payload);
            SendAnalytics("firstSession", first.payload);
            trackingData.sentFirstSession = true;
        }
        var playTime = Item(TrackingType.PlayTimeActive);
        FillPayloadBasic(playTime.payload);
        SendGeneric("playTimeActive", playTime.payload);
        SendGeneric("sessionEnd", Item(TrackingType.SessionEnd).payload);
        // Comes last so that the properties sent include the first-session minutes set above.
        UpdateUserProperties();
    }

    /// <summary>
    /// Handles the two watched-ad types; any other type falls through without an event or a count.
    /// </summary>
    public void TrackWatchAds(TrackingType trackingType, int level)
    {
        string levelText = Num(level);
        if (trackingType == TrackingType.WatchVideo)
        {
            // Raised before use, so the first video is number 1 and matches the first milestone.
            int count = ++trackingData.watchVideoCount;
            var item = Item(TrackingType.WatchVideo);
            FillPayloadBasic(item.payload);
            item.payload["fb_level"] = levelText;
            item.payload["orderVideo"] = Num(count);
            item.payload["level"] = levelText;
            SendGeneric("watchVideo", item.payload);
            Service.TrackAppsflyerRichEvent("watchVideo", item.payload);
            // The fifth video also sends "watchVideo_5times" to AppsFlyer and Facebook. These
            // calls bypass SendAnalytics, so sendTrackEventOrder does not rise for them.
            if (IsMilestone(count))
            {
                string name = string.Format(CultureInfo.InvariantCulture, "watchVideo_{0}times", count);
                Service.TrackAppsflyerRichEvent(name, item.payload);
                Service.TrackFacebookEvent(name, item.payload);
            }
            Service.TrackFacebookEvent("watchVideoRewarded", item.payload);
        }
        else if (trackingType == TrackingType.WatchInterstitial)
        {
            // Counted apart from videos, so the two kinds reach their milestones independently.
            int count = ++trackingData.watchInterstitialCount;
            var item = Item(TrackingType.WatchInterstitial);
            item.payload["fb_level"] = levelText;
            item.payload["orderInterstitial"] = Num(count);
            item.payload["level"] = levelText;
            SendGeneric("interstitialVideo", item.payload);
            Service.TrackAppsflyerRichEvent("interstitialVideo", item.payload);
            if (IsMilestone(count))
            {
                string name = string.Format(CultureInfo.InvariantCulture, "interstitialVideo_{0}times", count);
                Service.TrackAppsflyerRichEvent(name, item.payload);
                Service.TrackFacebookEvent(name, item.payload);
            }
            Service.TrackFacebookEvent("watchInterstitial", item.payload);
        }
    }

    public void TrackInitiatePurchase(IAPTrackingInfo iapData)
    {
        var item = Item(TrackingType.InitiatePurchase);
        FillPayloadIAP(item.payload, iapData);
        // The channels are called one by one because Facebook gets this event under a different
        // name, which SendGeneric cannot do.
        SendAnalytics("initiatePurchase", item.payload);
        Service.TrackAppsflyerRichEvent("initiatePurchase", item.payload);
        Service.TrackFacebookEvent("fb_mobile_initiated_checkout", item.payload);
    }

    /// <summary>
    /// The first purchase sends "firstBuyIAP" to all three channels ahead of the ordinary events,
    /// so sendTrackEventOrder rises by 3 that time and by 2 for each later purchase.
    /// </summary>
    public void TrackIAP(IAPTrackingInfo iapData)
    {
        if (!trackingData.boughtFirstIAP)
        {
            var first = Item(TrackingType.FirstBuyIAP);
            FillPayloadBasic(first.payload);
            FillPayloadIAP(first.payload, iapData);
            SendGeneric("firstBuyIAP", first.payload);
            trackingData.boughtFirstIAP = true;
        }
        var item = Item(TrackingType.BuyIAP);
        FillPayloadBasic(item.payload);
        FillPayloadIAP(item.payload, iapData);
        SendAnalytics("buyIAP", item.payload);
        Service.TrackAppsflyerRichEvent("buyIAP", item.payload);
        // Gives each product its own event besides the common one: an id of "gems1" becomes
        // "IAP_gems1".
        string byId = string.Format(CultureInfo.InvariantCulture, "IAP_{0}", iapData.CurrentId);
        SendAnalytics(byId, item.payload);
        Service.TrackAppsflyerRichEvent(byId, item.payload);
        Service.TrackFacebookEvent("fb_mobile_purchase", item.payload);
    }

    /// <summary>
    /// Leaves boughtFirstIAP alone, so a cancelled purchase does not use up the first-purchase
    /// event.
    /// </summary>
    public void TrackIAPCancelled(IAPTrackingInfo iapData)
    {
        var item = Item(TrackingType.BuyIAPCancelled);
        FillPayloadIAP(item.payload, iapData);
        string name = string.Format(CultureInfo.InvariantCulture, "IAP_{0}_Cancelled", iapData.CurrentId);
        SendAnalytics(name, item.payload);
        Service.TrackAppsflyerRichEvent(name, item.payload);
        Service.TrackFacebookEvent("fb_mobile_purchase_cancelled", item.payload);
    }

    public void TrackUnlockLevel(int level, int score)
    {
        var item = Item(TrackingType.UnlockLevel);
        item.payload["fb_level"] = Num(level);
        item.payload["score"] = Num(score);
        item.payload["levelOrder"] = Num(level);
        // Each level is an event of its own, such as "unlockLevel_7"; the fixed Facebook name
        // below carries the level in the payload instead.
        string name = string.Format(CultureInfo.InvariantCulture, "unlockLevel_{0}", level);
        SendAnalytics(name, item.payload);
        Service.TrackAppsflyerRichEvent(name, item.payload);
        Service.TrackFacebookEvent(name, item.payload);
        Service.TrackFacebookEvent("fb_mobile_level_achieved", item.payload);
    }

    public void TrackTutorial(int tutorialOrder, string tutorialName)
    {
        var item = Item(TrackingType.Tutorial);
        // Written on every call, so call this for a tutorial step that has been completed.
        item.payload["af_success"] = "1";
        item.payload["tutorialOrder"] = Num(tutorialOrder);
        item.payload["tutorialName"] = tutorialName;
        SendAnalytics("Tutorial", item.payload);
        Service.TrackAppsflyerRichEvent("af_tutorial_completion", item.payload);
        Service.TrackFacebookEvent("fb_mobile_tutorial_completion", item.payload);
    }

    /// <summary>A virtual-currency spending of one of the spending kinds; other types are ignored with a log line.</summary>
    public void TrackVirtualItem(TrackingType type, int cost, int quantity, int level, string source)
    {
        // Both markers are excluded, which leaves the members between them. A new spending kind
        // must be placed between the markers and also given a row in ItemNames, or Item throws
        // after the count has been raised.
        if (type <= TrackingType.TrackingTypeVirtualCoin || type >= TrackingType.TrackingTypeVirtualCoinCount)
        {
            Quarn.Log(QuarnFramework.QuarnLogType.GameTracking, "{0} is not a spending kind", type);
            return;
        }
        int count = ++trackingData.virtualItemSpendCount;
        var item = Item(type);
        item.payload["fb_level"] = Num(level);
        item.payload["orderSpend"] = Num(count);
        item.payload["itemSpend"] = item.eventName;
        // Cost, quantity and source travel in this call only; the payload sent below does not hold
        // them.
        Service.TrackFirebaseVirtualItem(source, virtualItemCurrency, cost, quantity);
        string name = string.Format(CultureInfo.InvariantCulture, "player_spendVCurrency_{0}", item.eventName);
        SendAnalytics(name, item.payload);
        Service.TrackAppsflyerRichEvent(name, item.payload);
        Service.TrackFacebookEvent("fb_mobile_spent_credits", item.payload);
    }

    /// <summary>Refreshes the user properties and sends them to analytics and to the remote-configuration service.</summary>
    public void UpdateUserProperties()
    {
        // Rewrites the dictionary in place, so it must precede the two sends that pass it on.
        userProperties.UpdateProperties(gameSupport?.fbHandler);
        Service.TrackFirebaseEvent("userProperties", userProperties.data);
        FirebaseManager.Instance.UserUpdate(userProperties.data);
    }

    /// <summary>The attribution SDK's id of this device, or "null" without one.</summary>
    public string GetAppsflyerID()
    {
        string id = Service.GetAppsflyerID();
        return string.IsNullOrEmpty(id) ? "null" : id;
    }

    public void UpdateHelpshiftMetaData(Dictionary<string, object> configMap) =>
        Service.UpdateHelpshiftMetaData(configMap, trackingData.boughtFirstIAP);

    public void ShowFAQs()
    {
        var share = gameSupport?.shareHandler;
        // Runs before customMetaDataMap is read, so that whatever it writes there is passed on.
        // Without a share handler an empty map is used.
        share?.UpdateHelpshiftMetaData();
        Service.ShowFAQs(share?.customMetaDataMap ?? [], trackingData.boughtFirstIAP);
    }

    public void ShowConversations()
    {
        var share = gameSupport?.shareHandler;
        share?.UpdateHelpshiftMetaData();
        Service.ShowConversations(share?.customMetaDataMap ?? [], trackingData.boughtFirstIAP);
    }

    public void TestCrash() => Service.TestCrash();

    public void TestException() => Service.TestException();

    /// <summary>The install's campaign, kept as the player's referral ids.</summary>
    public void OnReceivedConversionData(string conversionData)
    {
        // Without user data the campaign is dropped; a null one is stored as empty text, replacing
        // the earlier value.
        if (userData != null)
            userData.referralData.referralIds = conversionData ?? "";
    }

    /// <summary>
    /// Starts from a new array, so another Init also clears payload keys left by earlier events.
    /// Types without a row in ItemNames stay null.
    /// </summary>
    private void BuildItems()
    {
        trackingItems = new TrackingItem?[(int)TrackingType.TrackingTypeCount];
        foreach (var (type, name) in ItemNames)
            trackingItems[(int)type] = new TrackingItem(name);
    }

    /// <summary>
    /// Throws for a type without an item, where TrackEvent only logs; a value outside the array
    /// already fails at the index.
    /// </summary>
    private TrackingItem Item(TrackingType type) =>
        trackingItems[(int)type] ?? throw new ArgumentOutOfRangeException(nameof(type), type, "this tracking type has no event");

    /// <summary>
    /// Counts one per Firebase event, so a SendGeneric call adds 1 although it reaches three
    /// channels.
    /// </summary>
    private void SendAnalytics(string name, Dictionary<string, string> payload)
    {
        Service.TrackFirebaseEvent(name, payload);
        trackingData.sendTrackEventOrder += 1;
    }

    private void SendGeneric(string name, Dictionary<string, string> payload)
    {
        SendAnalytics(name, payload);
        Service.TrackAppsflyerRichEvent(name, payload);
        Service.TrackFacebookEvent(name, payload);
    }

    /// <summary>
    /// Writes hours with three decimals and a point in every culture: 5400 seconds become "1.500".
    /// </summary>
    private void FillPayloadBasic(Dictionary<string, string> payload)
    {
        payload["playTimeActive"] = string.Format(CultureInfo.InvariantCulture, "{0:0.000}", trackingData.playTimeActiveInSeconds / 3600.0);
        payload["playTimeTotal"] = string.Format(CultureInfo.InvariantCulture, "{0:0.000}", trackingData.playTimeTotalInSeconds / 3600.0);
    }

    private void FillPayloadIAP(Dictionary<string, string> payload, IAPTrackingInfo iapData)
    {
        payload["IAPID"] = iapData.CurrentId;
        payload["price"] = iapData.Price;
        payload["currency"] = iapData.CurrencyCode;
        // The record's present value; this class reads iapOrder but does not raise it.
        payload["IAPOrder"] = Num(trackingData.iapOrder);
    }

    private void CheckRetention()
    {
        long diff = trackingData.GetCurrentTime() - trackingData.installTime;
        // Covers a device clock set to or before the install time.
        if (diff <= 0)
            return;
        // Counts full spans of 86400 seconds, not calendar dates: 259200 seconds give 3 and send
        // "retained_3day", while 200000 give 2 and send nothing.
        long days = diff / 86400;
        // Capped before the cast so that a huge day count cannot wrap round to a listed day.
        if (Array.IndexOf(RetentionDays, (int)Math.Min(days, int.MaxValue)) < 0)
            return;
        string name = string.Format(CultureInfo.InvariantCulture, "retained_{0}day", days);
        var payload = Item(TrackingType.Retained).payload;
        Service.TrackAppsflyerRichEvent(name, payload);
        Service.TrackFacebookEvent(name, payload);
    }

    /// <summary>
    /// An exact match is enough because the counts rise by one per ad and so pass through each
    /// entry.
    /// </summary>
    private bool IsMilestone(int count) => Array.IndexOf(adsCounter, count) >= 0;

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One row per type that can be sent. TrackEvent and TrackVirtualItem take their names from
    /// here; the other methods spell theirs out, so renaming a row alone does not rename those
    /// events.
    /// </summary>
    private static readonly (TrackingType Type, string Name)[] ItemNames =
    [
        (TrackingType.PlayTimeActive, "playTimeActive"),
        (TrackingType.SessionStart, "sessionStart"),
        (TrackingType.SessionEnd, "sessionEnd"),
        (TrackingType.Retained, "retained"),
        (TrackingType.GameplayReady, "gameplayReady"),
        (TrackingType.FirstSession, "firstSession"),
        (TrackingType.FirstBuyIAP, "firstBuyIAP"),
        (TrackingType.InitiatePurchase, "initiatePurchase"),
        (TrackingType.BuyIAP, "buyIAP"),
        (TrackingType.BuyIAPCancelled, "buyIAPCancelled"),
        (TrackingType.RewardedVideoRequest, "rewardedVideo_request"),
        (TrackingType.RewardedVideoSuccess, "rewardedVideo_success"),
        (TrackingType.RewardedVideoFailed, "rewardedVideo_failed"),
        (TrackingType.RewardedVideoFailedToPlay, "rewardedVideo_failedToPlay"),
        (TrackingType.RewardedVideoShown, "rewardedVideo_shown"),
        (TrackingType.RewardedVideoClicked, "rewardedVideo_clicked"),
        (TrackingType.WatchVideo, "watchVideo"),
        (TrackingType.WatchInterstitial, "interstitialVideo"),
        (TrackingType.UnlockLevel, "unlockLevel"),
        (TrackingType.AppsflyerRichEvent, "appsflyerRichEvent"),
        (TrackingType.Tutorial, "Tutorial"),
        (TrackingType.VirtualCoin1, "virtualCoin1"),
        (TrackingType.VirtualCoin2, "virtualCoin2"),
    ];
}
