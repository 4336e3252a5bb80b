namespace QuarnFramework.Online;

/// <summary>The inbox gift's own operations; the record is a wire record and carries no behaviour.</summary>
public static class InboxGiftOperations
{
    extension(InboxGift gift)
    {
        /// <summary>Sets the amount of the kind named by <paramref name="type"/>; unknown words change nothing.</summary>
        public void ParseData(int val, string type)
        {
            switch (type)
            {
                case "GEM":
                    gift.gem = val;
                    break;
                case "MONEY":
                    gift.money = val;
                    break;
                case "TIMEWARP":
                    gift.timewarp = val;
                    break;
                default:
                    return;
            }
            gift.hasGift = true;
        }

        /// <summary>Adds the other gift's amounts; <see cref="InboxGift.hasGift"/> stays as it was.</summary>
        public void AddGiftFrom(InboxGift other)
        {
            ArgumentNullException.ThrowIfNull(other);
            gift.gem = Add(gift.gem, other.gem, "gem");
            gift.money = Add(gift.money, other.money, "money");
            gift.timewarp = Add(gift.timewarp, other.timewarp, "timewarp");
        }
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
