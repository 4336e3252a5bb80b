namespace QuarnFramework.Online;

/// <summary>Kinds of daily events a game may offer; no message member carries it.</summary>
public enum DailyEventType
{
    MostUpgradeBuilding = 0,
    CatchXFlyingItem = 1,
    FriendRewardsValue = 2,
    DailyEventType_Count = 3,
}
