namespace Game;

/// <summary>The game's backend glue; its requests come with the backend client.</summary>
public class OnlineHandler
{

    public void Init(Main inMain) => ArgumentNullException.ThrowIfNull(inMain);

    public void Update(float dtSec)
    {
    }

    /// <summary>Fetches the player's referral links; called when gameplay starts.</summary>
    public void ServerGetReferralLink()
    {
    }

    /// <summary>Refetches the store configuration; called when the app comes back from the background.</summary>
    public void ServerGetIAPConfig()
    {
    }
}
