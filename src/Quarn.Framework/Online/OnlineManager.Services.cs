namespace QuarnFramework.Online;

public partial class OnlineManager
{
    /// <summary>Asks the backend for its time.</summary>
    public void ServerGetTime(OnServerGetTimeFinished? callback)
    {
        onServerGetTimeFinished = callback;
        CallAPIWithType<GetTimeResponse>(VendrelServiceType.GetTime, "{}",
            r => onServerGetTimeFinished?.Invoke(true, r.timestamp),
            () => onServerGetTimeFinished?.Invoke(false, 0));
    }

    /// <summary>Lists the preview rows of <paramref name="userId"/>'s cloud saves.</summary>
    public void ServerGetCloudList(string userId, OnServerGetCloudListFinished? callback)
    {
        onServerGetCloudListFinished = callback;
        var request = new GetCloudSaveListRequest { document_id = userId ?? "" };
        CallAPIWithType<GetCloudSaveListResponse>(VendrelServiceType.GetCloudSaveList, Json(request),
            r => onServerGetCloudListFinished?.Invoke(true, r.list),
            () => onServerGetCloudListFinished?.Invoke(false, null));
    }

    /// <summary>Fetches the device's referral user id and its four short links.</summary>
    public void ServerGetReferralLink(string uniqueWorldId, OnServerGetReferralLinkFinished? callback)
    {
        onServerGetReferralLinkFinished = callback;
        var request = new GetReferralLinkRequest { device_id = DeviceId, world = uniqueWorldId ?? "" };
        CallAPIWithType<GetReferralLinkResponse>(VendrelServiceType.GetReferralLink, Json(request),
            r => onServerGetReferralLinkFinished?.Invoke(true, r.user_id,
                [r.shorten_url_1, r.shorten_url_2, r.shorten_url_3, r.shorten_url_4]),
            () => onServerGetReferralLinkFinished?.Invoke(false, "", null));
    }

    /// <summary>Records the referral the app was installed through: "shortenId" or "shortenId,urlType".</summary>
    public void ServerUpdateReferral(string referralIds, string userId, OnServerUpdateReferralFinished? callback)
    {
        onServerUpdateReferralFinished = callback;
        var pieces = (referralIds ?? "").Split(',');
        var request = new UpdateReferralRequest
        {
            user_id = userId ?? "",
            shorten_id = pieces[0],
            url_type = pieces.Length > 1 ? pieces[1] : "1",
        };
        CallAPIWithType<UpdateReferralResponse>(VendrelServiceType.UpdateReferral, Json(request),
            _ => onServerUpdateReferralFinished?.Invoke(true),
            () => onServerUpdateReferralFinished?.Invoke(false));
    }

    /// <summary>Asks how many installs came through <paramref name="userId"/>'s links.</summary>
    public void ServerGetReferralCount(string userId, int overrideCount, OnServerGetReferralCountFinished? callback)
    {
        onServerGetReferralCountFinished = callback;
        var request = new GetReferralCountRequest { user_id = userId ?? "", count_install = overrideCount };
        CallAPIWithType<GetReferralCountResponse>(VendrelServiceType.GetReferralCount, Json(request),
            r => onServerGetReferralCountFinished?.Invoke(true, r.count_install),
            () => onServerGetReferralCountFinished?.Invoke(false, 0));
    }

    /// <summary>Sets <paramref name="userId"/>'s referral count back to zero.</summary>
    public void ServerResetReferralCount(string userId, OnServerResetReferralCountFinished? callback)
    {
        onServerResetReferralCountFinished = callback;
        var request = new ResetReferralCountRequest { user_id = userId ?? "" };
        CallAPIWithType<ResetReferralCountResponse>(VendrelServiceType.ResetReferralCount, Json(request),
            _ => onServerResetReferralCountFinished?.Invoke(true),
            () => onServerResetReferralCountFinished?.Invoke(false));
    }

    /// <summary>Fetches at most <paramref name="limit"/> inbox items of this device.</summary>
    public void ServerGetInbox(int limit, string language, OnServerGetInboxFinished? callback)
    {
        onServerGetInboxFinished = callback;
        var request = new GetInboxRequest { device_id = DeviceId, limit = limit, os = GetPlatform(), language = language ?? "" };
        CallAPIWithType<GetInboxResponse>(VendrelServiceType.GetInbox, Json(request),
            r => onServerGetInboxFinished?.Invoke(true, r.inbox),
            () => onServerGetInboxFinished?.Invoke(false, null));
    }

    /// <summary>Sends one inbox action (a backend code: 0 claim, 1 delete, 2 read, 3 check).</summary>
    public void ServerUpdateInbox(int inboxId, int action, OnServerUpdateInboxFinished? callback)
    {
        onServerUpdateInboxFinished = callback;
        var request = new UpdateInboxRequest { device_id = DeviceId, info_id = inboxId, action = action };
        CallAPIWithType<UpdateInboxResponse>(VendrelServiceType.UpdateInbox, Json(request),
            r => onServerUpdateInboxFinished?.Invoke(true, r.info_id, r.action),
            () => onServerUpdateInboxFinished?.Invoke(false, 0, 0));
    }

    /// <summary>Sends a batch of inbox actions; position i of <paramref name="actions"/> belongs to position i of <paramref name="inboxIds"/>.</summary>
    public void ServerUpdateMultiInbox(int[] inboxIds, int[] actions, OnServerUpdateMultiInboxFinished? callback)
    {
        onServerUpdateMultiInboxFinished = callback;
        var request = new UpdateMultiInboxRequest { device_id = DeviceId, info_id = inboxIds ?? [], action = actions ?? [] };
        CallAPIWithType<UpdateMultiInboxResponse>(VendrelServiceType.UpdateMultiInbox, Json(request),
            r => onServerUpdateMultiInboxFinished?.Invoke(true, r.info_id, r.action),
            () => onServerUpdateMultiInboxFinished?.Invoke(false, null, null));
    }

    /// <summary>Claims a promo code; the callback gets the backend's result code (<see cref="ClaimPromoCodeResponseCode"/>).</summary>
    public void ServerClaimPromoCode(string userId, string promoCode, OnServerClaimPromoCodeFinished? callback)
    {
        onServerClaimPromoCodeFinished = callback;
        var request = new ClaimPromoCodeRequest { user_id = userId ?? "", promocode = promoCode ?? "", os = GetPlatform() };
        CallAPIWithType<ClaimPromoCodeResponse>(VendrelServiceType.ClaimPromoCode, Json(request),
            r => onServerClaimPromoCodeFinished?.Invoke(true, r.error),
            () => onServerClaimPromoCodeFinished?.Invoke(false, 0));
    }

    /// <summary>Fetches the world, country and friends leaderboards.</summary>
    public void ServerGetLeaderboard(string userId, string countryCode, int limit, OnServerGetLeaderboardFinished? callback)
    {
        onServerGetLeaderboardFinished = callback;
        var request = new GetLeaderboardRequest { facebook_id = userId ?? "", country = countryCode ?? "", limit = limit, renew_cache = 0 };
        CallAPIWithType<GetLeaderboardResponse>(VendrelServiceType.GetLeaderboard, Json(request),
            r => onServerGetLeaderboardFinished?.Invoke(true, r.global, r.region, r.friend),
            () => onServerGetLeaderboardFinished?.Invoke(false, null, null, null));
    }

    /// <summary>Posts the player's score under <paramref name="name"/>.</summary>
    public void ServerUpdateLeaderboard(string userId, string countryCode, double score, string name, OnServerUpdateLeaderboardFinished? callback)
    {
        onServerUpdateLeaderboardFinished = callback;
        var request = new UpdateLeaderboardRequest { facebook_id = userId ?? "", country = countryCode ?? "", score = score, display_name = name ?? "" };
        CallAPIWithType<UpdateLeaderboardResponse>(VendrelServiceType.UpdateLeaderboard, Json(request),
            r => onServerUpdateLeaderboardFinished?.Invoke(true, r.score, r.display_name),
            () => onServerUpdateLeaderboardFinished?.Invoke(false, 0, ""));
    }

    /// <summary>Fetches today's event; an answer with a non-zero error is a failure.</summary>
    public void ServerGetDailyEvent(string version, string swrveId, string language, OnServerGetDailyEventFinished? callback)
    {
        onServerGetDailyEventFinished = callback;
        var request = new GetDailyEventRequest
        {
            version = version ?? "", device_id = DeviceId, swrve_id = swrveId ?? "", os = GetPlatform(), language = language ?? "",
        };
        CallAPIWithType<GetDailyEventResponse>(VendrelServiceType.GetDailyEvent, Json(request),
            r =>
            {
                if (r.error != 0)
                    onServerGetDailyEventFinished?.Invoke(false, null);
                else
                    onServerGetDailyEventFinished?.Invoke(true, r.data);
            },
            () => onServerGetDailyEventFinished?.Invoke(false, null));
    }

    /// <summary>Posts the player's value for an event.</summary>
    public void ServerUpdateDailyEvent(int eventId, long val, string swrveId, OnServerUpdateDailyEventFinished? callback)
    {
        onServerUpdateDailyEventFinished = callback;
        var request = new UpdateDailyEventRequest
        {
            device_id = DeviceId, swrve_id = swrveId ?? "", event_id = eventId, event_value = val, os = GetPlatform(),
        };
        CallAPIWithType<UpdateDailyEventResponse>(VendrelServiceType.UpdateDailyEvent, Json(request),
            r => onServerUpdateDailyEventFinished?.Invoke(true, r.eventId, r.error),
            () => onServerUpdateDailyEventFinished?.Invoke(false, -1, 0));
    }

    /// <summary>Fetches the store configuration; the callback gets the answer text as it came.</summary>
    public void ServerGetIAPConfig(string version, string swrveId, OnServerGetIAPConfigFinished? callback)
    {
        onServerGetIAPConfigFinished = callback;
        var request = new GetIAPConfigRequest { version = version ?? "", device_id = DeviceId, swrve_id = swrveId ?? "", os = GetPlatform() };
        string url = vendrelEndpoint + GetVendrelServiceItem(VendrelServiceType.GetIAPConfig).name;
        Session.Send(vendrelEndpoint, serverRequestHeader, requestTimeout, headers => Quarn.Web.GetAPIContent(url, Json(request), headers, requestTimeout,
            text => onServerGetIAPConfigFinished?.Invoke(true, text),
            () => onServerGetIAPConfigFinished?.Invoke(false, "")));
    }

    /// <summary>Records the player's analytics consent.</summary>
    public void ServerUpdateGDPRAnalytics(bool analyticsEnabled, string swrveId, string helpshiftId, OnServerUpdateGDPRAnalyticsFinished? callback)
    {
        onServerUpdateGDPRAnalyticsFinished = callback;
        var request = new UpdateGDPRAnalyticsRequest { analytics_enabled = analyticsEnabled, swrve_id = swrveId ?? "", helpshift_id = helpshiftId ?? "" };
        CallAPIWithType<UpdateGDPRAnalyticsResponse>(VendrelServiceType.UpdateGDPRAnalytics, Json(request),
            _ => onServerUpdateGDPRAnalyticsFinished?.Invoke(true),
            () => onServerUpdateGDPRAnalyticsFinished?.Invoke(false));
    }

    /// <summary>Records the player's social-network consent.</summary>
    public void ServerUpdateGDPRFacebook(bool facebookEnabled, string fbId, OnServerUpdateGDPRFacebookFinished? callback)
    {
        onServerUpdateGDPRFacebookFinished = callback;
        var request = new UpdateGDPRFacebookRequest { facebook_enabled = facebookEnabled, fb_id = fbId ?? "" };
        CallAPIWithType<UpdateGDPRFacebookResponse>(VendrelServiceType.UpdateGDPRFacebook, Json(request),
            _ => onServerUpdateGDPRFacebookFinished?.Invoke(true),
            () => onServerUpdateGDPRFacebookFinished?.Invoke(false));
    }

    /// <summary>Sends an error report.</summary>
    public void ServerLogError(string userId, string version, string errorName, string stackTrace, OnServerLogErrorFinished? callback)
    {
        onServerLogErrorFinished = callback;
        var request = new LogErrorRequest
        {
            user_id = userId ?? "", version = version ?? "", error_name = errorName ?? "", stack_trace = stackTrace ?? "", os = GetPlatform(),
        };
        CallAPIWithType<LogErrorResponse>(VendrelServiceType.LogError, Json(request),
            r => onServerLogErrorFinished?.Invoke(true, r.message),
            () => onServerLogErrorFinished?.Invoke(false, ""));
    }
}
