namespace QuarnFramework.Online;

/// <summary>What an inbox item gives: amounts of the three reward kinds.</summary>
public class InboxGift
{
    public bool hasGift;
    public int gem;
    public int money;
    public int timewarp;
}
