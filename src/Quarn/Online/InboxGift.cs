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
        gem += other.gem;
        money += other.money;
        timewarp += other.timewarp;
    }
}
