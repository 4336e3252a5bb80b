namespace QuarnDevServer.Referral;

/// <summary>The error codes of the referral answers; 0 is success.</summary>
internal static class ReferralErrors
{
    public const int UnknownLink = 1;
    public const int SelfReferral = 2;
    public const int UnknownUser = 3;
    public const int AlreadyReferred = 4;
}
