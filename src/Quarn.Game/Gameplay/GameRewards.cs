using QuarnFramework.Online;

namespace Game;

/// <summary>
/// What the sample game gives for purchases and gifts: the currency pack's gems, the subscription, and the inbox
/// gifts' gems, money and time warps, all into the player record.
/// </summary>
public static class GameRewards
{
    /// <summary>Seconds of income one time warp pays at once.</summary>
    public const int TIMEWARP_SECONDS = 3600;

    /// <summary>The game's part of a purchase: gems for the currency pack, the subscription flag; ad removal is the template's own.</summary>
    public static void ApplyPurchase(UserProgress progress, IAPType type, int amount)
    {
        ArgumentNullException.ThrowIfNull(progress);
        switch (type)
        {
            case IAPType.IAPType1 when amount > 0:
                progress.currentGems = AddGems(progress.currentGems, amount);
                progress.gemsFromIAP = AddGems(progress.gemsFromIAP, amount);
                break;
            case IAPType.IAPType3:
                progress.feature.subscribed = true;
                break;
        }
    }

    /// <summary>
    /// Credits an inbox gift: gems, money (a gift, not earnings), and each time warp as an hour of the current
    /// income paid at once (the first business's rate before any income); answers the money the gift paid in all.
    /// </summary>
    public static double ApplyGift(UserProgress progress, IdleEconomy? economy, InboxGift gift)
    {
        ArgumentNullException.ThrowIfNull(progress);
        ArgumentNullException.ThrowIfNull(gift);
        // the amounts count, not the flag: a claim's sum keeps the flag it started with
        if (gift.gem > 0)
            progress.currentGems = AddGems(progress.currentGems, gift.gem);
        double paid = 0;
        if (gift.money > 0)
        {
            progress.currentMoney += gift.money;
            paid += gift.money;
        }
        // before the first business the warp pays at that business's rate: a gift never pays nothing
        if (gift.timewarp > 0 && economy != null)
            paid += economy.TimeWarp((double)TIMEWARP_SECONDS * gift.timewarp);
        return paid;
    }

    // a balance past the range stops at its end instead of wrapping round to a debt
    private static int AddGems(int held, int more) => (int)Math.Clamp((long)held + more, int.MinValue, int.MaxValue);
}
