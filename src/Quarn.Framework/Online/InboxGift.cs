namespace QuarnFramework.Online;

/// <summary>What an inbox item gives: amounts of the three reward kinds.</summary>
public class InboxGift
{
    public bool hasGift;
    public int gem;
    public int money;
    public int timewarp;

    /// <summary>Sets the amount of the kind named by <paramref name="type"/>; unknown words change nothing.</summary>
    public void ParseData(int val, string type)
    {
        switch (type)
        {
            case "GEM":
                gem = val;
                break;
            case "MONEY":
                money = val;
                break;
            case "TIMEWARP":
                timewarp = val;
                break;
            default:
                return;
        }
        hasGift = true;
    }

    /// <summary>Adds the other gift's amounts; <see cref="hasGift"/> stays as it was.</summary>
    public void AddGiftFrom(InboxGift other)
    {
        ArgumentNullException.ThrowIfNull(other);
        gem = Add(gem, other.gem, "gem");
        money = Add(money, other.money, "money");
        timewarp = Add(timewarp, other.timewarp, "timewarp");
    }

    // a total past the range stops at its end instead of wrapping round to a loss
    private static int Add(int total, int more, string what)
    {
        long sum = (long)total + more;
        if (sum is >= int.MinValue and <= int.MaxValue)
            return (int)sum;
        int saturated = sum > int.MaxValue ? int.MaxValue : int.MinValue;
        QuarnEngine.Log.Warning($"inbox gifts: {what} total {sum} is out of range; kept at {saturated}");
        return saturated;
    }
}
