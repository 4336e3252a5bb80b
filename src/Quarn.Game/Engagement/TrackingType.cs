namespace Game;

/// <summary>The game's tracked moments; the members between the virtual-coin markers are spending kinds.</summary>
public enum TrackingType
{
    PlayTimeActive,
    SessionStart,
    SessionEnd,
    Retained,
    GameplayReady,
    FirstSession,
    FirstBuyIAP,
    InitiatePurchase,
    BuyIAP,
    BuyIAPCancelled,
    RewardedVideoRequest,
    RewardedVideoSuccess,
    RewardedVideoFailed,
    RewardedVideoFailedToPlay,
    RewardedVideoShown,
    RewardedVideoClicked,
    WatchVideo,
    WatchInterstitial,
    UnlockLevel,
    AppsflyerRichEvent,
    Tutorial,
    TrackingTypeVirtualCoin,
    VirtualCoin1,
    VirtualCoin2,
    TrackingTypeVirtualCoinCount,
    TrackingTypeCount,
}
