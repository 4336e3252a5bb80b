namespace QuarnFramework.Online;

/// <summary>
/// The one list of backend service paths: the client's service table, the development backend's routes and the
/// tests all read it, so a path cannot change on one side only.
/// </summary>
public static class VendrelServicePaths
{
    private static readonly string[] paths = Build();

    /// <summary>Every service with its path, in the order of <see cref="VendrelServiceType"/>.</summary>
    public static IEnumerable<(VendrelServiceType service, string path)> All
    {
        get
        {
            for (int i = 0; i < paths.Length; i++)
                yield return ((VendrelServiceType)i, paths[i]);
        }
    }

    /// <summary>The path of <paramref name="service"/>, as sent: "/inbox/?list".</summary>
    public static string Of(VendrelServiceType service)
    {
        if (service < 0 || service >= VendrelServiceType.VendrelServiceTypeCount)
            throw new ArgumentOutOfRangeException(nameof(service), service, "not a backend service");
        return paths[(int)service];
    }

    /// <summary>
    /// The route a server maps for <paramref name="service"/>: the path with its action moved from the query into
    /// the last segment ("/inbox/?list" is routed as "/inbox/list").
    /// </summary>
    public static string RouteOf(VendrelServiceType service) => Of(service).Replace("/?", "/", StringComparison.Ordinal);

    private static string[] Build()
    {
        var table = new string[(int)VendrelServiceType.VendrelServiceTypeCount];
        table[(int)VendrelServiceType.GetTime] = "/cloudsave/?gettime";
        table[(int)VendrelServiceType.GetCloudSaveList] = "/cloudsave/?list";
        table[(int)VendrelServiceType.UpdateCloudSavePreview] = "/cloudsave/?save";
        table[(int)VendrelServiceType.GetReferralLink] = "/referral/?shorten";
        table[(int)VendrelServiceType.UpdateReferral] = "/referral/?save";
        table[(int)VendrelServiceType.GetReferralCount] = "/referral/?count";
        table[(int)VendrelServiceType.ResetReferralCount] = "/referral/?reset";
        table[(int)VendrelServiceType.GetInbox] = "/inbox/?list";
        table[(int)VendrelServiceType.UpdateInbox] = "/inbox/?save";
        table[(int)VendrelServiceType.UpdateMultiInbox] = "/inbox/?multisave";
        table[(int)VendrelServiceType.ClaimPromoCode] = "/inbox/?promocode";
        table[(int)VendrelServiceType.GetLeaderboard] = "/leaderboard/?list";
        table[(int)VendrelServiceType.UpdateLeaderboard] = "/leaderboard/?save";
        table[(int)VendrelServiceType.GetDailyEvent] = "/liveops/?list";
        table[(int)VendrelServiceType.UpdateDailyEvent] = "/liveops/?reward";
        table[(int)VendrelServiceType.GetIAPConfig] = "/liveops/?iap";
        table[(int)VendrelServiceType.UpdateGDPRAnalytics] = "/gdpr/?analytics";
        table[(int)VendrelServiceType.UpdateGDPRFacebook] = "/gdpr/?facebook";
        table[(int)VendrelServiceType.LogError] = "/logreport/?submit";
        return table;
    }
}
