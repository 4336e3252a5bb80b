/*
 * Pins down how reward texts of the form amount,KIND become gift amounts, how gifts are added up,
 * and which validity texts count as dates. ParseGift leaves a gift on the item after a non-empty
 * text, and a later text of another kind keeps the amounts already there. The other tests fill
 * InboxGift and InboxItem directly, so each rule is checked on its own.
 */
using QuarnFramework.Online;
using Xunit;

namespace QuarnTests.Online;

public sealed class InboxGiftTests
{
    /// <summary>
    /// Kinds are case-sensitive, and a repeated kind replaces its amount: 5,GEM then 10,GEM gives
    /// 10, not 15. Fields after the second are ignored. A text that cannot be used still leaves a
    /// gift object, with hasGift false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "25,GEM" }, true, 25, 0, 0)]
    [InlineData(new[] { "25,gem" }, false, 0, 0, 0)]
    [InlineData(new[] { "1000,MONEY", "2,TIMEWARP" }, true, 0, 1000, 2)]
    [InlineData(new[] { "5,GEM", "10,GEM" }, true, 10, 0, 0)]
    [InlineData(new[] { "7,GEM,extra" }, true, 7, 0, 0)]
    [InlineData(new[] { "lots,GEM" }, false, 0, 0, 0)]
    [InlineData(new[] { "25" }, false, 0, 0, 0)]
    public void RewardTexts_FillTheGift(string[] rewards, bool hasGift, int gem, int money, int timewarp)
    {
        var item = new InboxItem();
        foreach (var reward in rewards)
            item.ParseGift(reward);

        Assert.NotNull(item.gift);
        Assert.Equal((hasGift, gem, money, timewarp), (item.gift.hasGift, item.gift.gem, item.gift.money, item.gift.timewarp));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void NoRewardText_CreatesNoGift(string? reward)
    {
        var item = new InboxItem();
        item.ParseGift(reward);
        Assert.Null(item.gift);
    }

    [Fact]
    public void AddingGifts_SumsTheAmounts_ButNotTheFlag()
    {
        var sum = new InboxGift();
        var first = new InboxGift();
        first.ParseData(3, "GEM");
        var second = new InboxGift();
        second.ParseData(4, "GEM");
        second.ParseData(100, "MONEY");

        sum.AddGiftFrom(first);
        sum.AddGiftFrom(second);

        // hasGift stays false after adding, so a sum has to be judged by its amounts.
        Assert.Equal((false, 7, 100, 0), (sum.hasGift, sum.gem, sum.money, sum.timewarp));
    }

    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 5, int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(2_000_000_000, 147_483_647, int.MaxValue)]
    [InlineData(5, -3, 2)]
    public void AddingGifts_StopsAtTheEndOfTheRange_NeverWraps(int have, int more, int total)
    {
        // All three amounts get the same numbers, so a kind that wrapped instead of stopping would
        // show. 2,000,000,000 + 147,483,647 lands exactly on int.MaxValue.
        var sum = new InboxGift { gem = have, money = have, timewarp = have };
        var gift = new InboxGift { gem = more, money = more, timewarp = more };

        sum.AddGiftFrom(gift);

        Assert.Equal((total, total, total), (sum.gem, sum.money, sum.timewarp));
    }

    [Theory]
    [InlineData("2030-05-10 12:30:45", 2030, 5, 10, 12, 30, 45)]
    [InlineData("2030-05-10", 0, 0, 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0, 0, 0)]
    [InlineData("next tuesday at noon", 0, 0, 0, 0, 0, 0)]
    public void Validity_IsADateOnlyInTheFullForm(string text, int year, int month, int day, int hour, int minute, int second)
    {
        var item = new InboxItem { valid_from = text, valid_to = text };
        // Year 0 marks a text that gives no date: DateTime cannot be an attribute argument, and
        // its years start at 1.
        DateTime? expected = year == 0 ? null : new DateTime(year, month, day, hour, minute, second);

        Assert.Equal(expected, item.ValidFrom);
        Assert.Equal(expected, item.ValidTo);
    }
}
