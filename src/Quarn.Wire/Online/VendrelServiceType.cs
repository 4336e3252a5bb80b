/*
 * Numbers the services from GetTime = 0 to LogError = 18, so VendrelServiceTypeCount = 19 sizes
 * the path table and bounds its lookup; it must stay last.
 */
namespace QuarnFramework.Online;

/// <summary>The studio backend's services; the values index the service table.</summary>
public enum VendrelServiceType
{
    GetTime,
    GetCloudSaveList,
    UpdateCloudSavePreview,
    GetReferralLink,
    UpdateReferral,
    GetReferralCount,
    ResetReferralCount,
    GetInbox,
    UpdateInbox,
    UpdateMultiInbox,
    ClaimPromoCode,
    GetLeaderboard,
    UpdateLeaderboard,
    GetDailyEvent,
    UpdateDailyEvent,
    GetIAPConfig,
    UpdateGDPRAnalytics,
    UpdateGDPRFacebook,
    LogError,
    VendrelServiceTypeCount,
}
