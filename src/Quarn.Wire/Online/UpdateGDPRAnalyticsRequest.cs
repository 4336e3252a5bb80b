/*
 * Pairs two ids with a consent flag that stays false unless set.
 */
namespace QuarnFramework.Online;

/// <summary>The player's analytics consent.</summary>
public class UpdateGDPRAnalyticsRequest
{
    public bool analytics_enabled;
    public string swrve_id = "";
    public string helpshift_id = "";
}
