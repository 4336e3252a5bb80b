namespace QuarnFramework.Online;

/// <summary>The values a promo-code claim answers in its error member.</summary>
public enum ClaimPromoCodeResponseCode
{
    Success = 0,
    UserIdEmpty = 1,
    PromoCodeEmpty = 2,
    AlreadyClaimed = 3,
    ReachedLimit = 4,
    InvalidPromoCode = 5,
}
