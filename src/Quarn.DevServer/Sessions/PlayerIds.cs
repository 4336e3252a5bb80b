namespace QuarnDevServer.Sessions;

/// <summary>
/// The ids a request names its player by: the device, the social user, the referral user the device was given
/// (checked against that device). Empty ones name nobody.
/// </summary>
internal sealed record PlayerIds(string Device = "", string Social = "", string ReferralUser = "")
{
    public bool NamesNobody => Device.Length == 0 && Social.Length == 0 && ReferralUser.Length == 0;
}
