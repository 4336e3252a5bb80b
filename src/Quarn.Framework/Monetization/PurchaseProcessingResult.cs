namespace QuarnFramework.Monetization;

/// <summary>The answer to a delivered purchase: consumed at once, or left pending until confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
