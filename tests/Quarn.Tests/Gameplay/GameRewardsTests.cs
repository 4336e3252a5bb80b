/*
 * Exercises the reward and counting rules as plain calls on in-memory records, with no screen or
 * host running. The purchase, gift and daily tests fill a fresh record, call GameRewards or
 * DailyEventCounter, and read back both the answer and the fields the call changed. The promo and
 * unread checks are simple mappings from input to answer. No state is shared between tests, so
 * their order doesn't matter.
 */
using Game;
using QuarnFramework.Online;

namespace QuarnTests.Gameplay;

/// <summary>What purchases and gifts give, the day's counts towards the daily event, and the promo-code messages.</summary>
public sealed class GameRewardsTests
{
    [Theory]
    [InlineData(IAPType.IAPType1, 25, 35, 25, false)]   // the currency pack: gems, counted as bought
    [InlineData(IAPType.IAPType2, 20, 10, 0, false)]    // ad removal is the template's own flag
    [InlineData(IAPType.IAPType3, 30, 10, 0, true)]     // the subscription
    [InlineData(IAPType.IAPType1, int.MaxValue, int.MaxValue, int.MaxValue, false)] // stops at the end of the range
    public void Purchase_GivesWhatItsProductGives(IAPType type, int amount, int gems, int fromIap, bool subscribed)
    {
        // The 10 gems already held show that a pack adds to the balance (10 + 25 = 35) while
        // gemsFromIAP counts the bought 25 alone. With int.MaxValue bought, a plain int sum would
        // wrap to a negative balance.
        var progress = new UserProgress { currentGems = 10 };

        GameRewards.ApplyPurchase(progress, type, amount);

        Assert.Equal((gems, fromIap, subscribed), (progress.currentGems, progress.gemsFromIAP, progress.feature.subscribed));
    }

    [Fact]
    public void Gift_CreditsGemsMoneyAndTimeWarps_WhateverItsFlagSays()
    {
        var progress = new UserProgress { currentGems = 5, currentMoney = 100 };
        progress.feature.buildings = [new BuildingProgress { id = 1, level = 1 }];
        // One level with a base income of 2 makes the rate 2 a second, which is the 2.0 in the
        // sums below.
        var economy = new IdleEconomy(progress, [new BuildingData { id = 1, baseCost = 1, baseIncome = 2, unlockLevel = 1 }]);
        // a claim's sum carries the amounts with the flag unset
        var gift = new InboxGift { gem = 25, money = 1000, timewarp = 2 };

        double paid = GameRewards.ApplyGift(progress, economy, gift);

        Assert.Equal(30, progress.currentGems);
        Assert.Equal(1000 + 2 * 2.0 * GameRewards.TIMEWARP_SECONDS, paid);
        Assert.Equal(100 + paid, progress.currentMoney);
        // the time warp is earned income, the gifted money is not
        Assert.Equal(2 * 2.0 * GameRewards.TIMEWARP_SECONDS, progress.lifetimeEarning);
    }

    [Fact]
    public void DailyCounts_BelongToTheirUtcDay_AndStartAgainOnTheNext()
    {
        var feature = new FeatureProgress();
        long day = DailyEventCounter.Day(1_767_000_000);
        DailyEventCounter.CountTap(feature, day);
        DailyEventCounter.CountTap(feature, day);
        DailyEventCounter.CountUpgrades(feature, day, 3);

        Assert.Equal(2, DailyEventCounter.Progress(feature, day, (int)DailyEventType.CatchXFlyingItem));
        Assert.Equal(3, DailyEventCounter.Progress(feature, day, (int)DailyEventType.MostUpgradeBuilding));
        Assert.Equal(0, DailyEventCounter.Progress(feature, day, (int)DailyEventType.FriendRewardsValue));
        Assert.Equal(0, DailyEventCounter.Progress(feature, day + 1, (int)DailyEventType.CatchXFlyingItem));
        // The stored count was 3 before the call for day + 1, so asking about a new day clears the
        // record itself. Reads for the old day must therefore come first.
        Assert.Equal(0, feature.eventUpgrades);
        Assert.False(DailyEventCounter.ClaimedToday(feature, day + 1));
    }

    /// <summary>
    /// The row for -1 needs division that rounds down: C# integer division would give 0 for -1 /
    /// 86,400.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(86_399, 0)]
    [InlineData(86_400, 1)]
    [InlineData(-1, -1)]
    public void Day_IsTheUtcDayNumber(long seconds, long day) => Assert.Equal(day, DailyEventCounter.Day(seconds));

    /// <summary>
    /// An unknown code such as 99 falls back to the general failure, and a failed call gives that
    /// message even with code 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "STR_PROMO_OK")]
    [InlineData(true, 1, "STR_PROMO_NOT_READY")]
    [InlineData(true, 2, "STR_PROMO_EMPTY")]
    [InlineData(true, 3, "STR_PROMO_USED")]
    [InlineData(true, 4, "STR_PROMO_EXPIRED")]
    [InlineData(true, 5, "STR_PROMO_INVALID")]
    [InlineData(true, 99, "STR_SVC_FAILED")]
    [InlineData(false, 0, "STR_SVC_FAILED")]
    public void PromoAnswer_HasItsOwnMessage(bool success, int code, string copyId) => Assert.Equal(copyId, MorePopup.MessageOf(success, code));

    [Fact]
    public void Unread_CountsTheMessagesNotRead()
    {
        // The third item is claimed but not read, so it still counts as unread.
        InboxItem[] items = [new() { is_read = true }, new(), new() { is_claimed = true }];

        Assert.Equal(2, InboxPopup.UnreadCount(items));
        Assert.Equal(0, InboxPopup.UnreadCount(null));
    }
}
